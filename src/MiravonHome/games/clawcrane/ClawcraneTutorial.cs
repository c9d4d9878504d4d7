using System.Collections;
using Platform.Ui;

namespace MiravonHome.Games.Clawcrane;

/// <summary>
/// The three-step how-to-play before every Clawcrane game: move the claw to every side, catch the target toy three
/// times among seven toys (no points, no sound), then the countdown; the ticks and the card go 2 s (real time) after
/// the last step opens.
/// </summary>
public class ClawcraneTutorial : Component
{
    public GameObject?[] popUps = Array.Empty<GameObject?>();
    public GameObject?[] checkBoxes = Array.Empty<GameObject?>();
    public ClawcraneGameManager? gameMgr;
    public GameObject? howToPlay, tutorialPanel;
    public int popUpIndex;
    public bool doOnce;
    /// <summary>The four places the first step asks the claw to reach: right, left, up, down.</summary>
    public GameObject?[] reachMarks = Array.Empty<GameObject?>();
    public Sprite? reachedSprite;

    /// <summary>Whether the game page is up: while the guide before the game is still shown the card waits behind it.</summary>
    public static bool OnGamePage() => Base.instance?.guiMgr?.currentMenu?.m_CurrPageId is null or "gamePage";

    protected override void Update()
    {
        if (howToPlay?.transform.parent?.GetComponent<CanvasGroup>() is { } group)
        {
            bool shown = OnGamePage();
            group.alpha = shown ? 1 : 0;
            group.blocksRaycasts = group.interactable = shown;
            if (!shown) return;
        }
        if (gameMgr == null || howToPlay == null || !howToPlay.activeSelf) return;
        if (gameMgr.initialized)
        {
            // Play has begun: the how-to-play no longer moves the claw (play does, once a frame).
            ShowReach(false);
            howToPlay.SetActive(false);
            return;
        }
        for (int i = 0; i < popUps.Length; i++) popUps[i]?.SetActive(i == popUpIndex);
        switch (popUpIndex)
        {
            case 0:
                gameMgr.Tutorial(0);
                ShowReach(!gameMgr.movementDone);
                if (gameMgr.movementDone) popUpIndex = 1;
                break;
            case 1:
                ShowReach(false);
                gameMgr.Tutorial(1);
                for (int i = 0; i < checkBoxes.Length; i++)
                    if (gameMgr.repetition > i) checkBoxes[i]?.SetActive(true);
                if (checkBoxes.Length > 2 && checkBoxes[2] is { activeSelf: true }) popUpIndex = 2;
                break;
            case 2:
                gameMgr.Tutorial(2);
                // One pair of closing waits: the ticks and the card go 2 s after this step opens.
                if (!doOnce)
                {
                    doOnce = true;
                    StartRoutine(ResetImages());
                    StartRoutine(ResetGame());
                }
                break;
        }
    }

    public IEnumerator ResetImages()
    {
        yield return new WaitForSecondsRealtime(2);
        foreach (var c in checkBoxes) c?.SetActive(false);
    }

    public IEnumerator ResetGame()
    {
        yield return new WaitForSecondsRealtime(2);
        tutorialPanel?.SetActive(false);
    }

    private void ShowReach(bool shown)
    {
        if (gameMgr == null) return;
        for (int i = 0; i < reachMarks.Length && i < 4; i++)
        {
            if (reachMarks[i] is not { } mark) continue;
            bool met = i switch { 0 => gameMgr.movementRight, 1 => gameMgr.movementLeft, 2 => gameMgr.movementUp, _ => gameMgr.movementDown };
            mark.SetActive(shown);
            if (met && reachedSprite != null && mark.GetComponent<SpriteRenderer>() is { } r && r.sprite != reachedSprite) r.sprite = reachedSprite;
        }
    }

    /// <summary>The skip control: the how-to-play ends and the countdown starts.</summary>
    public void Skip()
    {
        ShowReach(false);
        foreach (var c in checkBoxes) c?.SetActive(false);
        howToPlay?.SetActive(false);
        gameMgr?.SkipTutorial();
    }
}
