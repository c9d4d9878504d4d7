namespace MiravonHome.Contact;

/// <summary>The call's pictures: flat white symbols on the round control buttons, a caller silhouette.</summary>
public static class CallArt
{
    private const string Head = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 64 64'>";
    private const string Slash = "<path d='M10 54 L54 10' stroke='#FFFFFF' stroke-width='5' stroke-linecap='round'/>";

    public static string Camera(bool on) =>
        Head + "<rect x='8' y='20' width='34' height='26' rx='5' fill='#FFFFFF'/><path d='M42 29 L56 21 L56 45 L42 37 Z' fill='#FFFFFF'/>" + (on ? "" : Slash) + "</svg>";

    public static string Microphone(bool on) =>
        Head + "<rect x='24' y='8' width='16' height='30' rx='8' fill='#FFFFFF'/>" +
        "<path d='M16 30 Q16 46 32 46 Q48 46 48 30 M32 46 L32 56 M22 56 L42 56' fill='none' stroke='#FFFFFF' stroke-width='4' stroke-linecap='round'/>" +
        (on ? "" : Slash) + "</svg>";

    /// <summary>A handset, for the answer (upright) and refuse (turned down) buttons.</summary>
    public static string Handset(bool answer) =>
        Head + "<g transform='rotate(" + (answer ? "0" : "135") + " 32 32)'><path d='M14 12 L24 10 L28 22 L22 26 Q26 36 38 42 L42 36 L54 40 L52 50 Q48 56 40 54 Q18 46 10 24 Q8 16 14 12 Z' fill='#FFFFFF'/></g></svg>";

    /// <summary>The caller when no picture of the clinician is stored.</summary>
    public static string Caller(string accent) =>
        Head + "<circle cx='32' cy='32' r='32' fill='" + accent + "'/><circle cx='32' cy='25' r='11' fill='#FFFFFF'/>" +
        "<path d='M12 54 Q14 38 32 38 Q50 38 52 54 Z' fill='#FFFFFF'/></svg>";

    public static string RecordDot => Head + "<circle cx='32' cy='32' r='20' fill='#E5484D'/></svg>";
}
