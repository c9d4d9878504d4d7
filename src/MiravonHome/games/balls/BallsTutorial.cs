using System.Collections;

namespace MiravonHome.Games.Balls;

/// <summary>
/// The how-to-play before every Balls game, one pop-up a step: move both ways, sort three balls, three more across a
/// swap, a volleyball into the basket that turns to want it, then the countdown. Each ball sorted is ticked.
/// </summary>
public class BallsTutorial : Component
{
    public GameObject?[] popUps = Array.Empty<GameObject?>();
    public GameObject?[] checkBoxes = Array.Empty<GameObject?>();
    public BallsGameManager? gameMgr;
    public GameObject? howToPlay, tutorialPanel;
    public bool wait;
    public int popUpIndex;
    private bool ended;

    protected override void Update()
    {
        if (gameMgr == null || howToPlay == null || !howToPlay.activeSelf) return;
        for (int i = 0; i < popUps.Length; i++) popUps[i]?.SetActive(i == popUpIndex);
        if (wait || ended) return;
        int right = gameMgr.rightBalls;
        switch (popUpIndex)
        {
            case 0:
                gameMgr.Tutorial(0);
                if (gameMgr.movementPhase) popUpIndex = 1;
                break;
            case 1:
            case 2:
                gameMgr.Tutorial(popUpIndex);
                int first = popUpIndex == 1 ? 1 : 4;
                for (int k = 0; k < 3; k++)
                    if (right >= first + k) Tick(k);
                if (right >= first + 2)
                {
                    popUpIndex++;
                    StartRoutine(ResetImages());
                }
                break;
            case 3:
                gameMgr.Tutorial(3);
                if (right >= 7)
                {
                    Tick(0);
                    popUpIndex = 4;
                    StartRoutine(ResetImages());
                }
                break;
            case 4:
                ended = true;
                tutorialPanel?.SetActive(false);
                gameMgr.Tutorial(4);
                break;
        }
    }

    private void Tick(int i)
    {
        if (i < checkBoxes.Length) checkBoxes[i]?.SetActive(true);
    }

    public IEnumerator ResetImages()
    {
        wait = true;
        yield return new WaitForSecondsRealtime(2);
        foreach (var c in checkBoxes) c?.SetActive(false);
        wait = false;
    }

    /// <summary>The skip control: the how-to-play ends and the countdown starts.</summary>
    public void Skip()
    {
        ended = true;
        howToPlay?.SetActive(false);
        tutorialPanel?.SetActive(false);
        gameMgr?.SkipTutorial();
    }
}
