using System.Collections;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Games;

/// <summary>
/// The loading splash into the games: the sensor picture fades in, the logo grows and turns, and 10 s after the first
/// frame the games scene is loaded (the logo may still be turning). It hides itself unless the configuration
/// switches the games on (<c>games</c>) or their test mode (<c>games_test</c>).
/// </summary>
public class DashboardToGames : Component
{
    public const float LoadAfter = 10f;

    public Image? loadingImage;
    public Image? zuvoSensorImage;
    public bool doOnce;
    public float endZRot = 1005f;
    public float startRotation;
    public float duration = 25f;
    public float t;

    protected override void Awake()
    {
        var config = Helper.Find(Config.ObjectName)?.GetComponent<Config>()?.configData;
        if (config == null || !(config.games || config.games_test)) gameObject.SetActive(false);
        if (loadingImage != null)
        {
            loadingImage.transform.localScale = Vector3.Zero;
            startRotation = loadingImage.transform.localEulerZ;
        }
        if (zuvoSensorImage != null)
        {
            var c = zuvoSensorImage.color;
            zuvoSensorImage.color = new Color(c.r, c.g, c.b, 0);
        }
    }

    protected override void Start() => StartRoutine(AppearZuvoLoading());

    protected override void Update()
    {
        if (doOnce) return;
        doOnce = true;
        StartRoutine(LoadGamesPage());
    }

    private IEnumerator LoadGamesPage()
    {
        yield return new WaitForSeconds(LoadAfter);
        Runtime.Current.Scenes.LoadSceneAsync(GamesChoiceScene.Name);
    }

    public IEnumerator AppearZuvoLoading()
    {
        while (zuvoSensorImage != null && zuvoSensorImage.color.a < 1)
        {
            var c = zuvoSensorImage.color;
            zuvoSensorImage.color = new Color(c.r, c.g, c.b, Math.Min(1, c.a + 0.1f));
            yield return null;
        }
        yield return new WaitForSeconds(0.4f);
        if (loadingImage == null) yield break;
        var logo = loadingImage.transform;
        foreach (var (below, step) in new[] { (0.65f, 0.07f), (0.85f, 0.04f), (1f, 0.01f) })
            while (logo.localScale.X < below)
            {
                logo.localScale += new Vector3(step, step, 0);
                yield return null;
            }
        yield return new WaitForSeconds(0.2f);
        while (t < 1)
        {
            t = Math.Min(1, t + Time.deltaTime / duration);
            // A turn about the backward axis: clockwise on the screen.
            logo.localEulerZ = startRotation - endZRot * t;
            yield return null;
        }
    }
}
