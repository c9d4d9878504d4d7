using System.Globalization;

namespace MiravonHome.Results;

/// <summary>
/// One set of a movement exercise: the logic's overall quality as a whole number and the movements done. The set
/// label is written with the set's index but left as the template has it.
/// </summary>
public class MovRes : AbsResult
{
    public override void fill(Activity activity, int index, bool showSet, int _set)
    {
        FillHeader(activity, index, _set, hideSetLabel: false);
        if (showSet) SetText("setLabel", ResultsLook.Tr("SET", "Set") + " " + _set.ToString(CultureInfo.InvariantCulture) + "/" + activity.sets.ToString(CultureInfo.InvariantCulture));
        Put("qualityLabel", "MOV_QUALITY", "Movement quality");
        Put("moveLabel", "MOVEMENTS_DONE", "Movements done");
        Value("quality", WholePercent(activity.rtLogic?.quality ?? 0));
        Value("move", Whole(activity.rtLogic?.movDone ?? 0));
    }
}
