using System.Collections;

namespace MiravonHome.Games.Water;

/// <summary>
/// The how-to-play before every Water game: turn the handle, top up a half-full glass to its mark, fill a glass of two
/// layers, then the countdown. Each glass done is ticked.
/// </summary>
public class WaterTutorial : Component
{
    public GameObject?[] popUps = Array.Empty<GameObject?>();
    public GameObject?[] checkBoxes = Array.Empty<GameObject?>();
    public WaterGameManager? gameMgr;
    public GameObject? howToPlay, tutorialPanel, startGame;
    public int popUpIndex;
    public bool doOnce;

    private bool closing;

    protected override void Update()
    {
        if (gameMgr == null || howToPlay == null || !howToPlay.activeSelf) return;
        for (int i = 0; i < popUps.Length; i++) popUps[i]?.SetActive(i == popUpIndex);
        switch (popUpIndex)
        {
            case 0:
                gameMgr.Tutorial(0);
                if (!doOnce)
                {
                    doOnce = true;
                    StartRoutine(ChangePopUp());
                }
                break;
            case 1:
                gameMgr.Tutorial(1);
                if (gameMgr.rightGlasses >= 1)
                {
                    Tick(0);
                    popUpIndex = 2;
                }
                break;
            case 2:
                gameMgr.Tutorial(2);
                if (gameMgr.rightGlasses >= 2)
                {
                    Tick(1);
                    popUpIndex = 3;
                }
                break;
            case 3:
                gameMgr.Tutorial(3);
                // The closing is armed once: the card goes 2.5 s after the last glass.
                if (!closing)
                {
                    closing = true;
                    StartRoutine(ResetGame());
                }
                break;
        }
    }

    private void Tick(int i)
    {
        if (i < checkBoxes.Length) checkBoxes[i]?.SetActive(true);
    }

    public IEnumerator ChangePopUp()
    {
        yield return new WaitForSecondsRealtime(4);
        if (popUpIndex == 0) popUpIndex = 1;
    }

    public IEnumerator ResetGame()
    {
        yield return new WaitForSecondsRealtime(2.5f);
        foreach (var c in checkBoxes) c?.SetActive(false);
        startGame?.SetActive(true);
        tutorialPanel?.SetActive(false);
    }

    /// <summary>The skip control: the how-to-play ends and the countdown starts.</summary>
    public void Skip()
    {
        howToPlay?.SetActive(false);
        gameMgr?.SkipTutorial();
    }
}
