/*
 * Drives switches, form fields and the on-screen keyboard helpers on a headless frame host, and
 * checks positions, colours, pictures and events. Box, Slider and Switch build the controls under
 * one shared canvas. The tests then call a component's methods or raise its events, step frames of
 * a sixtieth of a second and compare. The emulated keyboard is static state, which Dispose turns
 * off and resets before the host goes.
 */
using System.Numerics;
using MiravonHome.Frame;
using Platform.Graphics;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Frame;

public class TogglesAndInputsTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly FrameHost host = new();
    /// <summary>
    /// Field initialisers run in the order written, so the host above exists before the canvas is
    /// built. Keep this order.
    /// </summary>
    private readonly GameObject canvas = UiFactory.Canvas("Controls").gameObject;

    public void Dispose()
    {
        TouchScreenKeyboard.Emulated = false;
        TouchScreenKeyboard.Reset();
        host.Dispose();
    }

    private GameObject Box(GameObject parent, string name, float w, float h) =>
        UiFactory.Anchored(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h));

    /// <summary>
    /// Builds a 100 × 60 track with a 40 × 20 knob. The track is inactive while the component is
    /// added and filled in, so that it first becomes active with its direction and both rectangles
    /// set.
    /// </summary>
    private ToggleSlider Slider(bool horizontal = true)
    {
        var track = Box(canvas, "Track", 100, 60);
        var knob = Box(track, "Dot", 40, 20);
        track.SetActive(false);
        var s = track.AddComponent<ToggleSlider>();
        s.Horizontal = horizontal;
        s.BackRT = (RectTransform)track.transform;
        s.DotRT = (RectTransform)knob.transform;
        track.SetActive(true);
        return s;
    }

    /// <summary>
    /// The on ends are the track's length less the knob's and a padding of 6: 100 − 40 − 6 = 54
    /// across and 60 − 20 − 6 = 34 upwards. The other axis stays 0.
    /// </summary>
    [Theory]
    [InlineData(true, 6, 0, 54, 0)]
    [InlineData(false, 0, 26, 0, 34)]
    public void The_knobs_ends_follow_track_knob_and_padding(bool horizontal, float offX, float offY, float onX, float onY)
    {
        var s = Slider(horizontal);
        Assert.Equal(new Vector2(offX, offY), s.posOff);
        Assert.Equal(new Vector2(onX, onY), s.posOn);
    }

    [Fact]
    public void A_start_state_places_the_knob_at_once_and_a_switch_glides_it_there()
    {
        var s = Slider();
        s.setStartState(true);
        Assert.Equal(new Vector2(54, 0), s.DotRT!.anchoredPosition);
        host.Rt.Step(Frame);
        Assert.Equal(new Vector2(54, 0), s.DotRT.anchoredPosition); // no glide follows

        s.switchState();
        host.Rt.Step(Frame);
        float first = s.DotRT.anchoredPosition.X;
        Assert.InRange(first, 45, 46); // a sixth of the way: 54 − 48 × 10/60
        // Two seconds are ample for the glide. The range up to 6.1 allows for a knob that nears
        // its end without landing exactly on it.
        host.Rt.Steps(120, Frame);
        Assert.InRange(s.DotRT.anchoredPosition.X, 6, 6.1f);
        Assert.False(s.prevState);
    }

    /// <summary>
    /// The component under test is handed no references, so it has to find the knob and the two
    /// texts among the root's children. That makes the object names given here part of what is
    /// tested.
    /// </summary>
    private static (GameObject root, Transform knob, Text a, Text b) Switch(GameObject canvas, string first, string second)
    {
        var root = UiFactory.Anchored(canvas, "Switch", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(80, 40));
        var knob = new GameObject("Image").transform;
        knob.SetParent(root.transform, false);
        var a = UiFactory.Label(root, first, "A", 28, Color.black, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var b = UiFactory.Label(root, second, "B", 28, Color.black, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return (root, knob, a, b);
    }

    [Fact]
    public void A_clicked_switch_reverses_mid_travel_and_stops_at_its_end()
    {
        var (root, knob, upText, downText) = Switch(canvas, "UpText", "DownText");
        var t = root.AddComponent<ToggleClick>();
        // True stands for up: the knob goes to 11.6 without a frame being stepped, and the upper
        // text is the lit one.
        t.Redraw(true);
        Assert.Equal(11.6f, knob.localPosition.Y, 3);
        Assert.Equal((Palette.cyan, Palette.grey), (upText.color, downText.color));

        t.OnClick(); // down
        Assert.Equal((Palette.grey, Palette.cyan), (upText.color, downText.color));
        // 8 units in 6 frames is 80 units a second. The whole way from 11.6 to −11.6 is 23.2
        // units, about 17 frames, so the next click comes in mid travel.
        host.Rt.Steps(6, Frame); // 8 units down
        Assert.Equal(11.6f - 8, knob.localPosition.Y, 2);
        t.OnClick(); // up again while travelling
        host.Rt.Steps(3, Frame);
        Assert.Equal(11.6f - 4, knob.localPosition.Y, 2);
        // 60 frames would be enough for 80 units, while only 4 are left, so this shows that the
        // knob stops at its end and doesn't run past it.
        host.Rt.Steps(60, Frame);
        Assert.Equal(11.6f, knob.localPosition.Y, 3);
        Assert.Equal(0, knob.localPosition.X);
    }

    [Fact]
    public void The_horizontal_switch_lights_its_chosen_side_white()
    {
        var (root, knob, left, right) = Switch(canvas, "LeftText", "RightText");
        var t = root.AddComponent<ToggleHorClick>();
        // Here true stands for the left side, at −11.6, and the chosen text turns white where the
        // vertical switch uses cyan.
        t.Redraw(true);
        Assert.Equal(-11.6f, knob.localPosition.X, 3);
        Assert.Equal((Color.white, Palette.grey), (left.color, right.color));
        t.OnClick();
        host.Rt.Steps(60, Frame);
        Assert.Equal(11.6f, knob.localPosition.X, 3);
        Assert.Equal((Palette.grey, Color.white), (left.color, right.color));
    }

    [Fact]
    public void The_fix_button_flips_its_parents_toggle_and_the_toggle_tells_its_listeners()
    {
        var parent = Box(canvas, "Remember", 200, 40);
        var toggle = parent.AddComponent<Toggle>();
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(heard.Add);
        var child = Box(parent, "Label", 100, 40);
        var button = child.AddComponent<Button>();
        child.AddComponent<ToggleFix>();
        // The clicks come after a frame, which gives ToggleFix the chance to start first.
        host.Rt.Step(Frame);
        button.onClick.Invoke();
        button.onClick.Invoke();
        // The toggle starts off, so the two clicks must be heard as true and then false, once
        // each.
        Assert.Equal(new[] { !false, false }, heard);
    }

    /// <summary>
    /// The picture goes with the type after the flip: a field that becomes Password shows
    /// "visible", one that becomes Standard "notVisible". A field of another type keeps both its
    /// type and its picture.
    /// </summary>
    [Theory]
    [InlineData(InputField.InputType.Standard, InputField.InputType.Password, "visible")]
    [InlineData(InputField.InputType.Password, InputField.InputType.Standard, "notVisible")]
    [InlineData(InputField.InputType.AutoCorrect, InputField.InputType.AutoCorrect, "start")]
    public void The_eye_flips_a_password_field_and_shows_its_picture(InputField.InputType from, InputField.InputType to, string picture)
    {
        var go = Box(canvas, "Password", 300, 60);
        var field = go.AddComponent<InputField>();
        field.inputType = from;
        var pass = go.AddComponent<ShowPass>();
        var eye = Box(canvas, "Eye", 40, 40);
        var image = eye.AddComponent<Image>();
        var tex = new Texture2D(2, 2);
        // Each call makes a new sprite, so Assert.Same can tell the three pictures apart although
        // they share one texture.
        Sprite Pic() => Sprite.Create(tex, new RectF(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 100);
        var pictures = new Dictionary<string, Sprite> { ["visible"] = Pic(), ["notVisible"] = Pic(), ["start"] = Pic() };
        image.sprite = pictures["start"];
        var icon = eye.AddComponent<SwichIcon>();
        (icon.visible, icon.notVisible, icon.showPass) = (pictures["visible"], pictures["notVisible"], pass);
        icon.Switch();
        Assert.Equal(to, field.inputType);
        Assert.Same(pictures[picture], image.sprite);
    }

    /// <summary>
    /// One field a character short of the minimum of 6 is enough to keep the button unusable, as
    /// the first row shows.
    /// </summary>
    [Theory]
    [InlineData("abcdef", "12345", false)]
    [InlineData("abcdef", "123456", true)]
    [InlineData("", "", false)]
    public void The_form_button_waits_for_every_field_to_be_long_enough(string a, string b, bool usable)
    {
        InputField Field(string name, string text)
        {
            var f = Box(canvas, name, 300, 60).AddComponent<InputField>();
            f.text = text;
            return f;
        }
        var button = Box(canvas, "Login", 200, 60);
        // The button stays inactive until the gate has its minimum, fields and toggle. The result
        // is read right after activation, with no frame in between.
        button.SetActive(false);
        var b1 = button.AddComponent<Button>();
        var remember = Box(canvas, "Remember", 40, 40).AddComponent<Toggle>();
        // Starts out disabled and is expected enabled in every row, so the gate frees this toggle
        // whatever the length of the fields.
        remember.interactable = false;
        var gate = button.AddComponent<InputValid>();
        gate.minInput = 6;
        gate.inputFields.Add(Field("User", a));
        // The second field goes into the other list, so the first row passes only if this list is
        // checked as well.
        gate.tmpinputFields.Add(Field("Pass", b));
        gate.rememberMeToggle = remember;
        button.SetActive(true);
        Assert.Equal(usable, b1.interactable);
        Assert.True(remember.interactable);
    }

    [Fact]
    public void Enter_ends_the_edit_into_the_action_and_a_tap_elsewhere_does_not()
    {
        var go = Box(canvas, "Code", 300, 60);
        var field = go.AddComponent<InputField>();
        var bind = go.AddComponent<BindEnter>();
        int ran = 0;
        bind.method.AddListener(() => ran++);
        host.Rt.Step(Frame);

        field.onEndEdit.Invoke("typed"); // focus lost, no key
        Assert.Equal(0, ran);

        Input.Headless.PressKey(KeyCode.Return);
        // The key press needs a frame to reach the input state before the edit ends, as the end of
        // the edit alone does not run the action.
        host.Rt.Step(Frame);
        field.onEndEdit.Invoke("typed");
        Assert.Equal(1, ran);
        Input.Headless.ReleaseKey(KeyCode.Return);
        // With the key up and two frames gone, the earlier press must no longer count, so the
        // number of runs stays at 1.
        host.Rt.Step(Frame);
        host.Rt.Step(Frame);
        field.onEndEdit.Invoke("typed");
        Assert.Equal(1, ran);
    }

    [Fact]
    public void The_form_rises_with_the_keyboard_and_comes_back_and_typed_text_reaches_the_field()
    {
        TouchScreenKeyboard.Emulated = true;
        var form = new GameObject("Form");
        form.transform.position = new Vector3(100, 200, 3);
        var logo = new GameObject("Logo");
        logo.transform.position = new Vector3(100, 500, 0);
        var lift = form.AddComponent<MoveUpWithKeyboard>();
        lift.logo = logo;
        var field = Box(canvas, "Field", 300, 60).AddComponent<InputField>();
        var overlay = form.AddComponent<OverlayKeyboardMng>();
        overlay.InputField = field;
        // This frame runs while the form and logo still stand at their resting places, before the
        // keyboard opens.
        host.Rt.Step(Frame);

        overlay.ShowKeyboard();
        overlay.keyboard!.text = "Rossi";
        host.Rt.Step(Frame);
        // Both rise by 50, and the form's z goes from 3 to 0 while it is lifted.
        Assert.Equal(new Vector3(100, 250, 0), form.transform.position);
        Assert.Equal(new Vector3(100, 550, 0), logo.transform.position);
        Assert.Equal("Rossi", field.text);
        Assert.True(overlay.keyboard.multiline);

        overlay.HideKeyboard();
        host.Rt.Step(Frame);
        // The z of 3 is back as well, so the whole resting position has to be remembered; taking
        // 50 off the height would not be enough.
        Assert.Equal(new Vector3(100, 200, 3), form.transform.position);
        Assert.Equal(new Vector3(100, 500, 0), logo.transform.position);
    }
}
