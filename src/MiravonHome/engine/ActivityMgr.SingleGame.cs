/*
 * Starts a session that holds a single game, picked by id from a fixed table instead of from a
 * stored plan or sequence. The table maps each id to the nine settings that differ between games,
 * and the loader combines them with constants shared by every game in one factory call. The loader
 * works on the same activity list and index that the rest of the session runner uses, so it resets
 * both before it adds the game. Control then passes to the runner's own step to the next activity.
 */
using MiravonHome.Games;

namespace MiravonHome.Engine;

/// <summary>The games choice's sessions of one motion game with fixed parameters.</summary>
public partial class ActivityMgr
{
    /// <summary>The games the choice offers, by id; the suffix names the object held: -J joystick, -P plate, -G glass.</summary>
    public static readonly IReadOnlyDictionary<string, (string typology, string calibPos, string anglePlane, string workSensorPosition,
        string code, string objectType, string side, float duration, int sign)> SingleShotGames =
        new Dictionary<string, (string, string, string, string, string, string, string, float, int)>(StringComparer.Ordinal)
        {
            // Values are matched by position, and the first seven are all strings, so two swapped
            // ones still compile. The indexer form lets a repeated id silently replace the earlier
            // row instead of throwing. Variants of one game may differ in more than the object:
            // Balls-G has 64 and 1 at the end, Balls-P 120 and -1.
            ["Labirinth-J"] = ("TYPE_FRONTALPLANE", "CALIB_SUPINE", "ANGLE_FRONTAL_SAGITTAL", "WORK_POS_LAY_UP", "Labirinth", "Joystick", "left", 64, 1),
            ["Labirinth-P"] = ("TYPE_FRONTALPLANE", "CALIB_SUPINE", "ANGLE_FRONTAL_SAGITTAL", "WORK_POS_LAY_UP", "Labirinth", "Plate", "left", 64, 1),
            ["Constellation-J"] = ("TYPE_FRONTALPLANE", "CALIB_SUPINE", "ANGLE_FRONTAL_SAGITTAL", "WORK_POS_LAY_UP", "Constellation", "Joystick", "left", 64, -1),
            ["Memory-J"] = ("TYPE_FRONTALPLANE", "CALIB_SUPINE", "ANGLE_FRONTAL_SAGITTAL", "WORK_POS_LAY_UP", "Memory", "Joystick", "left", 64, 1),
            ["Memory-G"] = ("TYPE_FRONTALPLANE", "CALIB_STAND", "ANGLE_HORIZONTAL_SAGITTAL", "WORK_POS_STAND_FORWARD", "Memory", "Glass", "left", 64, 1),
            ["Colors-J"] = ("TYPE_FRONTALPLANE", "CALIB_SUPINE", "ANGLE_FRONTAL_SAGITTAL", "WORK_POS_LAY_UP", "Colors", "Joystick", "left", 64, 1),
            ["Colors-P"] = ("TYPE_FRONTALPLANE", "CALIB_SUPINE", "ANGLE_FRONTAL_SAGITTAL", "WORK_POS_LAY_UP", "Colors", "Plate", "left", 64, 1),
            ["Monsters-J"] = ("TYPE_FRONTALPLANE", "CALIB_SUPINE", "ANGLE_FRONTAL_SAGITTAL", "WORK_POS_LAY_UP", "Monsters", "Joystick", "right", 64, 1),
            ["Monsters-G"] = ("TYPE_FRONTALPLANE", "CALIB_STAND", "ANGLE_HORIZONTAL_SAGITTAL", "WORK_POS_STAND_FORWARD", "Monsters", "Glass", "left", 64, 1),
            ["Clawcrane-J"] = ("TYPE_FRONTALPLANE", "CALIB_SUPINE", "ANGLE_FRONTAL_SAGITTAL", "WORK_POS_LAY_UP", "Clawcrane", "Joystick", "left", 64, 1),
            ["Clawcrane-G"] = ("TYPE_FRONTALPLANE", "CALIB_STAND", "ANGLE_HORIZONTAL_SAGITTAL", "WORK_POS_STAND_FORWARD", "Clawcrane", "Glass", "left", 64, 1),
            ["Lumberjack-G"] = ("TYPE_KEY", "CALIB_SUPINE", "ANGLE_SAGITTAL", "WORK_POS_LAY_UP", "Lumberjack", "Glass", "left", 64, 1),
            ["Unlocker-J"] = ("TYPE_KEY", "CALIB_SUPINE", "ANGLE_HORIZONTAL", "WORK_POS_LAY_UP", "Unlocker", "Joystick", "left", 64, 1),
            ["Unlocker-P"] = ("TYPE_KEY", "CALIB_SUPINE", "ANGLE_HORIZONTAL", "WORK_POS_LAY_UP", "Unlocker", "Plate", "left", 64, 1),
            ["Balls-G"] = ("TYPE_KEY", "CALIB_STAND", "ANGLE_FRONTAL", "WORK_POS_STAND_FORWARD", "Balls", "Glass", "right", 64, 1),
            ["Balls-P"] = ("TYPE_KEY", "CALIB_STAND", "ANGLE_FRONTAL", "WORK_POS_STAND_FORWARD", "Balls", "Plate", "right", 120, -1),
            ["Water-G"] = ("TYPE_KEY", "CALIB_STAND", "ANGLE_FRONTAL", "WORK_POS_STAND_FORWARD", "Water", "Glass", "left", 64, -1),
            ["Cars-J"] = ("TYPE_KEY", "CALIB_SUPINE", "ANGLE_FRONTAL", "WORK_POS_LAY_UP", "Cars", "Joystick", "left", 120, 1),
            ["Cars-P"] = ("TYPE_KEY", "CALIB_STAND", "ANGLE_FRONTAL", "WORK_POS_STAND_FORWARD", "Cars", "Plate", "left", 120, 1),
            ["Cart-J"] = ("TYPE_KEY", "CALIB_SUPINE", "ANGLE_FRONTAL", "WORK_POS_LAY_UP", "Cart", "Joystick", "left", 200, 1),
            ["Cart-P"] = ("TYPE_KEY", "CALIB_STAND", "ANGLE_FRONTAL", "WORK_POS_STAND_FORWARD", "Cart", "Plate", "left", 64, 1),
        };

    /// <summary>
    /// Builds the session of the one game <paramref name="seqType"/> names and starts it; an id the choice does not
    /// offer (the match is exact) builds nothing, so the session recap is shown.
    /// </summary>
    public void loadSingleShotGame(string seqType)
    {
        // Puts the index before the first activity, the same value init and loadUserSession set,
        // and must precede the nextSequence call below.
        currActIndex = -1;
        LogIndex();
        // Emptied before the lookup, so an earlier session's activities cannot stay ahead of the
        // new game, and an unknown id leaves the list empty.
        activities.Clear();
        // A null id throws here, after the index and list have already been reset. Only the values
        // read from g vary by game; the sensor place, "medium" and the remaining numbers are the
        // same for all.
        if (SingleShotGames.TryGetValue(seqType, out var g))
            activities.Add(Game.gameFactory(null, g.typology, g.calibPos, "SENSOR_TIBIA", g.anglePlane, g.workSensorPosition, g.code,
                g.objectType, 1, g.side, "medium", 8, 30, -1, g.duration, null, false, "", 5, 0, -999, -999, 0, 0, false, 4, 3, 0,
                g.sign, -180, 1));
        else Debug.LogWarning("No game for the id " + seqType);
        // Runs after both branches, so a failed lookup reaches it with no activities.
        nextSequence();
    }
}
