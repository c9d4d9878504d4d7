using System.Collections;
using Platform.Ui;

namespace MiravonHome.Games.Colors;

/// <summary>
/// The three-step how-to-play before every Colors game: move the hand to every side, press a practice sequence of
/// three on the small disk (no points), then the countdown; the card closes 2 s (real time) after the last step opens.
/// </summary>
public class ColorsTutorial : Component
{
    public GameObject?[] popUps = Array.Empty<GameObject?>();
    public ColorsGameManager? gameMgr;
    public GameObject? howToPlay, tutorialPanel, startGame;
    public int popUpIndex;
    /// <summary>The four places the first step asks the hand to reach: right, left, up, down.</summary>
    public GameObject?[] reachMarks = Array.Empty<GameObject?>();
    public Sprite? reachedSprite;

    private bool closing;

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
                gameMgr.Tutorial(1);
                if (gameMgr.tutorialFinished) popUpIndex = 2;
                break;
            case 2:
                gameMgr.Tutorial(2);
                // One closing wait: the card goes 2 s after this step opens, however many frames it stays.
                if (!closing)
                {
                    closing = true;
                    StartRoutine(ResetGame());
                }
                break;
        }
    }

    public IEnumerator ResetGame()
    {
        yield return new WaitForSecondsRealtime(2);
        startGame?.SetActive(true);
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
        howToPlay?.SetActive(false);
        gameMgr?.SkipTutorial();
    }
}
