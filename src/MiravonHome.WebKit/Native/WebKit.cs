/*
 * Binds the WebKitGTK functions that SurveyWindows uses to choose a session, create page views,
 * steer them and inspect what a page wants to open. A context (the session) comes first and the
 * first view is made on it; later views are made from an existing view. Text turns the C strings
 * these calls return into managed ones.
 */
using System.Runtime.InteropServices;

namespace MiravonHome.WebKit.Native;

/// <summary>The WebKitGTK (4.1 API, GTK 3) calls the window needs.</summary>
internal static class WebKit
{
    public const string Lib = "libwebkit2gtk-4.1.so.0";

    // WebKitLoadEvent
    public const int LoadCommitted = 2;
    /// <summary>
    /// Also reached after a load that failed, so it marks the end of a load, not its success.
    /// </summary>
    public const int LoadFinished = 3;
    // WebKitPolicyDecisionType
    public const int NavigationAction = 0;
    /// <summary>
    /// This kind and the one above carry a navigation action; other decisions must not be asked for
    /// one.
    /// </summary>
    public const int NewWindowAction = 1;
    // WebKitWebsiteDataTypes
    public const int MemoryCache = 1 << 0;
    public const int DiskCache = 1 << 1;
    /// <summary>
    /// The data types are bits to be joined with |: both caches give 1 + 2 = 3, cookies alone 256.
    /// </summary>
    public const int Cookies = 1 << 8;

    /// <summary>
    /// Passed by reference to native code, so the order and type of the four doubles must stay
    /// those of GdkRGBA.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Rgba { public double Red, Green, Blue, Alpha; }

    [DllImport(Lib)] public static extern IntPtr webkit_web_context_new_ephemeral();
    [DllImport(Lib)] public static extern IntPtr webkit_web_context_get_default();
    [DllImport(Lib)] public static extern void webkit_web_context_set_preferred_languages(IntPtr context, IntPtr[] languages);
    [DllImport(Lib)] public static extern IntPtr webkit_web_context_get_website_data_manager(IntPtr context);
    /// <summary>
    /// Returns at once; the callback reports the end. A timespan of 0 clears data of any age.
    /// </summary>
    [DllImport(Lib)] public static extern void webkit_website_data_manager_clear(IntPtr manager, int types, long timespan, IntPtr cancellable, IntPtr callback, IntPtr data);
    [DllImport(Lib)] public static extern int webkit_website_data_manager_clear_finish(IntPtr manager, IntPtr result, IntPtr error);

    [DllImport(Lib)] public static extern IntPtr webkit_web_view_new_with_context(IntPtr context);
    [DllImport(Lib)] public static extern IntPtr webkit_web_view_new_with_related_view(IntPtr view);
    [DllImport(Lib)] public static extern void webkit_web_view_load_uri(IntPtr view, string uri);
    [DllImport(Lib)] public static extern IntPtr webkit_web_view_get_uri(IntPtr view);
    [DllImport(Lib)] public static extern void webkit_web_view_go_back(IntPtr view);
    [DllImport(Lib)] public static extern void webkit_web_view_go_forward(IntPtr view);
    [DllImport(Lib)] public static extern int webkit_web_view_can_go_back(IntPtr view);
    [DllImport(Lib)] public static extern int webkit_web_view_can_go_forward(IntPtr view);
    [DllImport(Lib)] public static extern void webkit_web_view_set_background_color(IntPtr view, ref Rgba color);
    [DllImport(Lib)] public static extern IntPtr webkit_web_view_get_settings(IntPtr view);
    [DllImport(Lib)] public static extern void webkit_settings_set_javascript_can_open_windows_automatically(IntPtr settings, int enabled);

    [DllImport(Lib)] public static extern IntPtr webkit_navigation_policy_decision_get_navigation_action(IntPtr decision);
    [DllImport(Lib)] public static extern IntPtr webkit_navigation_action_get_request(IntPtr action);
    [DllImport(Lib)] public static extern IntPtr webkit_uri_request_get_uri(IntPtr request);
    [DllImport(Lib)] public static extern void webkit_policy_decision_ignore(IntPtr decision);
    [DllImport(Lib)] public static extern void webkit_policy_decision_use(IntPtr decision);

    /// <summary>
    /// Copies the text and leaves the native string unfreed, as suits strings WebKit still owns;
    /// null becomes empty, so callers can test the length.
    /// </summary>
    public static string Text(IntPtr utf8) => utf8 == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(utf8) ?? "";
}
