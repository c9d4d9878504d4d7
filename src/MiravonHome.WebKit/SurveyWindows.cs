/*
 * Runs the survey's windows from the first page load to the exit code. Run sets up GTK, the style
 * and the session, builds the first window through NewWindow and then stays in the GTK loop, where
 * everything else happens in signal handlers. Handlers receive a window's number as their data and
 * look it up with Find in the shared table of open windows. Decide judges addresses before they
 * load, LoadChanged reports progress, and Create adds windows a page asks for. Closing leads to
 * Destroyed, which takes the window out of the table and quits the loop when the table is empty.
 */
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using MiravonHome.WebKit.Native;

namespace MiravonHome.WebKit;

/// <summary>
/// The survey's windows on WebKitGTK: the first shows the address, a page's new window (a link to a new window,
/// <c>window.open</c>) becomes another window with the same bar and the same session. Every event goes out through
/// the emitter; the last window closing ends the GTK loop. Only GTK's thread touches GTK: the program's requests
/// (close) are queued and picked up by an idle callback.
/// </summary>
internal sealed class SurveyWindows
{
    /// <summary>
    /// These delegates must match the C signatures of the signals they are connected to, with
    /// GLib's booleans as int; a wrong parameter list would corrupt the call rather than fail to
    /// compile.
    /// </summary>
    private delegate void WidgetFn(IntPtr widget, IntPtr data);
    private delegate int DrawFn(IntPtr widget, IntPtr cr, IntPtr data);
    private delegate int DecideFn(IntPtr view, IntPtr decision, int type, IntPtr data);
    private delegate void LoadChangedFn(IntPtr view, int loadEvent, IntPtr data);
    private delegate int LoadFailedFn(IntPtr view, int loadEvent, IntPtr uri, IntPtr error, IntPtr data);
    private delegate IntPtr CreateFn(IntPtr view, IntPtr action, IntPtr data);
    private delegate int SourceFn(IntPtr data);
    private delegate void AsyncReadyFn(IntPtr source, IntPtr result, IntPtr data);
    private delegate int TickFn(IntPtr widget, IntPtr clock, IntPtr data);

    /// <summary>Frames drawn after the first page finished before its picture is taken: the page's paint lands.</summary>
    private const int FramesBeforeScreenshot = 30;

    /// <summary>
    /// The number of the icon travels as the draw signal's data, and Draw casts it back.
    /// </summary>
    private enum Icon { Back, Forward, Close }

    private sealed class Window
    {
        /// <summary>
        /// Back and Forward stay zero when the bar or that button is switched off, which
        /// UpdateButtons checks for.
        /// </summary>
        public IntPtr Top, View, Back, Forward;
        /// <summary>
        /// The last address seen, kept here so that Destroyed can report it without asking a view
        /// that is going away.
        /// </summary>
        public string Uri = "";
    }

    private readonly CompanionOptions options;
    private readonly Action<CompanionEvent> emit;
    /// <summary>
    /// Open windows by number, touched on GTK's thread only. A number rather than a pointer goes to
    /// the handlers, so a late signal for a closed window finds nothing instead of stale memory.
    /// </summary>
    private readonly Dictionary<int, Window> windows = new();
    /// <summary>
    /// The one piece of state other threads write to: they add requests, and GTK's thread takes
    /// them out.
    /// </summary>
    private readonly ConcurrentQueue<string> requests = new();
    private readonly (double r, double g, double b) foreground;
    private int nextId;
    /// <summary>
    /// Set in Run before the first window, whose view is made on it; a page's new window takes its
    /// session from the view that opened it.
    /// </summary>
    private IntPtr context;

    // Kept for the life of the program: GTK calls them back through pointers the collector can't see.
    private readonly WidgetFn onBack, onForward, onClose, onDestroy, onPageClose, onReadyToShow;
    private readonly DrawFn onDraw;
    private readonly DecideFn onDecide;
    private readonly LoadChangedFn onLoadChanged;
    private readonly LoadFailedFn onLoadFailed;
    private readonly CreateFn onCreate;
    private readonly SourceFn onRequest;
    private readonly AsyncReadyFn onCleared;
    private readonly TickFn onTick;
    /// <summary>
    /// Below zero until the first page finishes, then the frames still to wait. It ends at 0, not
    /// below, so later pages do not start a second picture.
    /// </summary>
    private int framesLeft = -1;

    public SurveyWindows(CompanionOptions options, Action<CompanionEvent> emit)
    {
        this.options = options;
        this.emit = emit;
        // The style sheet works out its text colour the same way, so the drawn icons match the
        // bar's label.
        foreground = BarLook.Foreground(options.BarColor);
        onBack = (_, d) => { if (Find(d) is { } w) Native.WebKit.webkit_web_view_go_back(w.View); };
        onForward = (_, d) => { if (Find(d) is { } w) Native.WebKit.webkit_web_view_go_forward(w.View); };
        // Destroying the widget raises its destroy signal, so the bookkeeping is left to Destroyed
        // and not repeated here.
        onClose = (_, d) => { if (Find(d) is { } w) Gtk.gtk_widget_destroy(w.Top); };
        onPageClose = onClose;
        onDestroy = Destroyed;
        // Shows a window a page opened once WebKit says it is ready; the first window is shown by
        // Run instead.
        onReadyToShow = (_, d) => { if (Find(d) is { } w) Gtk.gtk_widget_show_all(w.Top); };
        onDraw = Draw;
        onDecide = Decide;
        onLoadChanged = LoadChanged;
        onLoadFailed = LoadFailed;
        onCreate = Create;
        onRequest = TakeRequests;
        onCleared = Cleared;
        onTick = Tick;
    }

    /// <summary>Shows the first window and runs GTK until the last window closes; the exit code.</summary>
    public int Run()
    {
        // Nothing native has been built yet at this point, so the method can simply leave with its
        // exit code.
        if (Gtk.gtk_init_check(IntPtr.Zero, IntPtr.Zero) == 0)
        {
            emit(new CompanionEvent(CompanionEvent.Failed, options.Url, "GTK could not open the display"));
            return ExitCodes.NoDisplay;
        }
        var css = Gtk.gtk_css_provider_new();
        Gtk.gtk_css_provider_load_from_data(css, Encoding.UTF8.GetBytes(BarLook.StyleSheet(options)), -1, IntPtr.Zero);
        // Added to the whole screen, so windows opened later are styled too. The rules find their
        // widgets by the names NewWindow gives them.
        Gtk.gtk_style_context_add_provider_for_screen(Gtk.gdk_screen_get_default(), css, Gtk.StylePriorityApplication);

        // Both cleared: a session of its own that starts empty and leaves nothing behind. Otherwise the shared
        // store, with what must go cleared before the page is asked for.
        context = options.Ephemeral ? Native.WebKit.webkit_web_context_new_ephemeral() : Native.WebKit.webkit_web_context_get_default();
        // Done before a page is asked for, so that the first request already carries the
        // languages.
        if (options.Languages.Count > 0)
        {
            // A list of UTF-8 texts that ends with a null, as GLib's string vectors do; copied by WebKit.
            var list = options.Languages.Select(l => Marshal.StringToCoTaskMemUTF8(l)).Append(IntPtr.Zero).ToArray();
            Native.WebKit.webkit_web_context_set_preferred_languages(context, list);
            // The closing null is in the list too; freeing a null pointer does nothing.
            foreach (var p in list) Marshal.FreeCoTaskMem(p);
        }
        // Builds the window without loading anything, so that clearing can come before the page.
        int first = NewWindow(IntPtr.Zero);
        Gtk.gtk_widget_show_all(windows[first].Top);
        // Clearing only cookies gives 256, only the cache 1 | 2 = 3, neither 0. With both, the
        // session is ephemeral and the mask goes unused.
        int clear = (options.ClearCookies ? Native.WebKit.Cookies : 0) | (options.ClearCache ? Native.WebKit.MemoryCache | Native.WebKit.DiskCache : 0);
        if (!options.Ephemeral && clear != 0)
        {
            var manager = Native.WebKit.webkit_web_context_get_website_data_manager(context);
            // The load is left to Cleared, which gets the window's number as its data and runs
            // once the loop below is turning.
            Native.WebKit.webkit_website_data_manager_clear(manager, clear, 0, IntPtr.Zero, Gtk.Fn(onCleared), first);
        }
        else Native.WebKit.webkit_web_view_load_uri(windows[first].View, options.Url);
        emit(new CompanionEvent(CompanionEvent.Started, options.Url));
        // Returns only after Destroyed has seen the last window go.
        Gtk.gtk_main();
        return ExitCodes.Closed;
    }

    /// <summary>Asks for every window to close (from any thread); the last one's closing ends the program.</summary>
    public void RequestClose() => Request("close");

    /// <summary>Brings the windows back in front of the program's (from any thread).</summary>
    public void RequestShow() => Request("show");

    /// <summary>
    /// The request is queued before the callback is registered, so the callback finds it. A request
    /// made before the loop starts waits until it runs.
    /// </summary>
    private void Request(string what)
    {
        requests.Enqueue(what);
        Gtk.g_idle_add(Gtk.Fn(onRequest), IntPtr.Zero);
    }

    /// <summary>
    /// Empties the whole queue, so a callback registered for a later request may find nothing left,
    /// which is harmless. The windows are copied to an array because destroying one runs Destroyed,
    /// which changes the table during the loop. Returning 0 removes this callback; each request
    /// registers its own.
    /// </summary>
    private int TakeRequests(IntPtr _)
    {
        while (requests.TryDequeue(out var r))
            foreach (var w in windows.Values.ToArray())
                if (r == "close") Gtk.gtk_widget_destroy(w.Top);
                else if (r == "show") Gtk.gtk_window_present(w.Top);
        return 0;
    }

    /// <summary>
    /// Finishes the asynchronous clearing and only then asks for the first page. If the window was
    /// closed in the meantime, Find gives null and nothing is loaded.
    /// </summary>
    private void Cleared(IntPtr manager, IntPtr result, IntPtr data)
    {
        Native.WebKit.webkit_website_data_manager_clear_finish(manager, result, IntPtr.Zero);
        if (Find(data) is { } w) Native.WebKit.webkit_web_view_load_uri(w.View, options.Url);
    }

    /// <summary>
    /// Null when the window has already left the table, so handlers must check the result.
    /// </summary>
    private Window? Find(IntPtr data) => windows.GetValueOrDefault((int)data);

    /// <summary>
    /// Builds a window with its bar and view, enters it in the table and returns its number. It
    /// neither shows the window nor loads a page: Run does both for the first, while WebKit does
    /// the loading and signals the showing for one made in Create. A zero argument means the first
    /// window; otherwise it is the view that opened this one.
    /// </summary>
    private int NewWindow(IntPtr related)
    {
        int id = ++nextId;
        var w = new Window();
        windows[id] = w;
        w.Top = Gtk.gtk_window_new(Gtk.WindowToplevel);
        Gtk.gtk_widget_set_name(w.Top, "miravon-survey");
        Gtk.gtk_window_set_title(w.Top, options.Title);
        if (options.FullScreen)
        {
            // Without a window manager (a kiosk's bare X) nothing honours the full-screen request: the window takes
            // the screen's size and corner itself.
            var screen = Gtk.gdk_screen_get_default();
            Gtk.gtk_window_set_default_size(w.Top, Gtk.gdk_screen_get_width(screen), Gtk.gdk_screen_get_height(screen));
            Gtk.gtk_window_move(w.Top, 0, 0);
            Gtk.gtk_window_fullscreen(w.Top);
        }
        else Gtk.gtk_window_set_default_size(w.Top, 1280, 800);
        Connect(w.Top, "destroy", onDestroy, id);

        var column = Gtk.gtk_box_new(Gtk.OrientationVertical, 0);
        Gtk.gtk_container_add(w.Top, column);
        if (options.NavigationBar)
        {
            var bar = Gtk.gtk_box_new(Gtk.OrientationHorizontal, 16);
            Gtk.gtk_widget_set_name(bar, "miravon-bar");
            if (options.Back) Gtk.gtk_box_pack_start(bar, w.Back = Button(Icon.Back, onBack, id), 0, 0, 0);
            if (options.Forward) Gtk.gtk_box_pack_start(bar, w.Forward = Button(Icon.Forward, onForward, id), 0, 0, 0);
            var title = Gtk.gtk_label_new(options.Caption.Length > 0 ? options.Caption : options.Title);
            Gtk.gtk_label_set_ellipsize(title, 3);
            // As the centre widget the title stays in the middle of the bar even when the buttons
            // on its two sides differ in number.
            Gtk.gtk_box_set_center_widget(bar, title);
            if (options.Close) Gtk.gtk_box_pack_end(bar, Button(Icon.Close, onClose, id), 0, 0, 0);
            Gtk.gtk_box_pack_start(column, bar, 0, 0, 0);
        }

        // WebKit requires the view handed back from its create signal to be related to the opener;
        // the relation also gives it the same session.
        w.View = related == IntPtr.Zero
            ? Native.WebKit.webkit_web_view_new_with_context(context)
            : Native.WebKit.webkit_web_view_new_with_related_view(related);
        // Parse has already refused colours that can't be read; white covers options made without
        // it.
        var bg = CompanionOptions.ParseColor(options.BackgroundColor) ?? (1, 1, 1);
        var rgba = new Native.WebKit.Rgba { Red = bg.r, Green = bg.g, Blue = bg.b, Alpha = 1 };
        Native.WebKit.webkit_web_view_set_background_color(w.View, ref rgba);
        // When off, scripts can't open windows without a user's action. A clicked link still can
        // ask for one, which is why Create handles the single-window case as well.
        Native.WebKit.webkit_settings_set_javascript_can_open_windows_automatically(Native.WebKit.webkit_web_view_get_settings(w.View), options.MultipleWindows ? 1 : 0);
        Connect(w.View, "decide-policy", onDecide, id);
        Connect(w.View, "load-changed", onLoadChanged, id);
        Connect(w.View, "load-failed", onLoadFailed, id);
        Connect(w.View, "create", onCreate, id);
        Connect(w.View, "close", onPageClose, id);
        Connect(w.View, "ready-to-show", onReadyToShow, id);
        // Expand and fill are on for the view and off for the bar, so the page gets all the height
        // the bar leaves.
        Gtk.gtk_box_pack_start(column, w.View, 1, 1, 0);
        // A view without history starts with its back and forward buttons disabled.
        UpdateButtons(w);
        return id;
    }

    /// <summary>
    /// The two signals carry different data: the drawing gets the icon's number, the click the
    /// window's.
    /// </summary>
    private IntPtr Button(Icon icon, WidgetFn clicked, int id)
    {
        var button = Gtk.gtk_button_new();
        var art = Gtk.gtk_drawing_area_new();
        Gtk.gtk_widget_set_size_request(art, 48, 48);
        Connect(art, "draw", onDraw, (int)icon);
        Gtk.gtk_container_add(button, art);
        Connect(button, "clicked", clicked, id);
        return button;
    }

    /// <summary>
    /// The handler must be one of the delegates held in the fields, because only a bare pointer to
    /// it is handed over.
    /// </summary>
    private static void Connect(IntPtr instance, string signal, Delegate handler, int data) =>
        Gtk.g_signal_connect_data(instance, signal, Gtk.Fn(handler), data, IntPtr.Zero, 0);

    /// <summary>
    /// Draws one icon, scaled to the shorter side and centred. On a 48 by 48 area the line is 4.8
    /// wide and the back arrow runs from (29.76, 11.52) to its tip at (17.28, 24) and out to
    /// (29.76, 36.48). Below 20 pixels the line keeps a width of 2.
    /// </summary>
    private int Draw(IntPtr widget, IntPtr cr, IntPtr data)
    {
        double w = Gtk.gtk_widget_get_allocated_width(widget), h = Gtk.gtk_widget_get_allocated_height(widget);
        double s = Math.Min(w, h), cx = w / 2, cy = h / 2;
        Cairo.cairo_set_source_rgb(cr, foreground.r, foreground.g, foreground.b);
        Cairo.cairo_set_line_width(cr, Math.Max(2, s * 0.1));
        Cairo.cairo_set_line_cap(cr, Cairo.LineCapRound);
        Cairo.cairo_set_line_join(cr, Cairo.LineJoinRound);
        switch ((Icon)(int)data)
        {
            case Icon.Back:
            case Icon.Forward:
                // Forward is the back arrow mirrored about the centre: the sign flips the
                // horizontal offsets, moving the tip from 17.28 to 30.72 in a 48 pixel area.
                double d = (Icon)(int)data == Icon.Back ? 1 : -1;
                Cairo.cairo_move_to(cr, cx + d * s * 0.12, cy - s * 0.26);
                Cairo.cairo_line_to(cr, cx - d * s * 0.14, cy);
                Cairo.cairo_line_to(cr, cx + d * s * 0.12, cy + s * 0.26);
                break;
            case Icon.Close:
                // Two separate strokes make the cross; the second move lifts the pen so that their
                // ends are not joined.
                Cairo.cairo_move_to(cr, cx - s * 0.22, cy - s * 0.22);
                Cairo.cairo_line_to(cr, cx + s * 0.22, cy + s * 0.22);
                Cairo.cairo_move_to(cr, cx + s * 0.22, cy - s * 0.22);
                Cairo.cairo_line_to(cr, cx - s * 0.22, cy + s * 0.22);
                break;
        }
        Cairo.cairo_stroke(cr);
        return 0;
    }

    /// <summary>
    /// Returning 0 leaves the decision to WebKit's default; returning 1 says it has been settled
    /// here, so the ignore call must come before it. An address that isn't followed is reported
    /// with its full text, as a custom scheme or as refused.
    /// </summary>
    private int Decide(IntPtr view, IntPtr decision, int type, IntPtr data)
    {
        // Other decisions, such as those about a response, have no navigation action to read.
        if (type != Native.WebKit.NavigationAction && type != Native.WebKit.NewWindowAction) return 0;
        var action = Native.WebKit.webkit_navigation_policy_decision_get_navigation_action(decision);
        var uri = Native.WebKit.Text(Native.WebKit.webkit_uri_request_get_uri(Native.WebKit.webkit_navigation_action_get_request(action)));
        var choice = AddressRule.Choose(uri);
        if (choice == AddressRule.Navigation.Follow) return 0;
        Native.WebKit.webkit_policy_decision_ignore(decision);
        emit(new CompanionEvent(choice == AddressRule.Navigation.Report ? CompanionEvent.CustomScheme : CompanionEvent.Refused, uri));
        return 1;
    }

    /// <summary>
    /// Runs at several stages of a load. The address and the buttons are refreshed at each, while
    /// events go out only at the commit and the end.
    /// </summary>
    private void LoadChanged(IntPtr view, int loadEvent, IntPtr data)
    {
        if (Find(data) is not { } w) return;
        w.Uri = Native.WebKit.Text(Native.WebKit.webkit_web_view_get_uri(view));
        // From the commit on, the view's address is the new page's (before it, still the old one's).
        if (loadEvent == Native.WebKit.LoadCommitted) emit(new CompanionEvent(CompanionEvent.PageStarted, w.Uri));
        else if (loadEvent == Native.WebKit.LoadFinished)
        {
            emit(new CompanionEvent(CompanionEvent.PageFinished, w.Uri));
            if (options.Screenshot.Length > 0 && framesLeft < 0)
            {
                framesLeft = FramesBeforeScreenshot;
                // Attached to the top window, so Tick receives that widget and pictures the bar
                // along with the page.
                Gtk.gtk_widget_add_tick_callback(w.Top, Gtk.Fn(onTick), data, IntPtr.Zero);
            }
        }
        UpdateButtons(w);
    }

    /// <summary>
    /// WebKit owns the error, so it is read and not freed. Returning 0 lets WebKit show its own
    /// error page, and the end of the load is still signalled afterwards: a PageFinished can follow
    /// a PageError.
    /// </summary>
    private int LoadFailed(IntPtr view, int loadEvent, IntPtr uri, IntPtr error, IntPtr data)
    {
        emit(new CompanionEvent(CompanionEvent.PageError, Native.WebKit.Text(uri), Gtk.ErrorMessage(error)));
        return 0;
    }

    private IntPtr Create(IntPtr view, IntPtr action, IntPtr data)
    {
        var uri = Native.WebKit.Text(Native.WebKit.webkit_uri_request_get_uri(Native.WebKit.webkit_navigation_action_get_request(action)));
        if (!options.MultipleWindows)
        {
            // One window only: the page's new window opens in the window it came from.
            if (uri.Length > 0) Native.WebKit.webkit_web_view_load_uri(view, uri);
            // Null tells WebKit that no new window was made.
            return IntPtr.Zero;
        }
        // The address is not loaded here, because WebKit loads it into the returned view itself.
        // The window stays hidden until the ready-to-show signal.
        int id = NewWindow(view);
        emit(new CompanionEvent(CompanionEvent.WindowOpened, uri));
        return windows[id].View;
    }

    /// <summary>
    /// Counts down the frames, then takes the picture. From 30, the first 29 calls return 1 to be
    /// called again; the 30th reaches 0, saves the file, closes the windows and returns 0 to end
    /// the ticks.
    /// </summary>
    private int Tick(IntPtr widget, IntPtr clock, IntPtr data)
    {
        if (--framesLeft > 0) return 1;
        int width = Gtk.gtk_widget_get_allocated_width(widget), height = Gtk.gtk_widget_get_allocated_height(widget);
        var picture = Gtk.gdk_pixbuf_get_from_window(Gtk.gtk_widget_get_window(widget), 0, 0, width, height);
        if (picture == IntPtr.Zero)
            emit(new CompanionEvent(CompanionEvent.Screenshot, options.Screenshot, "the window could not be read"));
        else
        {
            if (Gtk.gdk_pixbuf_savev(picture, options.Screenshot, "png", IntPtr.Zero, IntPtr.Zero, out var error) != 0)
                emit(new CompanionEvent(CompanionEvent.Screenshot, options.Screenshot));
            else
            {
                // The message is copied into the event before the error that holds it is freed.
                emit(new CompanionEvent(CompanionEvent.Screenshot, options.Screenshot, Gtk.ErrorMessage(error)));
                Gtk.g_error_free(error);
            }
            Gtk.g_object_unref(picture);
        }
        // Comes after the picture's event, so that it goes out before the Closed event these calls
        // lead to.
        foreach (var w in windows.Values.ToArray()) Gtk.gtk_widget_destroy(w.Top);
        return 0;
    }

    /// <summary>
    /// The history can change with each load, so this runs again at every load stage. WebKit's 0 or
    /// 1 is passed straight on as the button's state.
    /// </summary>
    private void UpdateButtons(Window w)
    {
        if (w.Back != IntPtr.Zero) Gtk.gtk_widget_set_sensitive(w.Back, Native.WebKit.webkit_web_view_can_go_back(w.View));
        if (w.Forward != IntPtr.Zero) Gtk.gtk_widget_set_sensitive(w.Forward, Native.WebKit.webkit_web_view_can_go_forward(w.View));
    }

    /// <summary>
    /// Closing by button, page, request or finished picture ends up here. The window leaves the
    /// table before the count is read: of two windows, the first to go leaves 1 and is reported as
    /// WindowClosed, the second leaves 0, is reported as Closed and stops the loop. A repeated
    /// signal finds no entry and does nothing.
    /// </summary>
    private void Destroyed(IntPtr widget, IntPtr data)
    {
        int id = (int)data;
        if (!windows.Remove(id, out var w)) return;
        if (windows.Count > 0)
        {
            emit(new CompanionEvent(CompanionEvent.WindowClosed, w.Uri));
            return;
        }
        emit(new CompanionEvent(CompanionEvent.Closed, w.Uri));
        Gtk.gtk_main_quit();
    }
}
