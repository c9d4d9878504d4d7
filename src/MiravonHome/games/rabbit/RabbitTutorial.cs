using System.Collections;

namespace MiravonHome.Games.Rabbit;

/// <summary>
/// The how-to-play before every Rabbit game: 3 s of hopping about in the practice scenario, then the practice path to
/// its nest, then the reset and the countdown; the card closes 5 s (real time) after the last step opens. Practice
/// bends score nothing.
/// </summary>
public class RabbitTutorial : Component
{
    public GameObject?[] popUps = Array.Empty<GameObject?>();
    public RabbitGameManager? gameMgr;
    public GameObject? howToPlay, tutorialPanel, startGame;
    public int popUpIndex;
    public bool doOnce;

    private bool closing;

    protected override void Update()
    {
        if (gameMgr == null || howToPlay == null || !howToPlay.activeInHierarchy) return;
        if (gameMgr.initialized)
        {
            // Play has begun: the how-to-play no longer runs beside it.
            howToPlay.SetActive(false);
            return;
        }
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
                gameMgr.Tutorial(0);
                if (gameMgr.tutorialFinished) popUpIndex = 2;
                break;
            case 2:
                gameMgr.Tutorial(1);
                // One closing wait, however many frames the step stays.
                if (!closing)
                {
                    closing = true;
                    StartRoutine(ResetGame());
                }
                break;
        }
    }

    public IEnumerator ChangePopUp()
    {
        yield return new WaitForSecondsRealtime(3);
        if (popUpIndex == 0) popUpIndex = 1;
    }

    public IEnumerator ResetGame()
    {
        yield return new WaitForSecondsRealtime(5);
        startGame?.SetActive(true);
        tutorialPanel?.SetActive(false);
    }

    /// <summary>The skip control: the how-to-play ends and the reset and countdown start.</summary>
    public void Skip()
    {
        closing = true;
        tutorialPanel?.SetActive(false);
        gameMgr?.SkipTutorial();
    }
}
