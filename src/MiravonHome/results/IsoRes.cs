namespace MiravonHome.Results;

/// <summary>One set of an isometric exercise: the same figures as a repetition set.</summary>
public class IsoRes : AbsResult
{
    public override void fill(Activity activity, int index, bool showSet, int _set) => RepRes.FillAngles(this, activity, index, showSet, _set);
}
