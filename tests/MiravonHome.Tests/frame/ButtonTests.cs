/*
 * Exercises the button components and the toast message in a headless runtime, which the
 * constructor makes anew because xUnit creates an instance of the class for each test. Objects
 * whose start-up depends on their fields, children or neighbours are put together inside
 * Runtime.Current.Construct(), and the checks follow once that block has ended. Pointer handlers
 * are called directly, and time passes only through Step, Steps and StepUntil, so no test waits
 * for real time.
 */
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Frame;
using MiravonHome.ExerciseScreens;
using Color = Platform.Graphics.Color;

namespace MiravonHome.Tests.Frame;

public class ButtonTests
{
    public ButtonTests() => Runtime.CreateHeadless();

    [Fact]
    public void Setting_command_adds_a_button_when_missing_and_replaces_the_previous_action()
    {
        // The object has no Button, so init leaves m_Button null; it is the first assignment to
        // command that adds one.
        var b = new GameObject("Loose").AddComponent<QXButton>();
        b.init();
        Assert.Null(b.m_Button);
        var calls = new List<string>();
        b.command = () => calls.Add("first");
        b.command = () => calls.Add("second");
        Assert.NotNull(b.GetComponent<Button>());
        b.m_Button!.onClick.Invoke();
        // Had the second assignment added a listener instead of replacing the first, the list
        // would hold "first" and "second".
        Assert.Equal(new[] { "second" }, calls);

        b.Interactable = false;
        Assert.False(b.m_Button.interactable);
        Assert.False(b.Interactable);
    }

    [Fact]
    public void A_standard_button_greys_to_its_colour_at_half_alpha_when_its_button_is_not_interactable()
    {
        StandardButton sb;
        SvgImage center;
        Button button;
        Text label;
        using (Runtime.Current.Construct())
        {
            var go = new GameObject("Start");
            button = go.AddComponent<Button>();
            var part = new GameObject("Center");
            part.transform.SetParent(go.transform, false);
            center = part.AddComponent<SvgImage>();
            label = new GameObject("Label").AddComponent<Text>();
            label.transform.SetParent(go.transform, false);
            label.color = Color.black;
            sb = go.AddComponent<StandardButton>();
            sb.center = center;
            sb.Text = label;
            sb.setColor = true;
            sb.CustomColor = Color.FromBytes(10, 20, 30);
        }
        // Half of 255 is 127.5, which is 128 as a byte; red, green and blue stay those of
        // CustomColor.
        Assert.Equal(Color.FromBytes(10, 20, 30, 128), sb._disabledColor);
        // The label was set to black above, so white shows that the start-up overrides the colour
        // of the text.
        Assert.Equal(Color.white, label.color);
        Runtime.Current.Step();
        Assert.Equal(Color.FromBytes(10, 20, 30), center.color);
        // The change is made on the Button and not on the StandardButton, which therefore has to
        // notice it by itself; the step below gives it one frame to do so.
        button.interactable = false;
        Runtime.Current.Step();
        Assert.Equal(Color.FromBytes(10, 20, 30, 128), center.color);
    }

    [Fact]
    public void A_custom_button_without_a_sprite_target_only_recolours_its_texts()
    {
        CustomButton cb;
        Text label;
        using (Runtime.Current.Construct())
        {
            var go = new GameObject("Custom");
            // The image is on the object but is not assigned to the CustomButton as a target, so
            // the label is all that can be checked for a colour.
            go.AddComponent<Image>();
            label = new GameObject("Label").AddComponent<Text>();
            label.transform.SetParent(go.transform, false);
            cb = go.AddComponent<CustomButton>();
            cb.focusedColor = Color.red;
            cb.defaultColor = Color.blue;
        }
        Assert.Equal(Color.blue, label.color);
        // No step follows the call, so the handler itself must recolour the text. The null
        // argument means that it must work without reading the event data.
        cb.OnPointerDown(null!);
        Assert.Equal(Color.red, label.color);
        cb.OnPointerUp(null!);
        Assert.Equal(Color.blue, label.color);
    }

    /// <summary>
    /// White is the neutral factor and leaves the colours as they are. With 0.5 the first colour
    /// (1, 0.5, 0, 1) becomes (0.5, 0.25, 0, 1) while pressed.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f)]
    public void A_shader_button_tints_its_private_material_by_the_pressed_colour(float r, float g, float b, float a)
    {
        ShaderButton sb;
        Image image;
        var shared = new Material("Gradient");
        shared.SetColor("_Color1", new Color(1, 0.5f, 0, 1));
        shared.SetColor("_Color2", new Color(0, 1, 1, 1));
        using (Runtime.Current.Construct())
        {
            var go = new GameObject("Shaded");
            image = go.AddComponent<Image>();
            image.material = shared;
            var button = go.AddComponent<Button>();
            var colors = button.colors;
            colors.pressedColor = new Color(r, g, b, a);
            button.colors = colors;
            sb = go.AddComponent<ShaderButton>();
        }
        sb.init();
        // The button must work on a material of its own; tinting the shared one would recolour
        // whatever else uses it.
        Assert.NotSame(shared, image.material);
        sb.OnPointerDown(null!);
        // Each channel is the product of the material's colour and the pressed colour. Blue is
        // written as 0 because the first colour has none, and alpha is 1 times a.
        Assert.Equal(new Color(1 * r, 0.5f * g, 0, a), image.material.GetColor("_Color1"));
        Assert.Equal(new Color(1, 0.5f, 0, 1), shared.GetColor("_Color1"));
        sb.OnPointerUp(null!);
        Assert.Equal(new Color(1, 0.5f, 0, 1), image.material.GetColor("_Color1"));
        Assert.Equal(new Color(0, 1, 1, 1), image.material.GetColor("_Color2"));
    }

    [Fact]
    public void A_toast_takes_the_colour_of_its_type_and_fades_out_and_destroys_itself_when_asked_to_close()
    {
        ToastMessage toast;
        Image bg, hitArea;
        using (Runtime.Current.Construct())
        {
            // HideOfflineWarning below is given no reference to the toast, so the name set here is
            // what ties the two together.
            var go = new GameObject("OFFLINE_WARNING");
            bg = go.AddComponent<Image>();
            new GameObject("Text").AddComponent<Text>().transform.SetParent(go.transform, false);
            var area = new GameObject("CloseArea");
            area.transform.SetParent(go.transform, false);
            hitArea = area.AddComponent<Image>();
            // The close area starts fully transparent, and the fade must not make it visible by
            // giving it the alpha of the background.
            hitArea.color = new Color(1, 1, 1, 0);
            toast = go.AddComponent<ToastMessage>();
        }
        toast.SetMessage("No connection", GUIMgr.ToastType.WARNING, false, 0);
        Assert.Equal(Colors.ToastWarning, bg.color);
        Assert.Equal("No connection", toast.message!.text);

        GUIMgr.HideOfflineWarning();
        Assert.True(toast.m_HaveToClose);
        // 16 steps of 0.02 s are 0.32 s, which must fall in the middle of the fade: the alpha has
        // dropped but is not yet 0. The rest has to finish within one more second.
        Runtime.Current.Steps(16, 0.02f);
        Assert.True(bg.color.a > 0 && bg.color.a < Colors.ToastWarning.a);
        Assert.Equal(0f, hitArea.color.a);
        Assert.True(Runtime.Current.StepUntil(() => toast.IsDestroyed, 1f, 0.02f));
        Assert.False(toast.m_HaveToClose);
        Assert.Null(GameObject.Find("OFFLINE_WARNING"));
    }

    [Fact]
    public void An_auto_closing_toast_starts_closing_after_its_delay()
    {
        ToastMessage toast;
        using (Runtime.Current.Construct())
        {
            var go = new GameObject("Toast");
            go.AddComponent<Image>();
            toast = go.AddComponent<ToastMessage>();
        }
        toast.SetMessage("Saved", GUIMgr.ToastType.SUCCESS, true, 2f);
        // 90 steps make 1.8 s, short of the 2 s delay, and 15 more make 2.1 s, just past it.
        // Neither check sits on 2 s itself, where the rounding of summed steps could decide the
        // result.
        Runtime.Current.Steps(90, 0.02f);
        Assert.False(toast.m_HaveToClose);
        Runtime.Current.Steps(15, 0.02f);
        Assert.True(toast.m_HaveToClose);
        Assert.True(Runtime.Current.StepUntil(() => toast.IsDestroyed, 1f, 0.02f));
    }
}
