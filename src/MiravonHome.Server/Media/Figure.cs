using System.Globalization;
using System.Text;

namespace MiravonHome.Server.Media;

/// <summary>
/// The demo clinic's person, drawn as SVG in the house style: flat shapes, one neutral body colour, the accent for the
/// moving segment and the sensor on it. A motion names the joint that moves; <see cref="Frame"/> draws it at a phase.
/// </summary>
public static class Figure
{
    public const int Width = 320, Height = 240;
    private const string Body = "#8A94A6", Accent = "#14A38B", Sensor = "#F2A541", Back = "#F4F6FA";

    /// <summary>The motions the demo exercises show.</summary>
    public static readonly string[] Motions = { "knee_extension", "hip_abduction", "balance", "warm_up", "cool_down" };

    /// <summary>The figure at <paramref name="phase"/> (0 … 1 over one repetition: out and back).</summary>
    public static string Frame(string motion, double phase)
    {
        double lift = (1 - Math.Cos(2 * Math.PI * phase)) / 2; // 0 at rest, 1 at the top
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\">");
        sb.Append(CultureInfo.InvariantCulture, $"<rect width=\"{Width}\" height=\"{Height}\" fill=\"{Back}\"/>");
        sb.Append("<rect x=\"0\" y=\"214\" width=\"320\" height=\"26\" fill=\"#DDE2EA\"/>");
        switch (motion)
        {
            case "knee_extension":
                // Seated on a stool, the lower leg swings up from hanging to straight.
                sb.Append("<rect x=\"118\" y=\"150\" width=\"70\" height=\"12\" rx=\"6\" fill=\"#C3CAD6\"/><rect x=\"126\" y=\"162\" width=\"10\" height=\"52\" fill=\"#C3CAD6\"/><rect x=\"172\" y=\"162\" width=\"10\" height=\"52\" fill=\"#C3CAD6\"/>");
                Torso(sb, 150, 70, 150);
                Limb(sb, 150, 146, 200, 146, Body, 18);
                Limb(sb, 150, 92, 130, 138, Body, 12);
                Segment(sb, 200, 146, 52, 90 - 85 * lift, Accent, 16, true);
                break;
            case "hip_abduction":
                // Standing, one leg lifts sideways.
                Torso(sb, 160, 50, 132);
                Limb(sb, 160, 74, 128, 120, Body, 12);
                Limb(sb, 160, 74, 192, 120, Body, 12);
                Segment(sb, 152, 132, 82, 0, Body, 18, false);
                Segment(sb, 168, 132, 82, -40 * lift, Accent, 18, true);
                break;
            case "balance":
                // Standing on one leg, the trunk sways a little around upright.
                double sway = 6 * Math.Sin(2 * Math.PI * phase);
                sb.Append(CultureInfo.InvariantCulture, $"<g transform=\"rotate({sway:0.##} 160 214)\">");
                Torso(sb, 160, 50, 132);
                Limb(sb, 160, 74, 118, 96, Body, 12);
                Limb(sb, 160, 74, 202, 96, Body, 12);
                Segment(sb, 160, 132, 82, 0, Body, 18, false);
                Limb(sb, 166, 132, 190, 170, Body, 18);
                sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"148\" y=\"88\" width=\"24\" height=\"16\" rx=\"4\" fill=\"{Sensor}\"/>");
                sb.Append("</g>");
                break;
            default:
                // Warm-up and cool-down: marching on the spot, arms swinging; slower and lower for the cool-down.
                double k = motion == "cool_down" ? 0.5 : 1.0;
                Torso(sb, 160, 50, 132);
                Segment(sb, 160, 74, 56, 25 * k * (2 * lift - 1), Body, 12, false);
                Segment(sb, 160, 74, 56, -25 * k * (2 * lift - 1), Accent, 12, false);
                Segment(sb, 152, 132, 82, -30 * k * lift, Accent, 18, false);
                Segment(sb, 168, 132, 82, -30 * k * (1 - lift), Body, 18, false);
                break;
        }
        sb.Append("</svg>");
        return sb.ToString();
    }

    /// <summary>A sensor placement picture: the figure at rest with the sensor where <paramref name="motion"/> wears it.</summary>
    public static string Still(string motion) => Frame(motion, 0.25);

    /// <summary>The clinician's avatar: a round portrait.</summary>
    public static string Avatar() =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"128\" height=\"128\"><circle cx=\"64\" cy=\"64\" r=\"64\" fill=\"#14A38B\"/>" +
        "<circle cx=\"64\" cy=\"50\" r=\"24\" fill=\"#F4F6FA\"/><path d=\"M22 118 Q64 64 106 118 Z\" fill=\"#F4F6FA\"/>" +
        "<rect x=\"54\" y=\"84\" width=\"20\" height=\"8\" rx=\"3\" fill=\"#F2A541\"/></svg>";

    private static void Torso(StringBuilder sb, double x, double headY, double hipY)
    {
        sb.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{x:0.##}\" cy=\"{headY:0.##}\" r=\"16\" fill=\"{Body}\"/>");
        sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x - 16:0.##}\" y=\"{headY + 20:0.##}\" width=\"32\" height=\"{hipY - headY - 16:0.##}\" rx=\"14\" fill=\"{Body}\"/>");
    }

    private static void Limb(StringBuilder sb, double x1, double y1, double x2, double y2, string colour, double width) =>
        sb.Append(CultureInfo.InvariantCulture,
            $"<line x1=\"{x1:0.##}\" y1=\"{y1:0.##}\" x2=\"{x2:0.##}\" y2=\"{y2:0.##}\" stroke=\"{colour}\" stroke-width=\"{width:0.##}\" stroke-linecap=\"round\"/>");

    /// <summary>A segment hanging from (x, y), turned by <paramref name="degrees"/> from straight down (positive: forward).</summary>
    private static void Segment(StringBuilder sb, double x, double y, double length, double degrees, string colour, double width, bool sensor)
    {
        double a = degrees * Math.PI / 180;
        double x2 = x + length * Math.Sin(a), y2 = y + length * Math.Cos(a);
        Limb(sb, x, y, x2, y2, colour, width);
        if (!sensor) return;
        double mx = (x + x2) / 2, my = (y + y2) / 2;
        sb.Append(CultureInfo.InvariantCulture,
            $"<rect x=\"{mx - 10:0.##}\" y=\"{my - 7:0.##}\" width=\"20\" height=\"14\" rx=\"4\" fill=\"{Sensor}\" transform=\"rotate({-degrees:0.##} {mx:0.##} {my:0.##})\"/>");
    }
}
