using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// The six-box code input: one hidden text input whose characters are shown upper-cased, one per box; the sign-in
/// button is usable exactly when every box is filled. A wrong code rings the boxes in red over a pale red fill, so
/// the code typed still reads, shows the wrong-code mark (the input's third child) and gives the keyboard back to the
/// input with the whole code selected: the next keystroke starts again in the first box and clears the marks.
/// </summary>
public class CodeInputText : Component
{
    public static readonly Color OriginalColor = Color.FromBytes(255, 255, 255, 255);
    public static readonly Color WrongInputColor = Color.FromBytes(255, 60, 58, 255);
    /// <summary>The fill of a box while the code is marked wrong: the characters on it keep their contrast.</summary>
    public static readonly Color WrongFill = Color.FromBytes(255, 236, 235, 255);
    public bool IsMarkedWrong { get; private set; }

    public InputField? InputField;
    public List<GameObject> CodeContainers = new();
    public Button? ButtonToActivate;
    /// <summary>The box outline colour at rest and while the input has the focus.</summary>
    public Color RestOutline = Color.FromBytes(206, 212, 218);
    public Color FocusOutline = Color.FromBytes(0, 72, 234);

    public int charLimit => CodeContainers.Count;
    public string Text => InputField?.text ?? "";

    protected override void Start()
    {
        if (InputField == null)
        {
            Debug.LogError("Input field is null.");
            return;
        }
        InputField.characterLimit = charLimit;
        InputField.onValueChanged.AddListener(_ => { Show(); Validate(); });
        for (int i = 0; i < CodeContainers.Count; i++)
        {
            int k = i + 1;
            var detector = CodeContainers[i].GetComponent<OnPointerClickDetection>() ?? CodeContainers[i].AddComponent<OnPointerClickDetection>();
            detector.clickDetected += _ => Focus(k);
        }
        Show();
        Validate();
    }

    /// <summary>A click on box <paramref name="k"/> (1-based) focuses the input with the caret there or at the end.</summary>
    public void Focus(int k)
    {
        if (InputField == null) return;
        InputField.ActivateInputField();
        InputField.Select();
        InputField.caretPosition = Math.Min(k, InputField.text.Length);
    }

    public void Show()
    {
        if (InputField == null) return;
        var text = InputField.text.ToUpperInvariant();
        if (text != InputField.text) InputField.SetTextWithoutNotify(text);
        for (int i = 0; i < CodeContainers.Count && i < 6; i++)
        {
            var label = CodeContainers[i].GetComponentInChildren<Text>(true);
            if (label != null) label.text = i < text.Length ? text[i].ToString() : "";
        }
        if (IsMarkedWrong && text.Length != markedLength)
        {
            IsMarkedWrong = false;
            foreach (var box in Boxes()) box.color = OriginalColor;
            Mark(false);
        }
    }

    public void Validate()
    {
        if (ButtonToActivate != null) ButtonToActivate.interactable = Text.Length == charLimit;
    }

    private int markedLength;

    public void WrongCode()
    {
        IsMarkedWrong = true;
        markedLength = Text.Length;
        foreach (var box in Boxes()) box.color = WrongFill;
        Mark(true);
        // The sign-in button took the focus: the keyboard comes back to the code, all of it selected to be typed over.
        if (InputField != null)
        {
            InputField.ActivateInputField();
            InputField.Select();
            InputField.selectionAnchorPosition = 0;
            InputField.selectionFocusPosition = InputField.text.Length;
        }
    }

    protected override void Update()
    {
        // The box the next character goes into is outlined while the input has the focus.
        bool focused = InputField?.isFocused == true;
        for (int i = 0; i < CodeContainers.Count; i++)
        {
            var border = CodeContainers[i].GetComponentInChildren<ShapeGraphic>(true);
            if (border != null)
            {
                bool next = focused && i == Math.Min(Text.Length, charLimit - 1);
                border.outlineColor = IsMarkedWrong ? WrongInputColor : next ? FocusOutline : RestOutline;
                border.outlineThickness = IsMarkedWrong || next ? 4 : 2;
            }
        }
    }

    private Image? Box(int i) => i < CodeContainers.Count ? CodeContainers[i].GetComponent<Image>() : null;

    private IEnumerable<Image> Boxes() => CodeContainers.Select(c => c.GetComponent<Image>()).Where(i => i != null)!;

    private void Mark(bool shown)
    {
        if (transform.childCount > 2) transform.GetChild(2).gameObject.SetActive(shown);
    }
}
