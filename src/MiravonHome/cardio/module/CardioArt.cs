using System.Globalization;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The cardio module's drawn pictures: the body figure and the limb close-ups with the places of the sensor strap,
/// the strap itself, and the module's colours. Everything is flat SVG in one neutral body colour, the edition's
/// accent marking what the patient must look at.
/// </summary>
public static class CardioArt
{
    public const string Body = "#C5CED8";
    public static readonly Color Ink = ExerciseScreens.ScreenKit.Ink;
    public static readonly Color Muted = ExerciseScreens.ScreenKit.Muted;
    public static readonly Color Paper = ExerciseScreens.ScreenKit.Paper;
    public static readonly Color Line = Color.FromBytes(221, 226, 232);
    public static readonly Color Alert = Color.FromBytes(180, 35, 24);

    private static string Accent => ExerciseScreens.MainSceneArt.Hex(Theme.mainColor);

    /// <summary>The whole body seen from the front, 400 × 800.</summary>
    public static string FrontBody() => ExerciseScreens.MainSceneArt.Load("Images/Body/front");

    /// <summary>Both legs from the hips to the knees, 400 × 400.</summary>
    public static string Legs() =>
        "<svg xmlns='http://www.w3.org/2000/svg' width='400' height='400' viewBox='0 0 400 400'>" +
        "<path d='M70 20 Q200 -4 330 20 L338 120 Q200 140 62 120 Z' fill='" + Body + "'/>" +
        "<rect x='72' y='90' width='116' height='300' rx='52' fill='" + Body + "'/>" +
        "<rect x='212' y='90' width='116' height='300' rx='52' fill='" + Body + "'/></svg>";

    /// <summary>Both arms from the shoulders to the elbows, 400 × 400.</summary>
    public static string Arms() =>
        "<svg xmlns='http://www.w3.org/2000/svg' width='400' height='400' viewBox='0 0 400 400'>" +
        "<path d='M120 10 Q200 -6 280 10 L290 200 Q200 216 110 200 Z' fill='" + Body + "'/>" +
        "<rect x='30' y='20' width='80' height='360' rx='40' fill='" + Body + "' transform='rotate(6 70 20)'/>" +
        "<rect x='290' y='20' width='80' height='360' rx='40' fill='" + Body + "' transform='rotate(-6 330 20)'/></svg>";

    /// <summary>The chest with the heart-rate strap under it, 400 × 400.</summary>
    public static string Chest() =>
        "<svg xmlns='http://www.w3.org/2000/svg' width='400' height='400' viewBox='0 0 400 400'>" +
        "<circle cx='200' cy='52' r='44' fill='" + Body + "'/><rect x='180' y='90' width='40' height='24' fill='" + Body + "'/>" +
        "<path d='M96 116 Q200 98 304 116 L322 400 L78 400 Z' fill='" + Body + "'/>" +
        "<rect x='40' y='124' width='52' height='250' rx='26' fill='" + Body + "' transform='rotate(8 66 124)'/>" +
        "<rect x='308' y='124' width='52' height='250' rx='26' fill='" + Body + "' transform='rotate(-8 334 124)'/>" +
        "<rect x='86' y='262' width='228' height='26' rx='13' fill='#2B3440'/>" +
        "<rect x='166' y='252' width='68' height='46' rx='14' fill='#D64545' stroke='#FFFFFF' stroke-width='4'/>" +
        "<path d='M200 288 C190 280 184 274 184 267 C184 262 188 259 192 259 C195 259 198 261 200 264 C202 261 205 259 208 259 C212 259 216 262 216 267 C216 274 210 280 200 288 Z' fill='#FFFFFF'/></svg>";

    /// <summary>Where the strap of a place goes on its close-up (<see cref="Legs"/>, <see cref="Arms"/> or <see cref="Chest"/>, 400 × 400).</summary>
    public static (float x, float y) CloseUpPlace(string place) => place switch
    {
        "THIGHright" => (130, 240), "THIGHleft" => (270, 240),
        "TIBIAright" => (130, 350), "TIBIAleft" => (270, 350),
        "FOOTright" => (130, 380), "FOOTleft" => (270, 380),
        "ARMright" => (76, 140), "ARMleft" => (324, 140),
        "WRISTright" => (96, 340), "WRISTleft" => (304, 340),
        _ => (200, 200),
    };

    /// <summary>The strap band, dark, with the sensor in the middle.</summary>
    public static string Strap() =>
        "<svg xmlns='http://www.w3.org/2000/svg' width='140' height='48' viewBox='0 0 140 48'>" +
        "<rect x='0' y='10' width='140' height='28' rx='14' fill='#2B3440'/>" +
        "<rect x='46' y='2' width='48' height='44' rx='12' fill='" + Accent + "' stroke='#FFFFFF' stroke-width='4'/>" +
        "<circle cx='70' cy='18' r='5' fill='#FFFFFF'/></svg>";

    /// <summary>The coloured stripe of a strap that has one.</summary>
    public static string Stripe() =>
        "<svg xmlns='http://www.w3.org/2000/svg' width='140' height='48' viewBox='0 0 140 48'>" +
        "<rect x='4' y='18' width='36' height='12' rx='6' fill='#FFC400'/><rect x='100' y='18' width='36' height='12' rx='6' fill='#FFC400'/></svg>";

    /// <summary>An arrow pointing right (or left), in the accent colour.</summary>
    public static string Arrow(bool right) =>
        "<svg xmlns='http://www.w3.org/2000/svg' width='120' height='60' viewBox='0 0 120 60'><g" +
        (right ? "" : " transform='translate(120 0) scale(-1 1)'") + ">" +
        "<rect x='0' y='22' width='80' height='16' rx='8' fill='" + Accent + "'/><path d='M76 4 L120 30 L76 56 Z' fill='" + Accent + "'/></g></svg>";

    public static SvgImage Svg(GameObject parent, string name, string svg, Vector2 anchorMin, Vector2 anchorMax, bool keepAspect = true)
    {
        var go = UiFactory.Anchored(parent, name, anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        var image = go.AddComponent<SvgImage>();
        image.raycastTarget = false;
        image.preserveAspect = keepAspect;
        image.LoadSvg(svg);
        return image;
    }

    /// <summary>
    /// A strap drawn at (<paramref name="x"/>, <paramref name="y"/>) of a picture of <paramref name="width"/> ×
    /// <paramref name="height"/>, <paramref name="size"/> wide; its child "Stripe" is the coloured stripe.
    /// </summary>
    public static GameObject StrapAt(GameObject picture, string name, float x, float y, float size, float width, float height)
    {
        float fx = x / width, fy = 1 - y / height, hw = size / width / 2, hh = size * 48 / 140 / height / 2;
        var strap = Svg(picture, name, Strap(), new Vector2(fx - hw, fy - hh), new Vector2(fx + hw, fy + hh), keepAspect: false).gameObject;
        Svg(strap, "Stripe", Stripe(), Vector2.Zero, Vector2.One, keepAspect: false);
        return strap;
    }

    /// <summary>The places of the strap on <see cref="FrontBody"/>, by strap position and side.</summary>
    public static readonly (string name, float x, float y, float size)[] FrontPlaces =
    {
        ("TRUNK", 200, 270, 170), ("THIGHright", 159, 500, 84), ("THIGHleft", 241, 500, 84), ("TIBIAright", 159, 640, 80),
        ("TIBIAleft", 241, 640, 80), ("FOOTright", 150, 748, 90), ("FOOTleft", 250, 748, 90), ("ARMright", 98, 230, 60),
        ("WRISTright", 118, 370, 54), ("ARMleft", 302, 230, 60), ("WRISTleft", 282, 370, 54),
    };

    /// <summary>The name of a strap picture: the position in capitals and the side in lower case, the position alone for no side.</summary>
    public static string PlaceName(ActivityMgr.STRAP_STATE position, Activity.Side side) =>
        side == Activity.Side.NONE ? position.ToString() : position + side.ToString().ToLowerInvariant();

    /// <summary>Minutes and seconds as "mm:ss".</summary>
    public static string MinutesSeconds(double seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return ((int)span.TotalMinutes).ToString("00", CultureInfo.InvariantCulture) + ":" + span.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
