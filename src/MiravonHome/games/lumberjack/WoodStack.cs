using System.Numerics;

namespace MiravonHome.Games.Lumberjack;

/// <summary>The pile of cut logs beside the block: columns of <see cref="columnMaxHeight"/> logs, stepping back and up.</summary>
public class WoodStack : Component
{
    public GameObject? woodPileLog;
    public float logXdistance = 0.25f;
    public float logYdistance = 0.2f;
    public float logZdistance = 0.25f;
    public int columnMaxHeight = 20;
    public int logCount;
    public int column;

    public void AddWood(int points)
    {
        var p = transform.position;
        for (int i = 0; i < points; i++)
        {
            logCount += 1;
            if (logCount > columnMaxHeight && logCount % columnMaxHeight == 1) column += 1;
            int h = logCount - column * columnMaxHeight;
            float r = GameRandom.Range(0f, logXdistance);
            var at = new Vector3(p.X + r + 0.5f * column, p.Y + 0.25f * column + logYdistance * h, p.Z + 0.25f * column);
            if (logCount % 2 == 0) at += new Vector3(logXdistance, -0.1f, logZdistance);
            if (woodPileLog == null) continue;
            var log = Instantiate(woodPileLog, transform);
            log.SetActive(true);
            log.transform.localEulerZ = 0;
            log.transform.position = at;
        }
    }

    public void Explode(int logsLost)
    {
        var alive = Logs();
        for (int i = 0; i < Math.Min(logsLost, alive.Count); i++) Remove(alive[alive.Count - 1 - i]);
        logCount -= logsLost;
        if (logCount < 0) logCount = column = 0;
        else column = logCount / columnMaxHeight;
    }

    public void Restart()
    {
        logCount = column = 0;
        foreach (var log in Logs()) Remove(log);
    }

    // Destruction waits for the frame's end: the log is hidden at once so that it no longer counts.
    private static void Remove(GameObject log)
    {
        log.SetActive(false);
        Destroy(log);
    }

    /// <summary>The stacked logs not yet on their way out.</summary>
    public List<GameObject> Logs() => transform.Children.Select(c => c.gameObject).Where(g => g.activeSelf && !g.IsDestroyed).ToList();
}
