/*
 * Binds the cairo calls with which SurveyWindows.Draw sets a colour and a pen, lays out an icon's
 * lines and strokes them onto the context GTK hands its draw handler.
 */
using System.Runtime.InteropServices;

namespace MiravonHome.WebKit.Native;

/// <summary>The cairo calls that draw the bar's buttons.</summary>
internal static class Cairo
{
    public const string Lib = "libcairo.so.2";
    public const int LineCapRound = 1;
    public const int LineJoinRound = 1;

    [DllImport(Lib)] public static extern void cairo_set_source_rgb(IntPtr cr, double r, double g, double b);
    [DllImport(Lib)] public static extern void cairo_set_line_width(IntPtr cr, double width);
    [DllImport(Lib)] public static extern void cairo_set_line_cap(IntPtr cr, int cap);
    [DllImport(Lib)] public static extern void cairo_set_line_join(IntPtr cr, int join);
    [DllImport(Lib)] public static extern void cairo_move_to(IntPtr cr, double x, double y);
    [DllImport(Lib)] public static extern void cairo_line_to(IntPtr cr, double x, double y);
    /// <summary>
    /// Draws the path built so far and then clears it, so the moves and lines must come first.
    /// </summary>
    [DllImport(Lib)] public static extern void cairo_stroke(IntPtr cr);
}
