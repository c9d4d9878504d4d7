namespace MiravonHome.Cardio;

/// <summary>
/// The side-change pictures of the end-of-exercise view, drawn here: the thighs or the arms seen from the front (the
/// patient's right is the picture's left), the strap on the side just done in dark, the side to come outlined, and an
/// arrow in the edition's accent from one to the other. One picture per limb and direction, named "THIGH_RightToLeft",
/// "ARM_LeftToRight" and so on.
/// </summary>
public static class CardioSideArt
{
    private const string Body = "#C9D1DC";
    private const string Strap = "#1E2633";

    private const string Thighs =
        "<path d='M210 40 H510 Q540 40 536 90 L500 680 H400 L372 240 H348 L320 680 H220 L184 90 Q180 40 210 40 Z' fill='" + Body + "'/>";

    private const string Arms =
        "<rect x='250' y='40' width='220' height='420' rx='60' fill='" + Body + "'/>" +
        "<rect x='130' y='60' width='96' height='560' rx='48' fill='" + Body + "'/>" +
        "<rect x='494' y='60' width='96' height='560' rx='48' fill='" + Body + "'/>";

    private static string Picture(string body, float rightX, float leftX, float y, float width, bool rightToLeft, string accent)
    {
        float from = rightToLeft ? rightX : leftX, to = rightToLeft ? leftX : rightX;
        float fromMid = from + width / 2, toMid = to + width / 2;
        float dir = toMid > fromMid ? 1 : -1;
        string I(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 720 720'>" + body +
               "<rect x='" + I(from) + "' y='" + I(y) + "' width='" + I(width) + "' height='44' rx='14' fill='" + Strap + "'/>" +
               "<rect x='" + I(to + 3) + "' y='" + I(y + 3) + "' width='" + I(width - 6) + "' height='38' rx='12' fill='none' stroke='" + Strap +
               "' stroke-width='6' stroke-dasharray='14 10'/>" +
               "<path d='M" + I(fromMid) + " " + I(y + 80) + " Q360 " + I(y + 200) + " " + I(toMid - dir * 24) + " " + I(y + 92) +
               "' fill='none' stroke='" + accent + "' stroke-width='18' stroke-linecap='round'/>" +
               "<path d='M" + I(toMid + dir * 8) + " " + I(y + 62) + " L" + I(toMid - dir * 4) + " " + I(y + 126) + " L" + I(toMid - dir * 56) + " " + I(y + 84) +
               " Z' fill='" + accent + "'/></svg>";
    }

    /// <summary>Every picture with the child name the view shows it by.</summary>
    public static IEnumerable<(string name, string svg)> All
    {
        get
        {
            string accent = MainSceneArt.Hex(MainSceneArt.ForWhiteText(Theme.mainColor));
            foreach (bool rtl in new[] { true, false })
            {
                string dir = rtl ? "RightToLeft" : "LeftToRight";
                yield return (ActivityMgr.STRAP_STATE.THIGH + "_" + dir, Picture(Thighs, 214, 374, 300, 132, rtl, accent));
                yield return (ActivityMgr.STRAP_STATE.ARM + "_" + dir, Picture(Arms, 122, 486, 220, 112, rtl, accent));
            }
        }
    }
}
