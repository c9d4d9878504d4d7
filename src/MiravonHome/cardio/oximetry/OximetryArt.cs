/*
 * Composes pictures as strings of SVG shapes, each in its own coordinate space, for the panel
 * builders to load into an SvgImage. The picture methods join fixed shapes with the constant
 * greys, the theme's main colour or a colour passed in, and one helper wraps them in the root
 * element. Nothing is cached: a picture is composed anew at each call. Two methods act on live
 * objects instead of returning markup: a routine that turns a loader frame by frame, and one that
 * loads a tool's picture into a panel already built.
 */
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The oximetry panels' pictures, drawn as SVG: the training tools, the ring on a finger, the finger-clip oximeter,
/// a heart, a drop, the reading loader and the alert marks. One neutral body colour; the edition's accent marks what
/// the patient must look at.
/// </summary>
public static class OximetryArt
{
    /// <summary>
    /// Pasted as it stands into single-quoted SVG attributes, so it has to remain a colour that SVG
    /// itself understands.
    /// </summary>
    private const string Body = "#C9D1DA";
    private const string Dark = "#5A6470";

    /// <summary>
    /// Read from the theme at each call: a picture composed after a change of the main colour takes
    /// the new one, while markup already handed out keeps the old.
    /// </summary>
    private static string Accent => MainSceneArt.Hex(Theme.mainColor);

    /// <summary>
    /// Sets a viewBox but no width or height, so the shapes scale with the image that shows them
    /// and their numbers are units of that box, with y growing downwards. The content goes in
    /// unescaped: a quote or an angle bracket in a text would break the markup.
    /// </summary>
    private static string Svg(int w, int h, string content) =>
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 " + w + " " + h + "'>" + content + "</svg>";

    /// <summary>
    /// The outline starts at the lower tip (50, 88), climbs the left lobe to the notch at (50, 28)
    /// and mirrors back about x = 50, so a change to one side needs its twin on the other.
    /// </summary>
    public static string Heart(Color colour) => Svg(100, 100,
        "<path d='M50 88 L14 52 C2 40 4 20 20 14 C32 10 44 16 50 28 C56 16 68 10 80 14 C96 20 98 40 86 52 Z' fill='" + MainSceneArt.Hex(colour) + "'/>");

    /// <summary>
    /// The label is white, so the colour passed in must be dark enough to read it on. Its y of 74
    /// is the text's baseline, not its middle.
    /// </summary>
    public static string Drop(Color colour) => Svg(100, 100,
        "<path d='M50 8 C66 32 80 48 80 64 C80 82 66 94 50 94 C34 94 20 82 20 64 C20 48 34 32 50 8 Z' fill='" + MainSceneArt.Hex(colour) + "'/>" +
        "<text x='50' y='74' font-family='DejaVu Sans' font-size='26' font-weight='bold' fill='#FFFFFF' text-anchor='middle'>O2</text>");

    /// <summary>A three-quarter ring that spins while a reading is awaited.</summary>
    public static string Loader() => Svg(100, 100,
        "<circle cx='50' cy='50' r='38' fill='none' stroke='" + Body + "' stroke-width='10'/>" +
        "<path d='M50 12 A38 38 0 1 1 12 50' fill='none' stroke='" + Accent + "' stroke-width='10' stroke-linecap='round'/>");

    /// <summary>The ring on a finger; <paramref name="reading"/> false draws its screen with a pulse wave instead of a
    /// number (the saturation alert must not show a reassuring value).</summary>
    public static string RingOnFinger(bool reading = true) => Svg(400, 400,
        "<rect x='150' y='40' width='100' height='330' rx='50' fill='" + Body + "'/>" +
        "<rect x='160' y='52' width='80' height='60' rx='30' fill='#E4E9EE'/>" +
        "<rect x='138' y='200' width='124' height='64' rx='20' fill='" + Accent + "'/>" +
        "<rect x='160' y='214' width='80' height='36' rx='8' fill='#1F2A36'/>" +
        (reading
            ? "<text x='200' y='240' font-family='DejaVu Sans' font-size='22' font-weight='bold' fill='#FFFFFF' text-anchor='middle'>97</text>"
            : "<path d='M166 234 H184 L190 222 L198 244 L206 228 L212 234 H234' fill='none' stroke='#FFFFFF' stroke-width='3' stroke-linejoin='round'/>"));

    /// <summary>
    /// Later shapes cover earlier ones: the finger's bar comes first and the two shells over it.
    /// The upper shell ends at y = 200 and the lower starts at 230, so a strip of finger stays
    /// visible between them. The 97 is part of the drawing, not a measurement.
    /// </summary>
    public static string FingerClip() => Svg(400, 400,
        "<rect x='60' y='170' width='300' height='90' rx='45' fill='" + Body + "'/>" +
        "<path d='M190 120 H330 Q350 120 350 140 V200 H190 Z' fill='" + Accent + "'/>" +
        "<path d='M190 230 H350 V290 Q350 310 330 310 H190 Z' fill='" + Dark + "'/>" +
        "<rect x='215' y='138' width='110' height='44' rx='8' fill='#1F2A36'/>" +
        "<text x='270' y='169' font-family='DejaVu Sans' font-size='24' font-weight='bold' fill='#FFFFFF' text-anchor='middle'>97</text>");

    /// <summary>The still picture of a training tool; the accent marks where the patient sits or stands.</summary>
    public static string Tool(string tool) => tool switch
    {
        "TREADMILL" => Svg(600, 400,
            "<path d='M60 320 L520 300 L540 340 L70 360 Z' fill='" + Dark + "'/>" +
            "<rect x='80' y='296' width='440' height='22' rx='11' fill='" + Accent + "'/>" +
            "<rect x='470' y='110' width='22' height='200' rx='11' fill='" + Dark + "'/>" +
            "<rect x='420' y='96' width='110' height='40' rx='14' fill='" + Body + "'/>" +
            "<rect x='440' y='104' width='70' height='24' rx='6' fill='" + Accent + "'/>"),
        "EXERCISE_BIKE" or "CYCLE_ERGOMETER" => Svg(600, 400,
            "<rect x='120' y='340' width='380' height='24' rx='12' fill='" + Dark + "'/>" +
            "<path d='M230 340 L290 170 L320 170 L270 340 Z' fill='" + Dark + "'/>" +
            "<rect x='240' y='150' width='120' height='30' rx='15' fill='" + Accent + "'/>" +
            "<path d='M300 250 L420 130 L440 146 L330 262 Z' fill='" + Dark + "'/>" +
            "<rect x='400' y='110' width='90' height='28' rx='14' fill='" + Body + "'/>" +
            "<circle cx='330' cy='262' r='46' fill='none' stroke='" + Body + "' stroke-width='14'/>" +
            "<circle cx='330' cy='262' r='12' fill='" + Accent + "'/>"),
        "HAND_PEDAL" => Svg(600, 400,
            "<rect x='160' y='330' width='280' height='30' rx='15' fill='" + Dark + "'/>" +
            "<rect x='280' y='180' width='40' height='160' rx='12' fill='" + Dark + "'/>" +
            "<circle cx='300' cy='170' r='70' fill='none' stroke='" + Body + "' stroke-width='16'/>" +
            "<rect x='292' y='100' width='16' height='140' rx='8' fill='" + Dark + "' transform='rotate(35 300 170)'/>" +
            "<rect x='236' y='96' width='64' height='28' rx='14' fill='" + Accent + "' transform='rotate(35 300 170)'/>" +
            "<rect x='300' y='216' width='64' height='28' rx='14' fill='" + Accent + "' transform='rotate(35 300 170)'/>"),
        "FOOT_PEDAL" => Svg(600, 400,
            "<rect x='120' y='320' width='360' height='40' rx='20' fill='" + Dark + "'/>" +
            "<circle cx='300' cy='250' r='70' fill='none' stroke='" + Body + "' stroke-width='16'/>" +
            "<rect x='292' y='180' width='16' height='140' rx='8' fill='" + Dark + "' transform='rotate(60 300 250)'/>" +
            "<rect x='206' y='176' width='90' height='30' rx='10' fill='" + Accent + "' transform='rotate(60 300 250)'/>" +
            "<rect x='304' y='294' width='90' height='30' rx='10' fill='" + Accent + "' transform='rotate(60 300 250)'/>"),
        _ => Svg(600, 400,
            "<circle cx='300' cy='200' r='150' fill='" + Body + "'/>" +
            "<path d='M300 200 L300 90' stroke='" + Accent + "' stroke-width='18' stroke-linecap='round'/>" +
            "<path d='M300 200 L380 250' stroke='" + Dark + "' stroke-width='18' stroke-linecap='round'/>" +
            "<circle cx='300' cy='200' r='20' fill='" + Dark + "'/>"),
    };

    /// <summary>The intensity alert's still picture: a gauge with its needle in the accent.</summary>
    public static string Gauge() => Svg(300, 200,
        "<path d='M30 180 A120 120 0 0 1 270 180' fill='none' stroke='" + Body + "' stroke-width='28' stroke-linecap='round'/>" +
        "<path d='M150 180 L220 80' stroke='" + Accent + "' stroke-width='14' stroke-linecap='round'/>" +
        "<circle cx='150' cy='180' r='18' fill='" + Dark + "'/>");

    /// <summary>
    /// The colour is the caller's because the cross lies on cards of different fills. The strokes
    /// stop 10 units from the edge, which leaves room for their round caps.
    /// </summary>
    public static string Close(Color colour) => Svg(40, 40,
        "<path d='M10 10 L30 30 M30 10 L10 30' stroke='" + MainSceneArt.Hex(colour) + "' stroke-width='5' stroke-linecap='round'/>");

    /// <summary>
    /// The bars cover x = 33 to 45 and 55 to 67, so they stay centred on the disc at x = 50.
    /// </summary>
    public static string Pause() => Svg(100, 100,
        "<circle cx='50' cy='50' r='46' fill='" + Accent + "'/><rect x='33' y='28' width='12' height='44' rx='4' fill='#FFFFFF'/>" +
        "<rect x='55' y='28' width='12' height='44' rx='4' fill='#FFFFFF'/>");

    public static string Done() => Svg(100, 100,
        "<circle cx='50' cy='50' r='46' fill='" + Accent + "'/><path d='M28 52 L44 68 L74 36' fill='none' stroke='#FFFFFF' stroke-width='10' stroke-linecap='round' stroke-linejoin='round'/>");

    /// <summary>Turns a loader clockwise by 1 degree every frame, for as long as its routine runs.</summary>
    public static System.Collections.IEnumerator Spin(Graphic loader)
    {
        // Has no end of its own: whoever starts the routine must also stop it.
        while (true)
        {
            // A falling z angle turns clockwise. The step is per frame and not per second, so the
            // speed follows the frame rate: at 60 frames a second a full turn takes 6 s.
            loader.transform.localEulerZ -= 1;
            // Hands control back until the next frame; without it the loop would never return and
            // the interface would freeze.
            yield return null;
        }
    }

    /// <summary>Shows the session tool's picture on the panel's still image "OverImage".</summary>
    public static void ShowTool(GameObject panel, string tool) =>
        ScreenKit.Deep<SvgImage>(panel, "OverImage")?.LoadSvg(Tool(tool));
}
