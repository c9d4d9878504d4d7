namespace MiravonHome.Cardio;

/// <summary>
/// The side-change pictures of the end-of-exercise view, drawn here: the legs and the arms with the sensor on the
/// side just done (left of the picture is the patient's right), and an arrow for each direction of the move.
/// </summary>
public static class CardioSideArt
{
    private const string Body = "#C9D1DC";
    private const string Sensor = "#1E2633";

    private static string Svg(string inner) =>
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 720 720'>" + inner + "</svg>";

    /// <summary>Both thighs from the front, each with a strap.</summary>
    public static readonly string Thigh = Svg(
        "<path d='M210 40 H510 Q540 40 536 90 L500 680 H400 L372 240 H348 L320 680 H220 L184 90 Q180 40 210 40 Z' fill='" + Body + "'/>" +
        "<rect x='214' y='300' width='132' height='44' rx='14' fill='" + Sensor + "'/>" +
        "<rect x='374' y='300' width='132' height='44' rx='14' fill='" + Sensor + "' opacity='0.25'/>");

    /// <summary>Both upper arms hanging beside the trunk, each with a strap.</summary>
    public static readonly string Arm = Svg(
        "<rect x='250' y='40' width='220' height='420' rx='60' fill='" + Body + "'/>" +
        "<circle cx='360' cy='0' r='0' fill='none'/>" +
        "<rect x='130' y='60' width='96' height='560' rx='48' fill='" + Body + "'/>" +
        "<rect x='494' y='60' width='96' height='560' rx='48' fill='" + Body + "'/>" +
        "<rect x='122' y='220' width='112' height='44' rx='14' fill='" + Sensor + "'/>" +
        "<rect x='486' y='220' width='112' height='44' rx='14' fill='" + Sensor + "' opacity='0.25'/>");

    private static string ArrowPath(bool rightToLeft)
    {
        // Drawn from the picture's left to its right; the other direction is the mirror image.
        string transform = rightToLeft ? "" : " transform='translate(720 0) scale(-1 1)'";
        return Svg("<g" + transform + "><path d='M230 420 Q360 520 490 420' fill='none' stroke='" + MainSceneArt.AccentMark +
                   "' stroke-width='18' stroke-linecap='round'/><path d='M470 380 L510 430 L450 450 Z' fill='" + MainSceneArt.AccentMark + "'/></g>");
    }

    /// <summary>Every picture with the child name the view shows it by; the arrows take the edition's accent.</summary>
    public static IEnumerable<(string name, string svg)> All
    {
        get
        {
            string accent = MainSceneArt.Hex(MainSceneArt.ForWhiteText(Theme.mainColor));
            yield return (ActivityMgr.STRAP_STATE.THIGH.ToString(), Thigh);
            yield return (ActivityMgr.STRAP_STATE.ARM.ToString(), Arm);
            yield return ("RightToLeft", ArrowPath(true).Replace(MainSceneArt.AccentMark, accent));
            yield return ("LeftToRight", ArrowPath(false).Replace(MainSceneArt.AccentMark, accent));
        }
    }
}
