using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The pause dialog over the stretching or the exercise: continue, skip, restart, exit after a confirmation and, over
/// an exercise, a pain scale to continue or stop with. Its events go out in the name of the view it pauses. Children
/// by position: 0 the touch area around the dialog, 1 the main panel, 2 the pain scale, 3 the exit confirmation.
/// </summary>
public class PauseView : View
{
    /// <summary>The dialog's layout units are drawn at this scale on the 1920 × 1080 reference.</summary>
    public const float PanelScale = 2;
    public static readonly Vector2 StretchingPanel = new(480, 300);
    public static readonly Vector2 ExercisePanel = new(480, 385);
    public static readonly Color Grey = Color.FromBytes(0xE5, 0xE5, 0xE5);

    public GameObject? PainButton;
    public GameObject? infoText;
    public GameObject? infoButtons;
    public GameObject? buttonsPannel;
    /// <summary>The pain-scale buttons in scale order, named "button" and their index.</summary>
    public List<GameObject> buttons = new();
    public int currentPain;
    public Dictionary<string, Color> originalButtonColors = new();

    private GameObject? ChildAt(int i) => transform.childCount > i ? transform.GetChild(i).gameObject : null;

    public override void Enable(object[] data)
    {
        base.Enable(data);
        ChildAt(1)?.SetActive(true);
        ChildAt(2)?.SetActive(false);
        ChildAt(3)?.SetActive(false);
        bool stretching = data.Length > 0 && (data[0]?.ToString() ?? "").ToLowerInvariant().Contains("allungamento");
        PainButton?.SetActive(!stretching);
        if (ChildAt(1)?.GetComponent<RectTransform>() is { } panel) panel.sizeDelta = (stretching ? StretchingPanel : ExercisePanel) * PanelScale;
    }

    /// <summary>The view the dialog pauses: the first active sibling that is not the dialog itself.</summary>
    public GameObject? Paused()
    {
        var parent = transform.parent;
        if (parent == null) return null;
        foreach (var child in parent.Children)
            if (child.gameObject.activeSelf && !child.gameObject.name.ToLowerInvariant().Contains("pauseview")) return child.gameObject;
        return null;
    }

    private void Send(string path, params object[] data)
    {
        var sender = Paused();
        if (sender == null)
        {
            Debug.LogWarning("No paused view to send " + path + " for");
            return;
        }
        app?.Notify(path, sender, data);
    }

    public void OnContinue() => Send(CardioModuleNotification.PauseContinue);
    public void OnOutsideTouch() => Send(CardioModuleNotification.PauseContinue);
    public void OnSkip() => Send(CardioModuleNotification.PauseSkip);
    public void OnRestart() => Send(CardioModuleNotification.PauseRestart);
    public void OnConfirmExit() => Send(CardioModuleNotification.PauseExit);

    public void OnExit()
    {
        ChildAt(1)?.SetActive(false);
        ChildAt(3)?.SetActive(true);
    }

    public void OnExitBack()
    {
        ChildAt(1)?.SetActive(true);
        ChildAt(3)?.SetActive(false);
    }

    /// <summary>Opens the pain scale, remembering its buttons' colours first.</summary>
    public void OnPainScale()
    {
        SetOriginalButtonColors();
        ChildAt(1)?.SetActive(false);
        ChildAt(2)?.SetActive(true);
    }

    public void SetOriginalButtonColors()
    {
        originalButtonColors.Clear();
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].GetComponent<Image>() is { } image) originalButtonColors["button" + i] = image.color;
    }

    public void OnPainButtonClicked(GameObject button)
    {
        if (!button.name.StartsWith("button", StringComparison.Ordinal) ||
            !int.TryParse(button.name["button".Length..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int value))
        {
            Debug.LogWarning("Not a pain-scale button: " + button.name);
            return;
        }
        OnPainSelected(value, button.name);
    }

    public void OnPainSelected(int value, string name)
    {
        foreach (var b in buttons)
        {
            if (b.GetComponent<Image>() is not { } image) continue;
            image.color = b.name == name && originalButtonColors.TryGetValue(name, out var c) ? c : Grey;
        }
        currentPain = value;
        infoText?.SetActive(false);
        infoButtons?.SetActive(true);
        buttonsPannel?.SetActive(true);
    }

    public void OnContinueWithPain()
    {
        Send(CardioModuleNotification.ContinueWithPain, currentPain.ToString(System.Globalization.CultureInfo.InvariantCulture));
        back();
    }

    public void OnConfirmExitWithPain()
    {
        Send(CardioModuleNotification.PausePain, currentPain.ToString(System.Globalization.CultureInfo.InvariantCulture));
        back();
    }

    public void back()
    {
        currentPain = 0;
        infoText?.SetActive(true);
        infoButtons?.SetActive(false);
        buttonsPannel?.SetActive(false);
        foreach (var b in buttons)
            if (b.GetComponent<Image>() is { } image && originalButtonColors.TryGetValue(b.name, out var c)) image.color = c;
    }
}
