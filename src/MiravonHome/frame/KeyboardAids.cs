using System.Numerics;
using Platform.Input;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Lifts its object (and a logo with it) by <see cref="offset"/> while the on-screen keyboard is shown.</summary>
public class MoveUpWithKeyboard : Component
{
    public float offset = 50;
    public GameObject? logo;
    public Vector3 startPos, endPos, startPosAvatar, endPosAvatar;

    protected override void Start()
    {
        startPos = transform.position;
        endPos = new Vector3(startPos.X, startPos.Y + offset, 0);
        if (logo != null)
        {
            startPosAvatar = logo.transform.position;
            endPosAvatar = new Vector3(startPosAvatar.X, startPosAvatar.Y + offset, 0);
        }
    }

    protected override void Update()
    {
        bool shown = TouchScreenKeyboard.visible;
        var want = shown ? endPos : startPos;
        if (transform.position == want) return;
        transform.position = want;
        if (logo != null) logo.transform.position = shown ? endPosAvatar : startPosAvatar;
    }
}

/// <summary>Opens the system's on-screen keyboard for a field and copies what is typed on it into the field.</summary>
public class OverlayKeyboardMng : Component
{
    public InputField? InputField;
    public TouchScreenKeyboard? keyboard;

    public void ShowKeyboard() => keyboard = TouchScreenKeyboard.Open("", TouchScreenKeyboardType.Default, true, true);

    public void HideKeyboard()
    {
        if (keyboard != null) keyboard.active = false;
    }

    protected override void Update()
    {
        if (keyboard is { active: true } && InputField != null) InputField.text = keyboard.text;
    }
}

/// <summary>Runs <see cref="method"/> when editing of the field on its object ends with Return or Enter.</summary>
public class BindEnter : Component
{
    public class ButtonClickedEvent : UiEvent { }

    public ButtonClickedEvent method = new();

    protected override void Start() => GetComponent<InputField>()?.onEndEdit.AddListener(_ =>
    {
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) method.Invoke();
    });
}

/// <summary>Keeps a form's button usable only while every field holds at least <see cref="minInput"/> characters.</summary>
public class InputValid : Component
{
    public int minInput;
    public List<InputField> inputFields = new();
    public List<InputField> tmpinputFields = new();
    public Toggle? rememberMeToggle;

    protected override void OnEnable() => CheckInput();

    public void CheckInput()
    {
        var button = GetComponent<Button>();
        if (rememberMeToggle != null) rememberMeToggle.interactable = true;
        if (button == null) return;
        button.interactable = inputFields.Concat(tmpinputFields).All(f => f == null || (f.text ?? "").Length >= minInput);
    }
}
