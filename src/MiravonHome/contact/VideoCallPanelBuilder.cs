/*
 * Assembles the video call interface in code and hands back the VideoCallHandler that drives it.
 * Ensure looks for a live canvas and its handler, and falls through to Build when either is
 * missing. Build creates the panel first and then the handler on it, because the toggles made by
 * Row and Toggle bind straight to the handler's methods. Mark and Banner add the recording signs
 * and the end-of-call notices, which start hidden along with the panel. HideWhileActive and
 * FollowActive tie one object's visibility to another's through their enable and disable
 * callbacks.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>
/// Builds the call canvas, kept across scenes once made: the call panel "VideoCallPanel" (the clinician's picture over
/// the whole screen, the patient's own picture in a corner, the control rows of both layouts, the disconnected panel
/// and the recording marks) and the call-ended banners and pop-up the session's pages show.
/// </summary>
public static class VideoCallPanelBuilder
{
    public const string CanvasName = "VideoCallCanvas";
    private static readonly Color Night = Color.FromBytes(21, 24, 27);
    private static readonly Color Ink = Color.FromBytes(21, 24, 27);
    /// <summary>
    /// Face of a toggle while its first icon shows. Toggle swaps it for Off on a press, and ShowOn
    /// puts it back.
    /// </summary>
    private static readonly Color Control = new(0.32f, 0.35f, 0.4f, 0.85f);
    private static readonly Color Off = Color.FromBytes(197, 48, 48);
    private static readonly Color Red = Color.FromBytes(197, 48, 48);
    private static readonly Color Green = Color.FromBytes(15, 123, 79);

    /// <summary>The call canvas of the process; made on the first call of this.</summary>
    public static VideoCallHandler Ensure()
    {
        // The reference alone is not enough: it can still be set after the engine object behind it
        // has been destroyed, so IsAlive is asked as well.
        if (PersitantScriptForVideoPanel.instance is { } kept && EngineObject.IsAlive(kept))
        {
            // The canvas may live while the panel or its handler is not found; the null then leads
            // on to Build.
            var existing = Helper.Find(VideoCallHandler.PanelName)?.GetComponent<VideoCallHandler>();
            if (existing != null) return existing;
        }
        return Build();
    }

    private static VideoCallHandler Build()
    {
        var templates = Runtime.Current.Templates;
        // Build can run again in the same process when a canvas is gone, so the template is
        // registered only if its name is not yet taken.
        if (!templates.IsRegistered(VideoCallHandler.FisioCameraTemplate))
            templates.Register(VideoCallHandler.FisioCameraTemplate, () =>
            {
                var go = new GameObject(VideoCallHandler.FisioCameraTemplate);
                go.AddComponent<RectTransform>();
                var raw = go.AddComponent<RawImage>();
                raw.color = Color.white;
                // Fit shows the whole picture inside the tile, whereas the patient's small picture
                // below uses Fill to leave no empty edge in its frame.
                raw.scaleMode = RawImage.ScaleMode.Fit;
                raw.raycastTarget = false;
                return go;
            });

        var canvas = UiFactory.Canvas(CanvasName, 100);
        canvas.gameObject.AddComponent<PersitantScriptForVideoPanel>();
        var root = canvas.gameObject;

        // Anchors from zero to one with zero offsets stretch the panel over the whole canvas.
        var panel = UiFactory.Card(root, VideoCallHandler.PanelName, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Night, 0);
        panel.SetActive(false);
        // Child 0: what shows while no clinician picture covers it; the clinician's tile goes in at index 1.
        var waiting = UiFactory.Fill(panel, "WaitingForClinician");
        UiText.Label(waiting, "WaitingText", "VIDEOCALL_WAITING", 40, Color.white, TextAnchor.MiddleCenter, new Vector2(0, 0.5f), new Vector2(1, 0.5f),
            new Vector2(64, -64), new Vector2(-64, 64), "Waiting for your clinician…");

        // Made before the camera picture so that it lies behind it. The frame is 400 by 233 and
        // the picture 392 by 225, both inset from the top right corner, which leaves a white
        // border of 4 units on each side.
        var own = UiFactory.Card(panel, "PatientCameraFrame", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-64 - 400, -64 - 233), new Vector2(-64, -64), Color.white, 16);
        var camera = UiFactory.Anchored(panel, "PatientCamera", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-60 - 400, -60 - 233), new Vector2(-68, -68));
        var raw = camera.AddComponent<RawImage>();
        raw.scaleMode = RawImage.ScaleMode.Fill;
        raw.raycastTarget = false;

        var handler = panel.AddComponent<VideoCallHandler>();
        handler.canvasVideoCall = canvas;
        handler.patientCamera = camera;
        // The frame around the patient's picture goes and comes with it.
        camera.AddComponent<FollowActive>().other = own;

        // With size 112 the gap is 44.8 and the row 268.8 wide, so it runs from -136 to 132.8
        // around the panel's bottom centre.
        handler.buttons = Row(panel, "Buttons", handler, new Vector2(0.5f, 0), new Vector2(-136, 48), 112);
        // Its y range is -104 to -8 from the panel's bottom edge, so this row hangs entirely below
        // the panel rather than inside it.
        handler.buttons1 = Row(panel, "Buttons1", handler, new Vector2(0.5f, 0), new Vector2(-100, -104), 96);
        handler.buttons1.SetActive(false);

        var gone = UiFactory.Card(panel, "FisioDisconnected", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-480, -160), new Vector2(480, 160), Color.white, 24);
        UiText.Label(gone, "FisioDisconnectedText", "VIDEOCALL_DISCONNECTED", 40, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One,
            new Vector2(48, 112), new Vector2(-48, -24), "Your clinician has left the call.");
        var count = UiFactory.Label(gone, "Countdown", "3", 56, Ink, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-80, 16), new Vector2(80, 112));
        count.fontStyle = FontStyle.Bold;
        var skip = gone.AddComponent<SkipCountdown>();
        skip.countdown = count;
        // The wait for the clinician is over once the call ends: its text gives way to the panel's.
        gone.AddComponent<HideWhileActive>().other = waiting;
        gone.SetActive(false);
        handler.fisioDisconnected = gone;

        handler.recording = Mark(panel, "Recording", new Vector2(0, 1), new Vector2(64, -136), new Vector2(480, -64), true);
        handler.recording1 = Mark(panel, "Recording1", new Vector2(0, 1), new Vector2(8, -56), new Vector2(56, -8), false);

        // The banners hang from the canvas root and not from the panel, so they can be shown while
        // the panel is hidden.
        Banner(root, "VideoCallEndedBanner", false);
        Banner(root, "VideoCallEndedBannerMot", false);
        Banner(root, "VideoCallEndedBannerCard", false);
        Banner(root, "VideoCallEndedPopUp", true);
        return handler;
    }

    /// <summary>
    /// The from argument is the row's lower left corner measured from the anchor; the width holds
    /// two circles of the given size and one gap.
    /// </summary>
    private static GameObject Row(GameObject panel, string name, VideoCallHandler handler, Vector2 anchor, Vector2 from, float size)
    {
        float gap = size * 0.4f;
        var row = UiFactory.Anchored(panel, name, anchor, anchor, from, from + new Vector2(size * 2 + gap, size));
        Toggle(row, name + "Camera", 0, size, gap, CallArt.Camera(true), CallArt.Camera(false), handler.EnableVideo);
        Toggle(row, name + "Microphone", 1, size, gap, CallArt.Microphone(true), CallArt.Microphone(false), handler.EnableAudio);
        return row;
    }

    /// <summary>Shows a row's camera and microphone toggles as on (a call starts with both sent).</summary>
    internal static void ShowOn(GameObject? row)
    {
        // A missing row is accepted and nothing happens.
        if (row == null) return;
        foreach (var t in row.transform.Children)
        {
            // Passes over children without a SwichImage and those already showing their first
            // icon, since switching these would turn them to off. Only the look changes here; the
            // handler's methods are not called.
            if (t.gameObject.GetComponent<SwichImage>() is not { isSecond: true } swich) continue;
            swich.SwitchImage();
            if (t.gameObject.GetComponent<Image>() is { } image) image.color = Control;
        }
    }

    private static void Toggle(GameObject row, string name, int index, float size, float gap, string on, string off, Action act)
    {
        // For size 112, index 0 starts at 0 and index 1 at 156.8, ending at 268.8, exactly the
        // row's width.
        float x = index * (size + gap);
        var circle = UiFactory.Card(row, name, Vector2.Zero, Vector2.Zero, new Vector2(x, 0), new Vector2(x + size, size), Control, size / 2);
        var image = circle.GetComponent<Image>()!;
        var onIcon = Icon(circle, "On", on, size);
        var offIcon = Icon(circle, "Off", off, size);
        offIcon.SetActive(false);
        var swich = circle.AddComponent<SwichImage>();
        swich.firstObject = onIcon;
        swich.secondObject = offIcon;
        var button = circle.AddComponent<Button>();
        button.targetGraphic = image;
        // The action runs before the icon changes, so an exception from it leaves the look as it
        // was. The colour is chosen last because it reads isSecond after the switch.
        button.onClick.AddListener(() =>
        {
            act();
            swich.SwitchImage();
            image.color = swich.isSecond ? Off : Control;
        });
    }

    private static GameObject Icon(GameObject parent, string name, string svg, float size)
    {
        // The margin scales with the circle: at size 112 it is 24.64 on each side, leaving an icon
        // of 62.72.
        float m = size * 0.22f;
        var go = UiFactory.Anchored(parent, name, Vector2.Zero, Vector2.One, new Vector2(m, m), new Vector2(-m, -m));
        var image = go.AddComponent<SvgImage>();
        image.raycastTarget = false;
        image.LoadSvg(svg);
        return go;
    }

    private static GameObject Mark(GameObject panel, string name, Vector2 anchor, Vector2 min, Vector2 max, bool withText)
    {
        // Half the height as corner radius gives round ends; the 48 by 48 mark without text
        // becomes a full circle.
        var mark = UiFactory.Card(panel, name, anchor, anchor, min, max, new Color(0, 0, 0, 0.6f), (max.Y - min.Y) / 2);
        float h = max.Y - min.Y;
        // The dot is a square of 0.7 times the height, centred vertically. At height 72 it spans x
        // 10.8 to 61.2, clear of the text, which starts at 72.
        var dot = UiFactory.Anchored(mark, name + "Dot", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(h * 0.15f, -h * 0.35f), new Vector2(h * 0.85f, h * 0.35f));
        var svg = dot.AddComponent<SvgImage>();
        svg.raycastTarget = false;
        svg.LoadSvg(CallArt.RecordDot);
        if (withText)
            UiText.Label(mark, name + "Text", "VIDEOCALL_RECORDING", 32, Color.white, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One,
                new Vector2(h, 0), new Vector2(-24, 0), "Recording");
        mark.SetActive(false);
        return mark;
    }

    private static void Banner(GameObject root, string name, bool popUp)
    {
        // The pop-up's holder dims the whole canvas behind a centred card; a banner's holder is
        // only a strip of 1520 by 224, 40 below the top edge, which its card fills.
        var holder = popUp
            ? UiFactory.Card(root, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0.08f, 0.1f, 0.14f, 0.6f), 0)
            : UiFactory.Anchored(root, name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-760, -264), new Vector2(760, -40));
        var card = popUp
            ? UiFactory.Card(holder, name + "Face", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-560, -200), new Vector2(560, 200), Color.white, 24)
            : UiFactory.Card(holder, name + "Face", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Color.white, 24);
        var ended = holder.AddComponent<VideoCallEnded>();
        ended.videocallEndedBanner = card;
        // These insets keep the text above the buttons, which are 96 high: in the pop-up they end
        // at 144 and the text starts at 176, in a banner at 120 and 128. Change them together with
        // y0.
        float textTop = popUp ? -48 : -24, textBottom = popUp ? 176 : 128;
        UiText.Label(card, name + "Text", "VIDEOCALL_ENDED", 40, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One,
            new Vector2(48, textBottom), new Vector2(-48, textTop), "The video call has ended.");
        float y0 = popUp ? 48 : 24;
        // Both buttons call the VideoCallEnded of this same holder, so each banner answers for
        // itself. They are 480 wide, with 32 between them around the card's centre.
        Pill(card, name + "Continue", "VIDEOCALL_CONTINUE", "Continue training", new Vector2(0.5f, 0), new Vector2(-496, y0), new Vector2(-16, y0 + 96), Theme.mainColor, ended.OnContinueWithTrainningClick);
        Pill(card, name + "Exit", "VIDEOCALL_EXIT", "Back to home", new Vector2(0.5f, 0), new Vector2(16, y0), new Vector2(496, y0 + 96), Color.FromBytes(222, 226, 230), ended.OnExitClick);
        holder.SetActive(false);
    }

    public static GameObject Pill(GameObject parent, string name, string key, string fallback, Vector2 anchor, Vector2 min, Vector2 max, Color fill, Action click)
    {
        var pill = UiFactory.Card(parent, name, anchor, anchor, min, max, fill, (max.Y - min.Y) / 2);
        var button = pill.AddComponent<Button>();
        button.targetGraphic = pill.GetComponent<Image>();
        button.onClick.AddListener(click);
        // The fill comes from the caller, so the text colour is worked out from it instead of
        // being fixed.
        var ink = Contrast.TextOn(fill, 32);
        var label = UiText.Label(pill, name + "Label", key, 32, ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-24, 0), fallback);
        label.fontStyle = FontStyle.Bold;
        // The size may drop from 32 to 28, which gives longer translations some room.
        label.FitSizeBetween(28, 32);
        return pill;
    }
}

/// <summary>Hides another object while this one is shown.</summary>
public class HideWhileActive : Component
{
    /// <summary>
    /// Assigned after the component is added, so a callback that runs earlier finds null and does
    /// nothing.
    /// </summary>
    public GameObject? other;
    protected override void OnEnable() => other?.SetActive(false);
    protected override void OnDisable() => other?.SetActive(true);
}

/// <summary>Shows and hides another object with this one.</summary>
public class FollowActive : Component
{
    public GameObject? other;
    protected override void OnEnable() => other?.SetActive(true);
    protected override void OnDisable() => other?.SetActive(false);
}
