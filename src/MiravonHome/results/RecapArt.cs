namespace MiravonHome.Results;

/// <summary>
/// The drawn pictures of the recap screens: the application's badge for notes without a sender picture, the sensor on
/// its charger, and the body parts where the sensor is strapped (one neutral body colour, the accent on the sensor).
/// </summary>
public static class RecapArt
{
    private const string Body = "#C9D1DC", Sensor = "#F27A54", Stripe = "#3FA7F0";

    public const string AppIcon =
        "<svg xmlns='http://www.w3.org/2000/svg' width='120' height='120' viewBox='0 0 120 120'>" +
        "<circle cx='60' cy='60' r='58' fill='#3FA7F0'/><path d='M34 64 L52 82 L88 40' fill='none' stroke='#FFFFFF' stroke-width='12' stroke-linecap='round' stroke-linejoin='round'/></svg>";

    public const string Charging =
        "<svg xmlns='http://www.w3.org/2000/svg' width='520' height='360' viewBox='0 0 520 360'>" +
        "<rect x='60' y='250' width='400' height='60' rx='24' fill='#C9D1DC'/><rect x='170' y='120' width='180' height='140' rx='30' fill='" + Sensor + "'/>" +
        "<rect x='196' y='146' width='128' height='88' rx='18' fill='#FFFFFF' fill-opacity='0.3'/>" +
        "<path d='M268 140 L236 196 L262 196 L250 244 L290 180 L264 180 Z' fill='#FFFFFF'/>" +
        "<path d='M440 280 Q500 280 500 220 L500 60' fill='none' stroke='#8A96A8' stroke-width='12' stroke-linecap='round'/></svg>";

    private const string Svg0 = "<svg xmlns='http://www.w3.org/2000/svg' width='300' height='360' viewBox='0 0 300 360'>";

    /// <summary>A body part of one side with the sensor strapped on it (<paramref name="withSensor"/>).</summary>
    public static string Limb(string part, bool withSensor)
    {
        string limb = part switch
        {
            "Wrists" => "<rect x='110' y='20' width='80' height='250' rx='40' fill='" + Body + "'/><circle cx='150' cy='300' r='50' fill='" + Body + "'/>",
            "Arms" => "<rect x='100' y='20' width='100' height='320' rx='50' fill='" + Body + "'/>",
            "Thighs" => "<rect x='90' y='10' width='120' height='340' rx='60' fill='" + Body + "'/>",
            "Feet" => "<rect x='115' y='10' width='70' height='260' rx='35' fill='" + Body + "'/><rect x='115' y='250' width='170' height='80' rx='40' fill='" + Body + "'/>",
            _ => "<rect x='110' y='10' width='80' height='340' rx='40' fill='" + Body + "'/>",
        };
        string y = part switch { "Wrists" => "200", "Feet" => "150", _ => "140" };
        string sensor = withSensor ? "<rect x='92' y='" + y + "' width='116' height='64' rx='16' fill='" + Sensor + "'/>" : "";
        return Svg0 + limb + sensor + "</svg>";
    }

    /// <summary>The sensor strapped on a body part, at the place <see cref="Limb"/> draws it.</summary>
    public static string SensorOn(string part)
    {
        string y = part switch { "Wrists" => "200", "Feet" => "150", _ => "140" };
        return Svg0 + "<rect x='92' y='" + y + "' width='116' height='64' rx='16' fill='" + Sensor + "'/></svg>";
    }

    /// <summary>The coloured stripe over a strapped sensor.</summary>
    public static string Stripes(string part)
    {
        string y = part switch { "Wrists" => "200", "Feet" => "150", _ => "140" };
        return Svg0 + "<rect x='104' y='" + y + "' width='18' height='64' fill='" + Stripe + "'/><rect x='130' y='" + y + "' width='18' height='64' fill='#45C486'/></svg>";
    }

    /// <summary>An arrow telling the direction to move the sensor.</summary>
    public static string Arrow(bool leftToRight) =>
        "<svg xmlns='http://www.w3.org/2000/svg' width='240' height='120' viewBox='0 0 240 120'><g" + (leftToRight ? "" : " transform='translate(240 0) scale(-1 1)'") + ">" +
        "<path d='M20 60 L190 60' stroke='#1F6FB2' stroke-width='16' stroke-linecap='round'/><path d='M230 60 L180 24 L180 96 Z' fill='#1F6FB2'/></g></svg>";

    /// <summary>A balance buoy for stability sets.</summary>
    public const string Buoy =
        "<svg xmlns='http://www.w3.org/2000/svg' width='80' height='80' viewBox='0 0 80 80'><circle cx='40' cy='40' r='34' fill='none' stroke='#F27A54' stroke-width='14'/>" +
        "<circle cx='40' cy='40' r='34' fill='none' stroke='#FFFFFF' stroke-width='14' stroke-dasharray='18 35.4'/></svg>";

    /// <summary>A celebration: a trophy with confetti.</summary>
    public const string Trophy =
        "<svg xmlns='http://www.w3.org/2000/svg' width='360' height='360' viewBox='0 0 360 360'>" +
        "<circle cx='60' cy='70' r='10' fill='#3FA7F0'/><rect x='290' y='60' width='18' height='18' rx='4' fill='#45C486' transform='rotate(20 299 69)'/>" +
        "<circle cx='310' cy='200' r='9' fill='#9B7BEA'/><rect x='40' y='210' width='16' height='16' rx='4' fill='#F27A54' transform='rotate(-25 48 218)'/>" +
        "<path d='M110 60 L250 60 L240 170 Q180 230 120 170 Z' fill='#F5B82E'/><path d='M110 80 Q60 80 70 130 Q80 170 125 165' fill='none' stroke='#F5B82E' stroke-width='16'/>" +
        "<path d='M250 80 Q300 80 290 130 Q280 170 235 165' fill='none' stroke='#F5B82E' stroke-width='16'/><rect x='165' y='200' width='30' height='60' fill='#C7871A'/>" +
        "<rect x='120' y='255' width='120' height='36' rx='10' fill='#C7871A'/><path d='M180 90 L190 116 L218 118 L196 135 L204 162 L180 147 L156 162 L164 135 L142 118 L170 116 Z' fill='#FFFFFF'/></svg>";
}
