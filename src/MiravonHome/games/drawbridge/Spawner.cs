namespace MiravonHome.Games.Drawbridge;

/// <summary>
/// Sends the walkers along the road, one copy of a template at a time, every <see cref="minTime"/> to
/// <see cref="maxTime"/> seconds; a template drawn again right after itself is drawn afresh the more likely the longer
/// its run, so long runs of one kind grow rare.
/// </summary>
public class Spawner : Component
{
    public GameObject?[] Spawnable = Array.Empty<GameObject?>();
    public DrawbridgeGameHandler? gameHandler;
    public float maxTime = 8, minTime = 4;
    public float time, waitTime;
    public int lastIndex = -1, indexCount;
    public bool tutorialSteps;

    protected override void Update()
    {
        if (!(gameHandler?.initialized ?? false) && !tutorialSteps) return;
        if (time >= 0)
        {
            time -= Time.deltaTime;
            return;
        }
        if (Spawnable.Length == 0) return;
        int index = NextIndex();
        var template = Spawnable[index];
        if (template != null)
        {
            var walker = Instantiate(template, transform);
            walker.transform.localPosition = template.transform.localPosition;
            walker.SetActive(true);
        }
        time = waitTime = GameRandom.Range(minTime, maxTime);
    }

    /// <summary>The template of the next walker, with the run rule applied.</summary>
    public int NextIndex()
    {
        int index = GameRandom.Range(0, Spawnable.Length);
        if (index == lastIndex && GameRandom.Range(0, indexCount) != 0) index = GameRandom.Range(0, Spawnable.Length);
        if (index != lastIndex)
        {
            lastIndex = index;
            indexCount = 1;
        }
        else indexCount += 1;
        return index;
    }
}
