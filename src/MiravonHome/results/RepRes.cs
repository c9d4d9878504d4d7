namespace MiravonHome.Results;

/// <summary>One set of a repetition exercise: quality with its decimals, points, mean and maximum angle, repetitions.</summary>
public class RepRes : AbsResult
{
    public override void fill(Activity activity, int index, bool showSet, int _set) => FillAngles(this, activity, index, showSet, _set);

    /// <summary>The figures a repetition and an isometric set share.</summary>
    internal static void FillAngles(AbsResult w, Activity activity, int index, bool showSet, int _set)
    {
        w.FillCommon(activity, index, showSet, _set);
        var logic = activity.rtLogic;
        w.Put("midAngleLabel", "MEAN_ANGLE", "Mean angle");
        w.Put("maxAngleLabel", "MAX_ANGLE", "Maximum angle");
        w.Put("repLabel", "REPETITIONS_DONE", "Repetitions done");
        w.Value("quality", DecimalPercent(logic?.getQuality(_set) ?? 0));
        w.Value("points", Whole(logic?.getScores(_set) ?? 0));
        w.Value("midAngle", Degrees(logic?.getMeanAngle(_set) ?? 0));
        w.Value("maxAngle", Degrees(logic?.getMaxAngle(_set) ?? 0));
        w.Value("rep", Whole(logic?.getRepetitions(_set) ?? 0));
    }
}
