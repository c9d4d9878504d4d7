using System.Collections;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The perceived-effort scale of an oximetry run: a row of rating buttons on a panel that slides up when a rating
/// is asked and down again once it is given. A required prompt waits for a rating; an optional one closes after
/// 120 s without saving anything. The instance named "FatigueSelection" (the pause panel's) lets a rating allow or
/// block its skip button instead of raising intensity alerts.
/// </summary>
public class EffortFeedback : Component
{
    public const string FatigueSelectionName = "FatigueSelection";
    public const float HiddenHeight = -150;
    public const float SlideStep = 2.5f;
    public const float OptionalSeconds = 120;

    public GameObject? noFeedbackText;
    public GameObject? feedbackBubble;
    public Button? skipButton;
    public ButtonChoice? ShowScale;
    public O2RingPage? o2RingPage;
    public RectTransform? movableScale;
    public List<Button> feedbacknumbers = new();

    public bool isOptional;
    public bool anyButtonPressed;
    public bool askingEffort;
    public int effort = -1;
    public bool feedbackGiven;
    public float timeout;

    /// <summary>The open prompt timed out: nothing was rated, so nothing is saved.</summary>
    private bool timedOut;

    private bool IsFatigueSelection => gameObject.name == FatigueSelectionName;

    public void StartFeedback() => StartRoutine(AskForFeedback());

    public IEnumerator AskForFeedback()
    {
        if (askingEffort) yield break;
        askingEffort = true;
        timedOut = false;
        if (ShowScale != null)
        {
            ShowScale.allowFeedback = false;
            ShowScale.gameObject.SetActive(false);
        }
        noFeedbackText?.SetActive(false);

        while (movableScale != null && movableScale.anchoredPosition.Y < 0)
        {
            movableScale.anchoredPosition = new Vector2(movableScale.anchoredPosition.X, Math.Min(0, movableScale.anchoredPosition.Y + SlideStep));
            yield return null;
        }
        if (effort < 0) StartRoutine(Bubble());
        foreach (var b in feedbacknumbers) b.interactable = true;

        if (isOptional)
        {
            while (!anyButtonPressed)
            {
                timeout += Time.deltaTime;
                if (timeout > OptionalSeconds)
                {
                    timedOut = true;
                    anyButtonPressed = true;
                    break;
                }
                yield return null;
            }
        }
        else
        {
            while (!anyButtonPressed) yield return null;
        }

        yield return new WaitForSeconds(3);
        while (movableScale != null && movableScale.anchoredPosition.Y > HiddenHeight)
        {
            movableScale.anchoredPosition = new Vector2(movableScale.anchoredPosition.X, Math.Max(HiddenHeight, movableScale.anchoredPosition.Y - SlideStep));
            yield return null;
        }
        if (ShowScale != null && !(o2RingPage?.exerciseEnded ?? false)) ShowScale.gameObject.SetActive(true);
        if (!timedOut) o2RingPage?.SaveEffort(effort);
        ResetBorgRating();
    }

    private IEnumerator Bubble()
    {
        feedbackBubble?.SetActive(true);
        yield return new WaitForSeconds(10);
        feedbackBubble?.SetActive(false);
    }

    /// <summary>Records the rating of the button pressed and fills the scale up to it.</summary>
    public void SelectEffort(int tempEffort)
    {
        effort = tempEffort;
        anyButtonPressed = true;
        if (!IsFatigueSelection && feedbackBubble != null && feedbackBubble.activeSelf) feedbackBubble.SetActive(false);
        for (int i = 0; i < feedbacknumbers.Count; i++)
        {
            var b = feedbacknumbers[i];
            var colors = b.colors;
            colors.normalColor = i <= effort ? colors.selectedColor : colors.disabledColor;
            b.colors = colors;
            Markers(b, i == effort);
        }
        if (IsFatigueSelection)
        {
            if (tempEffort >= 3)
            {
                feedbackGiven = false;
                if (skipButton != null) skipButton.interactable = false;
                feedbackBubble?.SetActive(false);
            }
            else
            {
                noFeedbackText?.SetActive(false);
                feedbackBubble?.SetActive(true);
                if (skipButton != null) skipButton.interactable = true;
            }
            return;
        }
        var page = o2RingPage;
        if (page != null && page.isActiveAndEnabled && !page.exerciseEnded)
        {
            if (tempEffort < page.currentPhaseMinEffort) page.Alert("increaseIntensity");
            else if (tempEffort > page.currentPhaseMaxEffort) page.Alert("decreaseIntensity");
        }
        feedbackGiven = true;
    }

    public void SaveEffort() => o2RingPage?.SaveEffort(effort);

    /// <summary>Closes the scale: the buttons greyed out and not interactable, no prompt open.</summary>
    public void ResetBorgRating()
    {
        foreach (var b in feedbacknumbers)
        {
            var colors = b.colors;
            colors.normalColor = colors.disabledColor;
            b.colors = colors;
            b.interactable = false;
            Markers(b, false);
        }
        askingEffort = false;
        isOptional = false;
        anyButtonPressed = false;
        timeout = 0;
    }

    /// <summary>The pause panel's restart: the scale closed, the run's ratings forgotten, the hint back.</summary>
    public void ResetForRestart()
    {
        ResetBorgRating();
        o2RingPage?.ClearEffortList();
        noFeedbackText?.SetActive(true);
        feedbackBubble?.SetActive(false);
        feedbackGiven = false;
    }

    protected override void OnEnable()
    {
        var parent = transform.parent;
        if (parent != null && parent.childCount > 2) parent.GetChild(2).gameObject.SetActive(true);
        if (!IsFatigueSelection) return;
        feedbackGiven = false;
        foreach (var b in feedbacknumbers) b.interactable = true;
    }

    private static void Markers(Button b, bool shown)
    {
        for (int k = 0; k < 2 && k < b.transform.childCount; k++) b.transform.GetChild(k).gameObject.SetActive(shown);
    }
}
