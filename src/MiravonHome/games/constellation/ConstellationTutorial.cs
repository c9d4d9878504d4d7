using System.Collections;
using Platform.Ui;

namespace MiravonHome.Games.Constellation;

/// <summary>
/// The four-step how-to-play before every Constellation game: move the sight to every side, link the six stars of
/// Aquila with a circle round each star in turn, link the six of Camelopardalis, then the countdown; the card closes
/// 4 s (real time) after the last step opens. Practice links score nothing.
/// </summary>
public class ConstellationTutorial : Component
{
    public GameObject?[] popUps = Array.Empty<GameObject?>();
    /// <summary>Six hint circles, one round each star of the first practice constellation.</summary>
    public GameObject?[] circleMarkes = Array.Empty<GameObject?>();
    public ConstellationGameManager? gameMgr;
    public GameObject? howToPlay, tutorialPanel, startGame;
    public int popUpIndex;
    /// <summary>The four places the first step asks the sight to reach: right, left, up, down.</summary>
    public GameObject?[] reachMarks = Array.Empty<GameObject?>();
    public Sprite? reachedSprite;

    private bool closing;

    protected override void Update()
    {
        if (gameMgr == null || howToPlay == null || !howToPlay.activeSelf) return;
        if (gameMgr.initialized)
        {
            // Play has begun: the how-to-play's steps no longer run beside it.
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
                ShowCircles(gameMgr.markersDone);
                if (gameMgr.markersDone >= 6) popUpIndex = 2;
                break;
            case 2:
                gameMgr.Tutorial(2);
                if (gameMgr.markersDone >= 12) popUpIndex = 3;
                break;
            case 3:
                gameMgr.Tutorial(3);
                // One closing wait: the card goes 4 s after this step opens, however many frames it stays.
                if (!closing)
                {
                    closing = true;
                    StartRoutine(ResetGame());
                }
                break;
        }
    }

    /// <summary>The circle round the star to link now: circle k with k stars linked, none once all six are.</summary>
    private void ShowCircles(int done)
    {
        for (int i = 0; i < circleMarkes.Length; i++) circleMarkes[i]?.SetActive(i == done);
    }

    public IEnumerator ResetGame()
    {
        yield return new WaitForSecondsRealtime(4);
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
        ShowCircles(-1);
        howToPlay?.SetActive(false);
        gameMgr?.SkipTutorial();
    }
}
