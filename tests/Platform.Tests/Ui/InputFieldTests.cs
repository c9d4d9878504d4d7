/*
 * Exercises input fields through simulated clicks, typed text and key taps, checking both the
 * stored text and what the label shows, since masking and scrolling make them differ. The Field
 * helper builds a field and runs a step, after which a test clicks it to give it focus and only
 * then types. Unless a test says otherwise the field covers x 100 to 700 and y 100 to 180, so a
 * click at (400, 140) lands in its middle.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Input;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class InputFieldTests
{
    /// <summary>
    /// Builds the parts a field needs: a background image to hit, a stretched text label and a
    /// stretched placeholder. A limit of 0 leaves the length unrestricted. The closing step lets
    /// the new objects be set up and laid out before the test clicks at y + 40, the field's middle.
    /// </summary>
    private static InputField Field(UiTestKit kit, InputField.ContentType type, int limit = 0, float y = 100)
    {
        var bg = kit.ImageBox(kit.Root, "field", new RectF(100, y, 600, 80));
        var label = UiFactory.Child(bg.rectTransform, "Text");
        label.Stretch();
        var f = bg.gameObject.AddComponent<InputField>();
        f.textComponent = label.gameObject.AddComponent<Text>();
        var ph = UiFactory.Child(bg.rectTransform, "Placeholder");
        ph.Stretch();
        f.placeholder = ph.gameObject.AddComponent<Text>();
        f.contentType = type;
        f.characterLimit = limit;
        kit.Rt.Step();
        return f;
    }

    /// <summary>
    /// The rows show filtering that depends on what is already there. A minus is kept only at the
    /// start, a second @ and a doubled dot are dropped from an address, and a decimal comma becomes
    /// a dot unless a separator already exists, so "-3.1.4,5" ends as "-3.145".
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Standard, "Hi there, 3!", "Hi there, 3!")]
    [InlineData(InputField.ContentType.Password, "s3cr et", "s3cr et")]
    [InlineData(InputField.ContentType.EmailAddress, "ma rio@@clinic..it", "mario@clinic.it")]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a3-4", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, "-3.1.4,5", "-3.145")]
    [InlineData(InputField.ContentType.DecimalNumber, "2,5", "2.5")]
    [InlineData(InputField.ContentType.Pin, "12ab34", "1234")]
    public void Typing_keeps_what_the_content_type_allows(InputField.ContentType type, string typed, string expected)
    {
        var kit = new UiTestKit();
        var f = Field(kit, type);
        var changes = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        kit.Click(new Vector2(400, 140));
        Assert.True(f.isFocused);
        // One character goes in at a time, so each is judged against the text accepted so far, as
        // with real typing.
        foreach (var ch in typed) kit.Type(ch.ToString());
        Assert.Equal(expected, f.text);
        Assert.Equal(expected, changes.Last());
        // Masking affects only the label: f.text above still holds the real characters, while the
        // label shows one asterisk for each.
        bool masked = type is InputField.ContentType.Password or InputField.ContentType.Pin;
        Assert.Equal(masked ? new string('*', expected.Length) : expected, f.textComponent!.text);
        Assert.False(f.placeholder!.enabled);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    public void Return_or_keypad_enter_ends_the_edit_once(KeyCode key)
    {
        var kit = new UiTestKit();
        var f = Field(kit, InputField.ContentType.Standard);
        var ended = new List<string>();
        bool keyDownWhenEnded = false;
        // The key is sampled inside the listener because GetKeyDown is true only during the frame
        // of the press; reading it after Tap would be too late.
        f.onEndEdit.AddListener(t => { ended.Add(t); keyDownWhenEnded = Platform.Input.Input.GetKeyDown(key); });
        kit.Click(new Vector2(400, 140));
        kit.Type("Anna");
        kit.Tap(key);
        Assert.Equal(new[] { "Anna" }, ended);
        // listeners tell an edit ended by Return from one ended by a click elsewhere through the key of that frame
        Assert.True(keyDownWhenEnded);
        Assert.False(f.isFocused);
        // With the focus gone, further typing must leave the text alone.
        kit.Type("x");
        Assert.Equal("Anna", f.text);
    }

    [Fact]
    public void Caret_keys_selection_limit_and_escape()
    {
        var kit = new UiTestKit();
        var f = Field(kit, InputField.ContentType.Standard, limit: 6);
        kit.Click(new Vector2(400, 140));
        // Eight letters meet a limit of 6, so "gh" is dropped and the caret stands after "f".
        kit.Type("abcdefgh");
        Assert.Equal("abcdef", f.text);
        kit.Tap(KeyCode.LeftArrow);
        kit.Tap(KeyCode.LeftArrow);
        // Two steps left put the caret at 4, between "d" and "e". Backspace removes the "d" before
        // it and moves it to 3; Delete then removes the "e" after it and leaves the caret there.
        kit.Tap(KeyCode.Backspace);
        Assert.Equal("abcef", f.text);
        Assert.Equal(3, f.caretPosition);
        kit.Tap(KeyCode.Delete);
        Assert.Equal("abcf", f.text);
        // Shift has to be held across the Home tap so that the move selects "abc" rather than just
        // going to the start. Typing "Z" then replaces the selection.
        kit.In.PressKey(KeyCode.LeftShift);
        kit.Tap(KeyCode.Home);
        kit.In.ReleaseKey(KeyCode.LeftShift);
        kit.Type("Z");
        Assert.Equal("Zf", f.text);
        kit.Tap(KeyCode.Return);
        var ended = new List<string>();
        // Added after the first edit has ended, so the list records only the edit that Escape
        // cancels. That edit still raises onEndEdit, with the restored "Zf" and not the abandoned
        // "Q".
        f.onEndEdit.AddListener(ended.Add);
        kit.Click(new Vector2(400, 140));
        kit.Type("Q");
        kit.Tap(KeyCode.Escape);
        Assert.Equal("Zf", f.text);
        Assert.Equal(new[] { "Zf" }, ended);
    }

    [Fact]
    public void Text_pasted_from_a_multi_line_field_into_a_one_line_field_loses_its_line_breaks()
    {
        var kit = new UiTestKit();
        var notes = Field(kit, InputField.ContentType.Standard, y: 300);
        notes.lineType = InputField.LineType.MultiLineNewline;
        var name = Field(kit, InputField.ContentType.Standard);
        kit.Click(new Vector2(400, 340));
        kit.Type("Anna");
        // In a multi-line field Return inserts a line break and the edit goes on, unlike in the
        // one-line tests above.
        kit.Tap(KeyCode.Return);
        kit.Type("Rossi");
        Assert.Equal("Anna\nRossi", notes.text);
        // Control is pressed and released by hand because it must stay down while A selects the
        // text and C copies it. It is let go before the click so that the click is a plain one.
        kit.In.PressKey(KeyCode.LeftControl);
        kit.Tap(KeyCode.A);
        kit.Tap(KeyCode.C);
        kit.In.ReleaseKey(KeyCode.LeftControl);
        kit.Click(new Vector2(400, 140));
        Assert.True(name.isFocused);
        kit.In.PressKey(KeyCode.LeftControl);
        kit.Tap(KeyCode.V);
        kit.In.ReleaseKey(KeyCode.LeftControl);
        // The break is removed, not turned into a space.
        Assert.Equal("AnnaRossi", name.text);
    }

    [Fact]
    public void Switching_a_password_field_to_standard_shows_its_text_at_once()
    {
        var kit = new UiTestKit();
        var f = Field(kit, InputField.ContentType.Password);
        f.text = "s3cret";
        // No step runs between a change and its check in this test, so the label has to be
        // refreshed by the setters themselves.
        Assert.Equal("******", f.textComponent!.text);
        f.inputType = InputField.InputType.Standard;
        Assert.Equal("s3cret", f.textComponent.text);
        f.inputType = InputField.InputType.Password;
        Assert.Equal("******", f.textComponent.text);
        Assert.Equal(2, (int)f.inputType); // the kinds' numbers are kept by callers: standard 0, auto-correct 1, password 2
    }

    [Fact]
    public void A_one_line_field_scrolls_sideways_to_keep_the_caret_in_view()
    {
        var kit = new UiTestKit();
        var f = Field(kit, InputField.ContentType.EmailAddress);
        var label = f.textComponent!;
        const string address = "giovanna.marchetti-bellini.physio@clinica-riabilitazione.example.org";
        kit.Click(new Vector2(400, 140));
        kit.Type(address);
        Assert.Equal(address, f.text);
        // the end being typed is shown, on one line, with the caret inside the field
        Assert.True(label.text.Length < address.Length);
        // The shown text is the expected ending and the address the actual string: whatever the
        // label shows must be a suffix of the whole.
        Assert.EndsWith(label.text, address);
        Assert.Equal(1, label.textInfo.lineCount);
        // caretPosition counts in the whole text and the label holds only the part from DrawStart
        // on, so the difference is the caret's index within the label.
        var caret = label.CaretAt(f.caretPosition - f.DrawStart).pos;
        Assert.InRange(caret.X, label.rectTransform.rect.xMin, label.rectTransform.rect.xMax + 0.01f);
        // a click on the first shown character puts the caret before that character of the whole text
        int firstShown = f.DrawStart;
        // x = 103 is just inside the field's left edge at 100, over the first shown character.
        // DrawStart was read beforehand because the click may move the visible part.
        kit.Click(new Vector2(103, 140));
        Assert.Equal(firstShown, f.caretPosition);
        kit.Tap(KeyCode.Home);
        Assert.StartsWith(label.text, address);
        kit.Tap(KeyCode.End);
        Assert.EndsWith(label.text, address);
        kit.Tap(KeyCode.Return);
        Assert.StartsWith(label.text, address); // a field not being edited shows its beginning
        Assert.Equal(address, f.text);
        // taking it again by its first letters puts the caret there, not in the part the caret would scroll to
        kit.Click(new Vector2(103, 140));
        Assert.Equal(0, f.caretPosition);
        Assert.StartsWith(label.text, address);
    }

    [Fact]
    public void A_field_filled_before_its_layout_widened_it_shows_its_whole_text()
    {
        var kit = new UiTestKit();
        var f = Field(kit, InputField.ContentType.Standard);
        var box = f.GetComponent<RectTransform>()!;
        // 100 units are too narrow for the name, so the label can show only part of it while
        // f.text stays whole.
        box.sizeDelta = new Vector2(100, 80);
        f.text = "Anna Rossi";
        Assert.NotEqual("Anna Rossi", f.textComponent!.text);
        box.sizeDelta = new Vector2(600, 80); // as a layout group does on the next pass
        Assert.Equal("Anna Rossi", f.textComponent.text);
        f.text = "Anna Rossi Bianchi";
        // The label is stretched over the 600 unit field, so a sizeDelta of −500 leaves it 100
        // wide while the field itself doesn't change. This case is checked after a step, unlike
        // the widening above.
        f.textComponent.rectTransform.sizeDelta = new Vector2(-500, 0); // only the label narrows
        kit.Rt.Step();
        Assert.NotEqual("Anna Rossi Bianchi", f.textComponent.text);
        Assert.StartsWith(f.textComponent.text, "Anna Rossi Bianchi");
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit()
    {
        var kit = new UiTestKit();
        var f = Field(kit, InputField.ContentType.IntegerNumber);
        var ended = new List<string>();
        f.onEndEdit.AddListener(ended.Add);
        kit.Click(new Vector2(400, 140));
        kit.Type("42");
        // The point is far outside the field, so the click takes the focus away, and the edit must
        // end once with the typed text.
        kit.Click(new Vector2(1500, 900));
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "42" }, ended);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_pause()
    {
        var kit = new UiTestKit();
        var f = Field(kit, InputField.ContentType.Standard);
        kit.Click(new Vector2(400, 140));
        kit.Type("abcdefghijklmnopqrst");
        // The key stays down over many steps. Six steps make 0.1 s, 1/60 s each, enough for the
        // deletion on the press but not for a repeat: 20 letters become 19.
        kit.In.PressKey(KeyCode.Backspace);
        kit.Rt.Steps(6);            // 0.1 s: one deletion
        Assert.Equal(19, f.text.Length);
        kit.Rt.Steps(30);           // past the pause, repeating every 0.05 s
        // In the next 0.5 s between 2 and 9 more letters must go. The wide range shows that
        // repeating began without fixing the exact length of the pause.
        Assert.InRange(f.text.Length, 10, 17);
        kit.In.ReleaseKey(KeyCode.Backspace);
        // Half a second without the key must change nothing, so releasing it stops the repeat.
        int left = f.text.Length;
        kit.Rt.Steps(30);
        Assert.Equal(left, f.text.Length);
    }
}
