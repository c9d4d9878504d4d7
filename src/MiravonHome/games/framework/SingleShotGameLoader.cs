namespace MiravonHome.Games;

/// <summary>
/// The games scene's loader of one game from its code until the session runner's own loader is in the build: the
/// runner's instance method of the same name takes precedence over this extension as soon as it exists.
/// </summary>
public static class SingleShotGameLoader
{
    /// <summary>The games the choice offers: the typology of their input logic and their angle plane.</summary>
    private static readonly Dictionary<string, (string typology, string plane)> Inputs = new()
    {
        ["Lumberjack"] = ("TYPE_KEY", "ANGLE_SAGITTAL"),
        ["Labirinth"] = ("TYPE_FRONTALPLANE", "ANGLE_FRONTAL_SAGITTAL"),
    };

    public static void loadSingleShotGame(this ActivityMgr mgr, string code)
    {
        int dash = code.IndexOf('-');
        if (dash <= 0 || !Inputs.TryGetValue(code[..dash], out var input))
        {
            Debug.LogWarning("No game for the code " + code);
            return;
        }
        string tool = code[(dash + 1)..] switch { "J" => "Joystick", "P" => "Plate", "G" => "Glass", _ => "" };
        var game = Game.gameFactory(null, input.typology, "CALIB_STAND", "SENSOR_TIBIA", input.plane, "WORK_POS_STAND_FORWARD",
            code[..dash], tool, 1, "none", "medium", 8, 30, 0, 64, null, false, "", 5, 0, 0, 0, 0, 0, false, null, null, 0, 1, 0, 1);
        mgr.activities = new List<Activity> { game };
        mgr.numActivities = 1;
        mgr.currActIndex = 0;
        game.startTime = DateTime.Now;
        Base.instance?.gameMgr?.activateGame(game.name);
        Base.instance?.guiMgr?.showPageOfMenu("gamePage", "GamesMenu");
    }
}
