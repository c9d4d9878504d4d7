using MiravonHome.Engine;
using MiravonHome.Games;
using Platform.Ui;

namespace MiravonHome.Showcase.Games;

/// <summary>
/// Starts one game of the games scene as its card's button would, passes the guide before it and, when asked,
/// the game's own how-to-play: a way to reach a game's screens from the command line.
/// </summary>
public class GamesDemoStart : Component
{
    public string code = "";
    public bool skipHowToPlay;

    private static bool asked;

    /// <summary>A game asked for by a scene of its own, started once the games scene it loads is built.</summary>
    public static (string code, bool skip)? Pending { get; set; }
    private bool started, guidePassed, skipped;
    private int waited;
    private float shownFor;

    public static void AttachIfAsked(string? code, bool skipHowToPlay)
    {
        // Once a run: the games scene built again after the game's recap stays on its choice.
        if (string.IsNullOrEmpty(code) || asked) return;
        asked = true;
        var go = new GameObject("GamesDemoStart");
        var s = go.AddComponent<GamesDemoStart>();
        s.code = code;
        s.skipHowToPlay = skipHowToPlay;
    }

    protected override void Update()
    {
        if (!started)
        {
            var choice = Base.FindObjectsOfTypeAll<choiceGame>().FirstOrDefault();
            if (choice == null || !choice.gameObject.activeInHierarchy) return;
            // A game with no code has no card: it is started by its name, as the framework plays it, after the
            // wait a card's button has (the sensor connects meanwhile).
            if (code == MiravonHome.Games.Rabbit.RabbitKinds.GameName)
            {
                if ((shownFor += Time.unscaledDeltaTime) < choiceGame.WaitSeconds) return;
                MiravonHome.Games.Rabbit.RabbitKinds.StartSession();
            }
            else choice.startSequence(code);
            started = true;
            return;
        }
        var b = Base.instance;
        if (!guidePassed)
        {
            // The guide page opens a moment after the session is built; passing it starts the sensor's calibration.
            if (b?.videoEnv == null || b.activityMgr?.currActivity == null || !b.videoEnv.gameObject.activeInHierarchy || ++waited < 30) return;
            guidePassed = true;
            b.videoEnv.nextStep();
            return;
        }
        if (skipHowToPlay && !skipped)
        {
            var skip = Base.FindObjectsOfTypeAll<Button>().FirstOrDefault(x => x.gameObject.activeInHierarchy && (x.gameObject.name.EndsWith("SkipTutorial", StringComparison.Ordinal) || x.gameObject.name == "SkipButton"));
            if (skip == null) return;
            skipped = true;
            skip.onClick.Invoke();
        }
    }
}
