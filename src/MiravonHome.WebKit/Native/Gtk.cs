/*
 * Binds the C functions SurveyWindows builds its windows with, and adds two helpers. Widgets,
 * screens and errors are bare pointers, and GLib's booleans are 32-bit ints where 0 is false;
 * ownership is left to the caller. Initialisation must succeed before a widget is made; gtk_main
 * then dispatches signals, idle callbacks and frame ticks on the thread that called it. Fn makes
 * the pointers those callbacks are registered with, and ErrorMessage reads the error a failed call
 * leaves.
 */
using System.Runtime.InteropServices;

namespace MiravonHome.WebKit.Native;

/// <summary>The few GTK 3, GDK and GLib calls the window needs.</summary>
internal static class Gtk
{
    public const string Lib = "libgtk-3.so.0";
    public const string GObject = "libgobject-2.0.so.0";
    public const string GLib = "libglib-2.0.so.0";

    public const int WindowToplevel = 0;
    public const int OrientationHorizontal = 0;
    public const int OrientationVertical = 1;
    /// <summary>
    /// Ranks the program's style sheet above the desktop theme, so that its rules win over the
    /// theme's look for buttons and backgrounds.
    /// </summary>
    public const uint StylePriorityApplication = 600;

    /// <summary>
    /// Gives 0 when no display can be opened, where gtk_init would end the process; this lets Run
    /// report the failure and choose the exit code.
    /// </summary>
    [DllImport(Lib)] public static extern int gtk_init_check(IntPtr argc, IntPtr argv);
    /// <summary>
    /// Blocks its caller, running the handlers inside the call, until one of them calls
    /// gtk_main_quit.
    /// </summary>
    [DllImport(Lib)] public static extern void gtk_main();
    [DllImport(Lib)] public static extern void gtk_main_quit();

    [DllImport(Lib)] public static extern IntPtr gtk_window_new(int type);
    [DllImport(Lib)] public static extern void gtk_window_set_title(IntPtr window, string title);
    [DllImport(Lib)] public static extern void gtk_window_set_default_size(IntPtr window, int width, int height);
    [DllImport(Lib)] public static extern void gtk_window_fullscreen(IntPtr window);
    [DllImport(Lib)] public static extern void gtk_window_present(IntPtr window);
    [DllImport(Lib)] public static extern void gtk_window_move(IntPtr window, int x, int y);
    [DllImport(Lib)] public static extern int gdk_screen_get_width(IntPtr screen);
    [DllImport(Lib)] public static extern int gdk_screen_get_height(IntPtr screen);

    [DllImport(Lib)] public static extern IntPtr gtk_box_new(int orientation, int spacing);
    [DllImport(Lib)] public static extern void gtk_box_pack_start(IntPtr box, IntPtr child, int expand, int fill, uint padding);
    [DllImport(Lib)] public static extern void gtk_box_pack_end(IntPtr box, IntPtr child, int expand, int fill, uint padding);
    [DllImport(Lib)] public static extern void gtk_box_set_center_widget(IntPtr box, IntPtr widget);
    [DllImport(Lib)] public static extern void gtk_container_add(IntPtr container, IntPtr widget);

    [DllImport(Lib)] public static extern IntPtr gtk_button_new();
    [DllImport(Lib)] public static extern IntPtr gtk_label_new(string text);
    [DllImport(Lib)] public static extern void gtk_label_set_ellipsize(IntPtr label, int mode);
    [DllImport(Lib)] public static extern IntPtr gtk_drawing_area_new();

    [DllImport(Lib)] public static extern void gtk_widget_show_all(IntPtr widget);
    [DllImport(Lib)] public static extern void gtk_widget_destroy(IntPtr widget);
    [DllImport(Lib)] public static extern void gtk_widget_set_sensitive(IntPtr widget, int sensitive);
    [DllImport(Lib)] public static extern void gtk_widget_set_size_request(IntPtr widget, int width, int height);
    [DllImport(Lib)] public static extern void gtk_widget_set_name(IntPtr widget, string name);
    [DllImport(Lib)] public static extern void gtk_widget_set_tooltip_text(IntPtr widget, string text);
    [DllImport(Lib)] public static extern int gtk_widget_get_allocated_width(IntPtr widget);
    [DllImport(Lib)] public static extern int gtk_widget_get_allocated_height(IntPtr widget);
    [DllImport(Lib)] public static extern void gtk_widget_queue_draw(IntPtr widget);

    [DllImport(Lib)] public static extern IntPtr gtk_css_provider_new();
    [DllImport(Lib)] public static extern int gtk_css_provider_load_from_data(IntPtr provider, byte[] data, IntPtr length, IntPtr error);
    [DllImport(Lib)] public static extern void gtk_style_context_add_provider_for_screen(IntPtr screen, IntPtr provider, uint priority);
    [DllImport(Lib)] public static extern IntPtr gdk_screen_get_default();

    [DllImport(Lib)] public static extern IntPtr gtk_widget_get_window(IntPtr widget);
    /// <summary>
    /// The callback runs once per frame and stays registered while it returns nonzero.
    /// </summary>
    [DllImport(Lib)] public static extern uint gtk_widget_add_tick_callback(IntPtr widget, IntPtr callback, IntPtr data, IntPtr destroy);
    /// <summary>
    /// The picture is a new object the caller must unref; null means the window could not be read.
    /// </summary>
    [DllImport("libgdk-3.so.0")] public static extern IntPtr gdk_pixbuf_get_from_window(IntPtr window, int x, int y, int width, int height);
    /// <summary>
    /// On failure gives 0 and fills the error, which the caller then owns and frees with
    /// g_error_free.
    /// </summary>
    [DllImport("libgdk_pixbuf-2.0.so.0")] public static extern int gdk_pixbuf_savev(IntPtr pixbuf, string file, string type, IntPtr keys, IntPtr values, out IntPtr error);

    /// <summary>
    /// The data comes back unchanged as the handler's last argument, so a small number can travel
    /// in it as well as a pointer.
    /// </summary>
    [DllImport(GObject)] public static extern ulong g_signal_connect_data(IntPtr instance, string signal, IntPtr handler, IntPtr data, IntPtr destroy, int flags);
    [DllImport(GObject)] public static extern void g_object_unref(IntPtr instance);

    /// <summary>
    /// May be called from any thread; the function runs on the main loop's thread, repeatedly until
    /// it returns 0.
    /// </summary>
    [DllImport(GLib)] public static extern uint g_idle_add(IntPtr function, IntPtr data);
    [DllImport(GLib)] public static extern void g_error_free(IntPtr error);

    /// <summary>The message of a GLib error (its third field, after the domain and the code).</summary>
    public static string ErrorMessage(IntPtr error) =>
        error == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(error, 8)) ?? "";

    /// <summary>
    /// The pointer does not keep the delegate alive: the caller must hold a reference for as long
    /// as native code may call it, or the call lands in a collected delegate and brings the process
    /// down.
    /// </summary>
    public static IntPtr Fn(Delegate d) => Marshal.GetFunctionPointerForDelegate(d);
}
