using MiravonHome.Games;

namespace MiravonHome.Showcase.Games;

/// <summary>
/// The demo scene of a game of the games scene that has no code: it opens the games scene (whose flow knows it by
/// its name), starts the game by its name once the choice is on screen, as a card's button would, and passes the
/// guide before it.
/// </summary>
public class SceneGameDemoStart : Component
{
    public string game = "";

    private static string? pending;
    private bool asked, guidePassed;
    private int waited, shown;

    /// <summary>The demo scene's content: the games scene is opened at once, asked to start <paramref name="name"/>.</summary>
    public static void Open(string name) => new GameObject("SceneGameDemoOpen").AddComponent<Opener>().game = name;

    /// <summary>In the games scene's build: the starter of the game a demo scene asked for, once.</summary>
    public static void AttachIfPending()
    {
        if (pending == null) return;
        new GameObject("SceneGameDemoStart").AddComponent<SceneGameDemoStart>().game = pending;
        pending = null;
    }

    public sealed class Opener : Component
    {
        public string game = "";

        protected override void Start()
        {
            pending = game;
            Runtime.Current.Scenes.LoadScene(GamesChoiceScene.Name);
        }
    }

    protected override void Update()
    {
        if (!asked)
        {
            var choice = Base.FindObjectsOfTypeAll<choiceGame>().FirstOrDefault();
            if (choice == null || !choice.gameObject.activeInHierarchy) return;
            // As a card's button would: the choice settles first (its own wait is 1.5 s).
            if (++shown < 90) return;
            asked = true;
            SceneGames.Start(game);
            return;
        }
        var b = Base.instance;
        if (guidePassed || b?.videoEnv == null || b.activityMgr?.currActivity == null || !b.videoEnv.gameObject.activeInHierarchy || ++waited < 30) return;
        guidePassed = true;
        b.videoEnv.nextStep();
    }
}
