namespace MiravonHome.Games;

/// <summary>
/// The games of the games scene that have no code in the choice: each is an object of the scene named like the game,
/// played as a one-game session of the activity built here by the game factory with the game's name as its code.
/// The games choice offers none of them; a development start or a test starts one by name.
/// </summary>
public static class SceneGames
{
    /// <summary>By name: the game-input typology, calibration, angle plane, working position, object held, side,
    /// seconds of play and the angle's sign.</summary>
    public static readonly IReadOnlyDictionary<string, (string typology, string calibPos, string anglePlane, string workSensorPosition,
        string objectType, string side, float duration, int sign)> Games =
        new Dictionary<string, (string, string, string, string, string, string, float, int)>(StringComparer.Ordinal)
        {
            // drawflow: the bridge goes down as the movement grows (angles below 0), the flower tool swings up from 0.
            ["Drawbridge"] = ("TYPE_KEY", "CALIB_STAND", "ANGLE_FRONTAL", "WORK_POS_STAND_FORWARD", "Glass", "left", 120, 1),
            ["Flowers"] = ("TYPE_KEY", "CALIB_SUPINE", "ANGLE_SAGITTAL", "WORK_POS_LAY_UP", "Glass", "left", 180, 1),
        };

    /// <summary>The activity of the game <paramref name="name"/>; none for a name the scene has no game for.</summary>
    public static Game? Build(string name)
    {
        if (!Games.TryGetValue(name, out var g)) return null;
        return Game.gameFactory(null, g.typology, g.calibPos, "SENSOR_TIBIA", g.anglePlane, g.workSensorPosition, name, g.objectType, 1,
            g.side, "medium", 8, 30, -1, g.duration, null, false, "", 5, 0, -999, -999, 0, 0, false, 4, 3, 0, g.sign, -180, 1);
    }

    /// <summary>Starts the one-game session of <paramref name="name"/> as the choice's loader would: its guide, then
    /// the game. Returns whether there was such a game.</summary>
    public static bool Start(string name)
    {
        var mgr = Base.instance?.activityMgr;
        var game = Build(name);
        if (mgr == null || game == null)
        {
            Debug.LogWarning("No game of the games scene named " + name);
            return false;
        }
        mgr.currActIndex = -1;
        mgr.activities.Clear();
        mgr.activities.Add(game);
        mgr.nextSequence();
        return true;
    }
}
