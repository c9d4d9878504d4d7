using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Speech;

/// <summary>
/// The typed stand-in for speaking, kept across scenes: F4 opens a small field near the top of the window; the words
/// typed there go, on Return, through the same "OnResult" message as recognised speech; Escape closes the field.
/// It is how voice commands are given in languages the offline recogniser does not speak, and where no microphone is.
/// </summary>
public sealed class TypedSpeechField : Component
{
    public const KeyCode OpenKey = KeyCode.F4;

    private GameObject? panel;
    private Text? label;
    private string typed = "";

    public bool IsOpen => panel != null && panel.activeSelf;
    public string Typed => typed;

    public static TypedSpeechField CreateKept()
    {
        var canvas = UiFactory.Canvas("TypedSpeechCanvas", 1000);
        DontDestroyOnLoad(canvas.gameObject);
        var field = canvas.gameObject.AddComponent<TypedSpeechField>();
        var p = UiFactory.Child(canvas.rectTransform, "TypedSpeechPanel");
        var scaler = canvas.GetComponent<CanvasScaler>();
        if (scaler != null) scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        // Near the top, where it covers no screen's main action (those sit at the bottom).
        p.anchorMin = new Vector2(0.5f, 1f);
        p.anchorMax = new Vector2(0.5f, 1f);
        p.pivot = new Vector2(0.5f, 1f);
        p.sizeDelta = new Vector2(880, 112);
        p.anchoredPosition = new Vector2(0, -176);
        var bg = p.gameObject.AddComponent<Image>();
        bg.color = Graphics.Color.FromBytes(33, 37, 41, 235);
        bg.cornerRadius = 24;
        bg.raycastTarget = false;
        var t = UiFactory.Child(p, "TypedSpeechText");
        t.anchorMin = Vector2.Zero;
        t.anchorMax = Vector2.One;
        t.offsetMin = new Vector2(32, 0);
        t.offsetMax = new Vector2(-32, 0);
        var text = t.gameObject.AddComponent<Text>();
        text.fontSize = 40;
        text.color = Graphics.Color.white;
        text.alignment = TextAnchor.MiddleLeft;
        text.raycastTarget = false;
        text.supportRichText = false;
        field.panel = p.gameObject;
        field.label = text;
        p.gameObject.SetActive(false);
        return field;
    }

    public void Open()
    {
        typed = "";
        panel?.SetActive(true);
        Refresh();
    }

    public void Close() => panel?.SetActive(false);

    /// <summary>Sends what was typed as one recognised utterance and closes the field.</summary>
    public void Submit()
    {
        var words = typed.Trim();
        Close();
        SpeechHost.Deliver("OnResult", words);
        // As a recogniser that goes on listening after an utterance.
        if (SpeechHost.Listening) SpeechHost.Deliver("Status", "Ready");
    }

    protected internal override void Update()
    {
        if (!IsOpen)
        {
            if (Input.Input.GetKeyDown(OpenKey)) Open();
            return;
        }
        if (Input.Input.GetKeyDown(KeyCode.Escape)) { Close(); return; }
        if (Input.Input.GetKeyDown(KeyCode.Return)) { Submit(); return; }
        if (Input.Input.GetKeyDown(KeyCode.Backspace) && typed.Length > 0) typed = typed[..^1];
        foreach (var ch in Input.Input.inputString)
            if (!char.IsControl(ch)) typed += ch;
        Refresh();
    }

    private void Refresh()
    {
        if (label != null) label.text = "› " + (typed.Length > 0 ? typed : "…");
    }
}
