/*
 * Shows one set's figures from the activity's rtLogic, after passing the same arguments on to
 * FillCommon.
 */
namespace MiravonHome.Results;

/// <summary>One set of a stability exercise: whole-number quality, points, frontal and sagittal distance.</summary>
public class StabRes : AbsResult
{
    public override void fill(Activity activity, int index, bool showSet, int _set)
    {
        FillCommon(activity, index, showSet, _set);
        // Either a missing activity logic or a missing figure gives 0 below, so the card still
        // fills.
        var logic = activity.rtLogic;
        Put("frontDistLabel", "FRONT_DIST", "Front-back sway");
        Put("sagDistLabel", "SAG_DIST", "Side-to-side sway");
        Value("quality", WholePercent(logic?.getQuality(_set) ?? 0));
        Value("points", Whole(logic?.getScores(_set) ?? 0));
        Value("frontDist", Degrees(logic?.getFrontDist(_set) ?? 0));
        Value("sagDist", Degrees(logic?.getSagDist(_set) ?? 0));
    }
}
