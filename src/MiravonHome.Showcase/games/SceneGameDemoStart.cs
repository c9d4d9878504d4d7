using MiravonHome.Games;

namespace MiravonHome.Showcase.Games;

/// <summary>
/// Starts a game of the games scene that has no code, by its name, once the choice is on screen, and passes the
/// guide before it: the demo scene of such a game.
/// </summary>
public class SceneGameDemoStart : Component
{
    public string game = "";

    private static string? started;
    private bool asked, guidePassed;
    private int waited;

    /// <summary>Once a run: the games scene built again after the game's recap stays on its choice.</summary>
    public static void Attach(string name)
    {
        if (started == name) return;
        started = name;
        new GameObject("SceneGameDemoStart").AddComponent<SceneGameDemoStart>().game = name;
    }

    protected override void Update()
    {
        if (!asked)
        {
            var choice = Base.FindObjectsOfTypeAll<choiceGame>().FirstOrDefault();
            if (choice == null || !choice.gameObject.activeInHierarchy) return;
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
