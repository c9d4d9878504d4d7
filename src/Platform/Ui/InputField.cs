/*
 * Keeps the edited string, a caret and a selection anchor, and shows the string through a separate
 * Text label. Gaining selection or a click starts an edit, OnUpdateSelected turns keys into
 * changes while it lasts, and DeactivateInputField ends it. Changes update the string and both
 * indices first, then the label, and only then raise onValueChanged, so listeners see a consistent
 * field. UpdateLabel masks passwords and lets VisiblePart choose which stretch of a long line
 * fits, recording its start in drawStart. InputCaret and IndexAt rely on that offset to convert
 * between label and text indices.
 */
using System.Numerics;
using System.Text;
using Platform.Graphics;
using Platform.Input;
using Platform.Scenes;
using UInput = Platform.Input.Input;

namespace Platform.Ui;

/// <summary>
/// A one-line (or multi-line) text entry. Selecting it starts editing; typed characters are checked against
/// the content type and the character limit; Return or keypad Enter ends a one-line edit (calling
/// <see cref="onEndEdit"/>), Escape ends it restoring the text it had before. Arrows, Home and End move the
/// caret, with Shift they extend the selection; Backspace and Delete remove; Ctrl+A, C, X and V work on the selection.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ISubmitHandler, IRectSizeListener
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin, Custom }
    /// <summary>
    /// SingleLine drops line breaks; MultiLineSubmit keeps pasted or assigned ones but Enter still
    /// submits; MultiLineNewline makes Enter insert one unless the field is read-only.
    /// </summary>
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }
    public enum CharacterValidation { None, Integer, Decimal, Alphanumeric, Name, EmailAddress }
    public enum InputType { Standard, AutoCorrect, Password }
    /// <summary>
    /// Returns the character to insert, which may differ from the one typed, or '\0' to refuse it.
    /// </summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);
    public class OnChangeEvent : UiEvent<string> { }
    public class SubmitEvent : UiEvent<string> { }

    private static readonly Ambient<string> clipboardValue = new(static () => "");
    /// <summary>
    /// Returned by reference so that copy and cut can assign straight into the ambient value that
    /// paste reads.
    /// </summary>
    private static ref string clipboard => ref clipboardValue.Value;

    public Text? textComponent;
    public Graphic? placeholder;
    private string m_Text = "";
    private ContentType m_ContentType = ContentType.Standard;
    public LineType lineType = LineType.SingleLine;
    private InputType m_InputType = InputType.Standard;
    /// <summary>Standard, auto-correct or password; switching it shows or masks the text at once.</summary>
    public InputType inputType { get => m_InputType; set { m_InputType = value; UpdateLabel(); } }
    public CharacterValidation characterValidation = CharacterValidation.None;
    /// <summary>
    /// Zero or less means no limit.
    /// </summary>
    public int characterLimit;
    public char asteriskChar = '*';
    /// <summary>
    /// Blink cycles per second; zero or less keeps the caret lit during an edit.
    /// </summary>
    public float caretBlinkRate = 0.85f;
    public int caretWidth = 2;
    public Color caretColor = Color.FromBytes(50, 50, 50);
    public Color selectionColor = Color.FromBytes(168, 206, 255, 192);
    /// <summary>
    /// Blocks typing, deleting, cutting and pasting, while moving the caret, copying and setting
    /// the text from code still work.
    /// </summary>
    public bool readOnly;
    public OnValidateInput? onValidateInput;
    public OnChangeEvent onValueChanged = new();
    public SubmitEvent onEndEdit = new();
    public SubmitEvent onSubmit = new();

    private bool focused;
    /// <summary>
    /// Both are gaps between characters of m_Text, from 0 to its length. Equal values mean no
    /// selection; otherwise the selection lies between them, and either one may be the larger.
    /// </summary>
    private int caretPos, anchorPos;
    /// <summary>
    /// The text when the edit began, which Escape puts back.
    /// </summary>
    private string originalText = "";
    private float blinkStart;
    private InputCaret? caret;

    public ContentType contentType
    {
        get => m_ContentType;
        set
        {
            m_ContentType = value;
            // a custom field keeps whatever input type and validation it was given
            if (value != ContentType.Custom)
                (inputType, characterValidation) = value switch
                {
                    ContentType.Autocorrected => (InputType.AutoCorrect, CharacterValidation.None),
                    ContentType.IntegerNumber => (InputType.Standard, CharacterValidation.Integer),
                    ContentType.DecimalNumber => (InputType.Standard, CharacterValidation.Decimal),
                    ContentType.Alphanumeric => (InputType.Standard, CharacterValidation.Alphanumeric),
                    ContentType.Name => (InputType.Standard, CharacterValidation.Name),
                    ContentType.EmailAddress => (InputType.Standard, CharacterValidation.EmailAddress),
                    ContentType.Password => (InputType.Password, CharacterValidation.None),
                    ContentType.Pin => (InputType.Password, CharacterValidation.Integer),
                    _ => (InputType.Standard, CharacterValidation.None),
                };
            // The restrictive types force a single line; Standard, Autocorrected and Custom leave
            // the line type as it was.
            if (value != ContentType.Custom && value != ContentType.Standard && value != ContentType.Autocorrected) lineType = LineType.SingleLine;
            UpdateLabel();
        }
    }

    public bool multiLine => lineType != LineType.SingleLine;
    public bool isFocused => focused;

    /// <summary>The text; setting it keeps only what the content type and the limit allow.</summary>
    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Rebuilds the value one character at a time, checking each against what has been accepted so
    /// far: with integer validation "12a3" becomes "123". Null counts as empty. A value equal to
    /// the current text only refreshes the label and raises no event.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (value == m_Text) { UpdateLabel(); return; }
        var sb = new StringBuilder();
        foreach (var ch in value)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            if (ch == '\n' && !multiLine) continue;
            var c = Validate(sb.ToString(), sb.Length, ch);
            if (c != '\0') sb.Append(c);
        }
        m_Text = sb.ToString();
        // The new text may be shorter, and an index past its end would break later Remove, Insert
        // and Substring calls.
        caretPos = Math.Min(caretPos, m_Text.Length);
        anchorPos = Math.Min(anchorPos, m_Text.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(m_Text);
    }

    /// <summary>
    /// Setting this also moves the anchor, which drops any selection, and restarts the blink so the
    /// caret is lit at once. The two selection properties below move one end each, so a selection
    /// can be built from code.
    /// </summary>
    public int caretPosition { get => caretPos; set { caretPos = anchorPos = Math.Clamp(value, 0, m_Text.Length); blinkStart = Time.unscaledTime; } }
    public int selectionAnchorPosition { get => anchorPos; set => anchorPos = Math.Clamp(value, 0, m_Text.Length); }
    public int selectionFocusPosition { get => caretPos; set => caretPos = Math.Clamp(value, 0, m_Text.Length); }
    public int selectionStart => Math.Min(caretPos, anchorPos);
    public int selectionEnd => Math.Max(caretPos, anchorPos);
    public bool hasSelection => caretPos != anchorPos;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        // Ends the edit while the field is being disabled, so onEndEdit still reports the text.
        if (focused) DeactivateInputField();
        base.OnDisable();
    }

    public void ActivateInputField()
    {
        if (focused || !IsInteractable()) return;
        // Set before the field is selected below, because OnSelect calls this method again and
        // must then stop at the guard.
        focused = true;
        originalText = m_Text;
        caretPos = anchorPos = m_Text.Length;
        if (m_Text.Length > 0) anchorPos = 0; // the whole text selected, ready to be replaced
        blinkStart = Time.unscaledTime;
        EnsureCaret();
        if (EventSystem.current.currentSelectedGameObject != gameObject) EventSystem.current.SetSelectedGameObject(gameObject);
    }

    public void DeactivateInputField()
    {
        // Enter and Escape end the edit and then clear the selection, which may come back here
        // through OnDeselect; this guard keeps onEndEdit to one call per edit.
        if (!focused) return;
        focused = false;
        anchorPos = caretPos;
        // With focused already false, this scrolls a long line back to its beginning.
        UpdateLabel();
        onEndEdit.Invoke(m_Text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // the caret goes where the finger is at once, in the part of the text shown when it went down
        if (focused) PlaceCaret(eventData.position);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (!focused) ActivateInputField();
        // Activation selects the whole text; placing the caret collapses that selection to the
        // clicked spot.
        PlaceCaret(eventData.position);
    }

    private void PlaceCaret(Vector2 screenPoint)
    {
        if (textComponent == null || m_Text.Length == 0) return;
        caretPosition = IndexAt(textComponent.rectTransform.ScreenToLocal(screenPoint));
        UpdateLabel();
    }

    public void OnSubmit(BaseEventData eventData)
    {
        // Covers a field that is selected but whose edit has ended, since selecting it again would
        // not be needed to resume.
        if (!focused) ActivateInputField();
    }

    /// <summary>
    /// Turns a point in the label's space into an index in m_Text. It first picks a line, then the
    /// gap nearest to the point on that line, and adds drawStart because the label may show only a
    /// later stretch.
    /// </summary>
    private int IndexAt(Vector2 local)
    {
        var ti = textComponent!.textInfo;
        if (ti.characterCount == 0) return 0;
        int best = m_Text.Length;
        int line = -1;
        for (int i = 0; i < ti.characterCount; i++)
        {
            var c = ti.characterInfo[i];
            // The first character sets the line as a fallback for points outside the text; a later
            // character whose height, widened by 1 on both sides, contains the point replaces it.
            if (local.Y <= c.topLeft.Y + 1 && local.Y >= c.bottomRight.Y - 1 || line < 0) line = c.lineNumber;
        }
        for (int i = 0; i < ti.characterCount && drawStart + i < m_Text.Length; i++)
        {
            var c = ti.characterInfo[i];
            if (c.lineNumber != line) continue;
            // The middle of a character decides: one starting at 20 with an advance of 10 gives
            // the gap before it for x = 24 and the gap after it for x = 26.
            if (local.X < c.topLeft.X + c.xAdvance / 2) return drawStart + i;
            best = drawStart + i + 1;
        }
        return Math.Min(best, m_Text.Length);
    }

    /// <summary>
    /// Handles one turn of keyboard input. Escape and a submitting Enter return early so that no
    /// other key acts on a finished edit; otherwise editing keys, shortcuts and typed characters
    /// are applied in that order.
    /// </summary>
    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused) return;
        bool shift = UInput.GetKey(KeyCode.LeftShift) || UInput.GetKey(KeyCode.RightShift);
        bool ctrl = UInput.GetKey(KeyCode.LeftControl) || UInput.GetKey(KeyCode.RightControl);
        if (UInput.GetKeyDown(KeyCode.Escape))
        {
            // Restored before the edit ends, so onEndEdit receives the old text; onValueChanged is
            // raised too if the text had changed.
            SetText(originalText, true);
            DeactivateInputField();
            EventSystem.current.SetSelectedGameObject(null);
            eventData.Use();
            return;
        }
        if (UInput.GetKeyDown(KeyCode.Return) || UInput.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (lineType == LineType.MultiLineNewline && !readOnly) Insert('\n');
            else
            {
                // onSubmit comes before onEndEdit, which DeactivateInputField raises.
                onSubmit.Invoke(m_Text);
                DeactivateInputField();
                EventSystem.current.SetSelectedGameObject(null);
                eventData.Use();
                return;
            }
        }
        if (Repeating(KeyCode.Backspace)) Backspace();
        if (Repeating(KeyCode.Delete)) ForwardDelete();
        if (Repeating(KeyCode.LeftArrow)) Move(caretPos - 1, shift);
        if (Repeating(KeyCode.RightArrow)) Move(caretPos + 1, shift);
        // Up and Down act as Home and End only in a one-line field.
        if (UInput.GetKeyDown(KeyCode.Home) || UInput.GetKeyDown(KeyCode.UpArrow) && !multiLine) Move(0, shift);
        if (UInput.GetKeyDown(KeyCode.End) || UInput.GetKeyDown(KeyCode.DownArrow) && !multiLine) Move(m_Text.Length, shift);
        if (ctrl && UInput.GetKeyDown(KeyCode.A)) { anchorPos = 0; caretPos = m_Text.Length; }
        if (ctrl && UInput.GetKeyDown(KeyCode.C) && inputType != InputType.Password) clipboard = SelectedText();
        if (ctrl && UInput.GetKeyDown(KeyCode.X) && !readOnly)
        {
            // A password can be cut out of the field but is not copied to the clipboard.
            if (inputType != InputType.Password) clipboard = SelectedText();
            DeleteSelection(true);
        }
        // Pasting goes through Insert for each character, so validation and the limit apply, the
        // first accepted one replaces the selection, and onValueChanged is raised for each one
        // accepted.
        if (ctrl && UInput.GetKeyDown(KeyCode.V) && !readOnly) foreach (var ch in clipboard) Insert(ch);
        // Skipped while Ctrl is held, so that a shortcut's letter is not typed as well.
        if (!ctrl && !readOnly)
        {
            foreach (var ch in UInput.inputString)
            {
                if (ch == '\b') { Backspace(); continue; }
                if (ch == '\r' || ch == '\n') continue; // Return arrives as a key
                if (char.IsControl(ch)) continue;
                Insert(ch);
            }
        }
        UpdateLabel(); // the caret may have moved out of the shown part
        eventData.Use();
    }

    // a held editing key repeats after a pause, as on a system keyboard
    private KeyCode repeatKey;
    /// <summary>
    /// Unscaled time at which the held key may act again.
    /// </summary>
    private float repeatNext;
    private const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    /// <summary>
    /// True on the press itself and then at intervals while the key stays down. Pressed at 10.0 s,
    /// it fires at 10.0, from 10.5, and then at least 0.05 s apart, at most once per call. One key
    /// is remembered, so pressing another takes the repeat over.
    /// </summary>
    private bool Repeating(KeyCode key)
    {
        float now = Time.unscaledTime;
        if (UInput.GetKeyDown(key)) { repeatKey = key; repeatNext = now + RepeatDelay; return true; }
        if (repeatKey != key || !UInput.GetKey(key)) return false;
        if (now < repeatNext) return false;
        repeatNext = now + RepeatInterval;
        return true;
    }

    private string SelectedText() => hasSelection ? m_Text.Substring(selectionStart, selectionEnd - selectionStart) : "";

    private void Move(int pos, bool extend)
    {
        pos = Math.Clamp(pos, 0, m_Text.Length);
        // Without Shift, an arrow collapses the selection to an end: with 2 to 6 selected and the
        // caret at 6, Left asks for 5 and lands on 2, while Right lands on 6.
        if (!extend && hasSelection) pos = pos < caretPos ? selectionStart : selectionEnd;
        caretPos = pos;
        if (!extend) anchorPos = pos;
        blinkStart = Time.unscaledTime;
    }

    /// <summary>
    /// Returns whether anything was removed, which tells Backspace and ForwardDelete that their
    /// keystroke is used up.
    /// </summary>
    private bool DeleteSelection(bool notify)
    {
        if (!hasSelection) return false;
        int s = selectionStart;
        m_Text = m_Text.Remove(s, selectionEnd - s);
        // Both indices move before UpdateLabel, which picks the visible part from the caret.
        caretPos = anchorPos = s;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(m_Text);
        return true;
    }

    private void Backspace()
    {
        if (readOnly) return;
        if (DeleteSelection(true)) return;
        if (caretPos == 0) return;
        m_Text = m_Text.Remove(caretPos - 1, 1);
        caretPos = anchorPos = caretPos - 1;
        Changed();
    }

    private void ForwardDelete()
    {
        if (readOnly) return;
        if (DeleteSelection(true)) return;
        if (caretPos >= m_Text.Length) return;
        m_Text = m_Text.Remove(caretPos, 1);
        Changed();
    }

    /// <summary>
    /// Works out the text without the selection first and stores nothing until the character is
    /// accepted, so a refusal leaves text and selection intact.
    /// </summary>
    private void Insert(char ch)
    {
        // pasted text passes here too: line breaks only where lines are allowed, no other control characters
        if (ch == '\r' || (ch == '\n' ? !multiLine : char.IsControl(ch))) return;
        bool hadSelection = hasSelection;
        string without = hadSelection ? m_Text.Remove(selectionStart, selectionEnd - selectionStart) : m_Text;
        int at = hadSelection ? selectionStart : caretPos;
        // The selection does not count: with a limit of 5 and two characters of "hello" selected,
        // three remain and the new one fits.
        if (characterLimit > 0 && without.Length >= characterLimit) return;
        // A custom validator replaces the built-in check rather than adding to it.
        char c = onValidateInput != null ? onValidateInput(without, at, ch) : Validate(without, at, ch);
        if (c == '\0') return;
        m_Text = without.Insert(at, c.ToString());
        caretPos = anchorPos = at + 1;
        Changed();
    }

    /// <summary>
    /// Call once text and caret are both final: listeners run last and may read or change the
    /// field.
    /// </summary>
    private void Changed()
    {
        blinkStart = Time.unscaledTime;
        UpdateLabel();
        onValueChanged.Invoke(m_Text);
    }

    /// <summary>The character to insert at <paramref name="pos"/>, or '\0' when the content type refuses it.</summary>
    protected char Validate(string text, int pos, char ch)
    {
        switch (characterValidation)
        {
            case CharacterValidation.None:
                return ch;
            case CharacterValidation.Integer:
            case CharacterValidation.Decimal:
                // A digit may not go in front of a leading minus: typing 3 at the start of "-5" is
                // refused.
                if (ch is >= '0' and <= '9') return pos == 0 && text.StartsWith('-') ? '\0' : ch;
                if (ch == '-' && pos == 0 && !text.Contains('-')) return ch;
                // one decimal separator; a comma from a local keyboard is taken as the point
                if (characterValidation == CharacterValidation.Decimal && (ch == '.' || ch == ',')
                    && !text.Contains('.') && !(pos == 0 && text.StartsWith('-'))) return '.';
                return '\0';
            case CharacterValidation.Alphanumeric:
                return char.IsLetterOrDigit(ch) ? ch : '\0';
            case CharacterValidation.Name:
                if (char.IsLetter(ch))
                {
                    // Only a space or the start of the text begins a word, so "john smith" becomes
                    // "John Smith" and "o'neil" becomes "O'neil".
                    bool wordStart = pos == 0 || text[pos - 1] == ' ';
                    return wordStart ? char.ToUpper(ch) : char.ToLower(ch);
                }
                // One apostrophe is allowed in the whole text, and it must follow a character
                // other than a space.
                if (ch == '\'' && pos > 0 && text[pos - 1] != ' ' && text[pos - 1] != '\'' && !text.Contains('\'')) return ch;
                if (ch == ' ' && pos > 0 && text[pos - 1] != ' ' && text[pos - 1] != '\'') return ch;
                return '\0';
            case CharacterValidation.EmailAddress:
                if (ch is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9') return ch;
                if (ch == '@') return text.Contains('@') ? '\0' : ch;
                if ("!#$%&'*+-/=?^_`{|}~".Contains(ch)) return ch;
                if (ch == '.')
                {
                    // A missing neighbour is replaced by a character that is not a dot, so only a
                    // dot next to another dot is refused.
                    char prev = pos > 0 ? text[pos - 1] : ' ';
                    char next = pos < text.Length ? text[pos] : '\n';
                    return prev != '.' && next != '.' ? ch : '\0';
                }
                return '\0';
        }
        return ch;
    }

    /// <summary>Shows the text again as the field's settings say (masked or plain).</summary>
    public void ForceLabelUpdate() => UpdateLabel();

    private void UpdateLabel()
    {
        if (textComponent != null)
        {
            textComponent.supportRichText = false;
            // The mask has one character per text character, so caret and selection indices fit
            // both.
            var shown = inputType == InputType.Password ? new string(asteriskChar, m_Text.Length) : m_Text;
            textComponent.text = VisiblePart(shown);
        }
        // The placeholder depends on the text alone, so it stays visible in an empty field even
        // during an edit.
        if (placeholder != null) placeholder.enabled = m_Text.Length == 0;
    }

    // A one-line field wider text than its label scrolls sideways: the label shows the characters from drawStart
    // on that fit, keeping the caret in view. Indices of the label are those of the text minus drawStart.
    private int drawStart;
    /// <summary>
    /// The label width VisiblePart last worked with. NaN is unequal to every number, so the check
    /// in LateUpdate succeeds until VisiblePart has run.
    /// </summary>
    private float shownForWidth = float.NaN;
    internal int DrawStart => drawStart;

    // the shown part depends on the label's width: it is chosen again when the field or its label is resized
    public void OnRectTransformDimensionsChange() => UpdateLabel();

    /// <summary>
    /// Catches a label whose width changed without the field's own size callback being raised.
    /// </summary>
    protected internal override void LateUpdate()
    {
        if (textComponent != null && textComponent.rectTransform.rect.width != shownForWidth) UpdateLabel();
    }

    /// <summary>
    /// Picks the stretch of a long line to show and moves drawStart to match. With a width of 50,
    /// advances of 10, eight characters and the caret at 8, drawStart goes from 0 to 3 and
    /// characters 3 to 7 show. After one Backspace there is room for one more on the left, so
    /// drawStart becomes 2.
    /// </summary>
    private string VisiblePart(string shown)
    {
        var label = textComponent!;
        float width = label.rectTransform.rect.width;
        shownForWidth = width;
        if (multiLine || width <= 0) { drawStart = 0; return shown; }
        var font = label.activeFont;
        // Measures with the bold face where the label has one, since its advances may differ.
        if (label.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic && font.bold != null) font = font.bold;
        float size = label.fontSize;
        float Adv(int i) => font.Advance(shown[i], size);
        float total = 0;
        for (int i = 0; i < shown.Length; i++) total += Adv(i);
        if (total <= width) { drawStart = 0; return shown; }
        int caret = focused ? Math.Clamp(caretPos, 0, shown.Length) : 0;
        if (!focused) drawStart = 0;
        drawStart = Math.Clamp(drawStart, 0, shown.Length);
        // The caret moved left of the shown part, so the line scrolls back to it.
        if (caret < drawStart) drawStart = caret;
        // the characters before the caret that fit
        float w = 0;
        for (int i = drawStart; i < caret; i++) w += Adv(i);
        // Drops characters from the left until those between drawStart and the caret fit.
        while (w > width && drawStart < caret) { w -= Adv(drawStart); drawStart++; }
        // take back characters on the left while there is room (after a deletion)
        int end = drawStart;
        float used = 0;
        while (end < shown.Length && used + Adv(end) <= width) { used += Adv(end); end++; }
        // Runs only when the end of the text is already shown; otherwise the line would scroll
        // with nothing to gain.
        while (end >= shown.Length && drawStart > 0 && used + Adv(drawStart - 1) <= width) { drawStart--; used += Adv(drawStart); }
        return shown.Substring(drawStart, Math.Max(0, end - drawStart));
    }

    private void EnsureCaret()
    {
        // Reuses the existing caret object and builds a new one only if it was destroyed. With no
        // label nothing is made, and the next activation tries again.
        if (textComponent == null || (caret != null && !caret.IsDestroyed)) return;
        var go = new GameObject("Caret");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(textComponent.transform, false);
        rt.Stretch();
        // Keeps a layout on the label from arranging the caret as content.
        go.AddComponent<LayoutElement>().ignoreLayout = true;
        caret = go.AddComponent<InputCaret>();
        caret.field = this;
        // Lets presses on the text reach the field instead of the caret drawn over it.
        caret.raycastTarget = false;
    }

    /// <summary>
    /// Lit for the first 60% of each cycle since the last caret action: at 0.85 cycles per second,
    /// about 0.71 s out of 1.18 s.
    /// </summary>
    internal bool CaretVisible => focused && (caretBlinkRate <= 0 || ((Time.unscaledTime - blinkStart) * caretBlinkRate * 2) % 2 < 1.2f);
}
