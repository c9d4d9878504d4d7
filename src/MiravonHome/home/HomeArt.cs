using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>The home's pictures, drawn as SVG: flat shapes, one neutral body colour, the accent for what matters.</summary>
public static class HomeArt
{
    private const string Head = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 ";

    public static string Pill(string fill = "#FFFFFF") =>
        Head + "640 160'><rect x='0' y='0' width='640' height='160' rx='80' ry='80' fill='" + fill + "'/></svg>";

    /// <summary>A play mark in a ring (white, for the start button).</summary>
    public const string Play = Head + "96 96'><circle cx='48' cy='48' r='42' fill='none' stroke='#FFFFFF' stroke-width='7'/>" +
        "<path d='M39 30 L68 48 L39 66 Z' fill='#FFFFFF'/></svg>";

    /// <summary>Three dots: the button waits for the sensor.</summary>
    public const string Waiting = Head + "96 32'><circle cx='16' cy='16' r='10' fill='#FFFFFF'/><circle cx='48' cy='16' r='10' fill='#FFFFFF' opacity='0.7'/>" +
        "<circle cx='80' cy='16' r='10' fill='#FFFFFF' opacity='0.4'/></svg>";

    /// <summary>A done session: a green disc under the session's number, and a white badge with a green check on its
    /// lower right, clear of the number's digits.</summary>
    public const string DoneCell = Head + "88 88'><circle cx='44' cy='44' r='40' fill='#00A878'/>" +
        "<circle cx='73' cy='73' r='14' fill='#FFFFFF'/>" +
        "<path d='M67 73 L71 77 L79 68' fill='none' stroke='#00A878' stroke-width='4' stroke-linecap='round' stroke-linejoin='round'/></svg>";

    /// <summary>A session still to do: a grey ring.</summary>
    public const string OpenCell = Head + "88 88'><circle cx='44' cy='44' r='38' fill='#FFFFFF' stroke='#B5BDD4' stroke-width='5'/></svg>";

    /// <summary>The ring around today's session, in the accent colour.</summary>
    public static string CurrentRing(string accent) =>
        Head + "104 104'><circle cx='52' cy='52' r='48' fill='none' stroke='" + accent + "' stroke-width='6'/></svg>";

    /// <summary>A done session: a white tick on an accent disc.</summary>
    public static string Tick(string accent) =>
        Head + "80 80'><circle cx='40' cy='40' r='38' fill='" + accent + "'/><path d='M22 41 L35 54 L59 28' fill='none' stroke='#FFFFFF' stroke-width='8' stroke-linecap='round' stroke-linejoin='round'/></svg>";

    /// <summary>A stopwatch for the warm-up and cool-down boxes.</summary>
    public static string Watch(string accent) =>
        Head + "64 64'><circle cx='32' cy='36' r='22' fill='none' stroke='" + accent + "' stroke-width='6'/>" +
        "<rect x='26' y='4' width='12' height='8' rx='3' fill='" + accent + "'/><path d='M32 36 L32 24' stroke='" + accent + "' stroke-width='6' stroke-linecap='round'/></svg>";

    /// <summary>The behind-the-picture art of an exercise card: a standing figure with a band on the thigh.</summary>
    public static string Figure(string accent) =>
        Head + "240 120'><rect x='0' y='0' width='240' height='120' rx='16' fill='#F1F3F7'/>" +
        "<circle cx='120' cy='22' r='11' fill='#9AA3B8'/>" +
        "<path d='M120 36 L120 72 M120 44 L102 62 M120 44 L138 62 M120 72 L108 108 M120 72 L134 106' stroke='#9AA3B8' stroke-width='9' stroke-linecap='round' fill='none'/>" +
        "<rect x='104' y='82' width='22' height='9' rx='4' fill='" + accent + "' transform='rotate(-70 115 86)'/></svg>";

    /// <summary>The worn sensor on its band.</summary>
    public static string Sensor(string puck, string band) =>
        Head + "256 256'><rect x='24' y='100' width='208' height='56' rx='28' fill='" + band + "'/>" +
        "<rect x='78' y='58' width='100' height='140' rx='30' fill='" + puck + "'/>" +
        "<circle cx='128' cy='100' r='12' fill='#FFFFFF'/><rect x='104' y='140' width='48' height='10' rx='5' fill='#FFFFFF' opacity='0.8'/></svg>";

    private const string Puck = "<rect x='14' y='8' width='36' height='48' rx='11'";

    public const string Connecting = Head + "64 64'>" + Puck + " fill='none' stroke='#545B64' stroke-width='5'/>" +
        "<circle cx='23' cy='32' r='4' fill='#545B64'/><circle cx='32' cy='32' r='4' fill='#545B64'/><circle cx='41' cy='32' r='4' fill='#545B64'/></svg>";

    public const string Connected = Head + "64 64'>" + Puck + " fill='#0F7B4F'/>" +
        "<path d='M22 33 L29 40 L43 25' fill='none' stroke='#FFFFFF' stroke-width='6' stroke-linecap='round' stroke-linejoin='round'/></svg>";

    public const string Charging = Head + "64 64'>" + Puck + " fill='#8A5A00'/><path d='M35 14 L22 36 L31 36 L28 50 L42 28 L33 28 Z' fill='#FFFFFF'/></svg>";

    /// <summary>A microphone, crossed out when voice commands are off.</summary>
    public static string Microphone(bool on) =>
        Head + "64 64'><rect x='24' y='8' width='16' height='30' rx='8' fill='" + (on ? "#0F7B4F" : "#545B64") + "'/>" +
        "<path d='M16 30 Q16 46 32 46 Q48 46 48 30 M32 46 L32 56 M22 56 L42 56' fill='none' stroke='" + (on ? "#0F7B4F" : "#545B64") + "' stroke-width='4' stroke-linecap='round'/>" +
        (on ? "" : "<path d='M12 54 L52 10' stroke='#545B64' stroke-width='5' stroke-linecap='round'/>") + "</svg>";

    public static string Hex(Color c) =>
        "#" + ((int)Math.Round(c.r * 255)).ToString("X2") + ((int)Math.Round(c.g * 255)).ToString("X2") + ((int)Math.Round(c.b * 255)).ToString("X2");

    public static Sprite? Picture(string svg, int width = 512, int height = 512)
    {
        var texture = SvgImage.Render(svg, false, width, height);
        return texture == null ? null : Sprite.Create(texture);
    }
}
