/*
 * Shows a picture of where to put the tablet, chosen from the current activity's position.
 * Enabling the component loads the picture and records its tip in lastShown, which ShouldShow
 * compares with the current tip until Reset clears it.
 */
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>The tip for placing the tablet in the current activity's position; remembers the tip shown last.</summary>
public class TabletPosition : Component
{
    private static readonly Ambient<string> lastShownValue = new(() => "");
    public static ref string lastShown => ref lastShownValue.Value;

    public static string TipOf(ActivityMgr.POSITION_STATE p) => p switch
    {
        ActivityMgr.POSITION_STATE.STANDING_CHAIR => "inpiedi",
        ActivityMgr.POSITION_STATE.SUPINE => "disteso",
        ActivityMgr.POSITION_STATE.TABLE or ActivityMgr.POSITION_STATE.SIT_NEAR or ActivityMgr.POSITION_STATE.SIT_FAR => "seduto",
        _ => "",
    };

    private static string CurrentTip() => TipOf(Base.instance?.activityMgr?.currActivity?.positionState ?? ActivityMgr.POSITION_STATE.NONE);

    /// <summary>
    /// Compares tips, not positions: going from TABLE to SIT_NEAR gives false, as both map to
    /// "seduto", while SUPINE to TABLE gives true.
    /// </summary>
    public bool ShouldShow() => CurrentTip() != lastShown;

    public static void Reset() => lastShown = "";

    protected override void OnEnable()
    {
        string tip = CurrentTip();
        var image = GetComponent<SvgImage>();
        if (image != null)
        {
            if (tip.Length > 0) image.LoadFile(MainSceneArt.PathOf("Images/Setup_Preparazione/tips/tips-" + tip));
            // A zero-length tip loads nothing, so the image is turned off rather than left showing
            // an earlier picture.
            image.enabled = tip.Length > 0;
        }
        lastShown = tip;
    }
}
