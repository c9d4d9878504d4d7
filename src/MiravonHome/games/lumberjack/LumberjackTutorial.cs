using System.Collections;

namespace MiravonHome.Games.Lumberjack;

/// <summary>
/// The how-to-play sequence: one pop-up at a time, a tick for each step done (a log cut, a log of several blows, a
/// bomb left alone), then the start countdown.
/// </summary>
public class LumberjackTutorial : Component
{
    public GameObject?[] popUps = Array.Empty<GameObject?>();
    public GameObject?[] checkBoxes = Array.Empty<GameObject?>();
    public LumberjackGameManager? gameMgr;
    public GameObject? howToPlay;
    public GameObject? tutorialPanel;
    public int popUpIndex;

    private bool closing;

    protected override void OnEnable()
    {
        popUpIndex = 0;
        closing = false;
        foreach (var tick in checkBoxes) tick?.SetActive(false);
        tutorialPanel?.SetActive(true);
    }

    protected override void Update()
    {
        if (howToPlay == null || !howToPlay.activeInHierarchy || gameMgr == null) return;
        for (int i = 0; i < popUps.Length; i++) popUps[i]?.SetActive(i == popUpIndex);
        var wood = gameMgr.wood;
        switch (popUpIndex)
        {
            case 0:
                gameMgr.Tutorial(0);
                if (wood?.chopped == 1) Tick(0, 1);
                break;
            case 1:
                gameMgr.Tutorial(1);
                if (wood?.chopped == 2) Tick(1, 2);
                break;
            case 2:
            case 3:
                gameMgr.Tutorial(2);
                if (wood is { tutorialEnded: true }) Tick(2, popUpIndex + 1);
                if (wood is { exploded: >= 1 }) popUpIndex = 3;
                break;
            case 4:
                gameMgr.Tutorial(3);
                if (!closing)
                {
                    closing = true;
                    StartRoutine(Close());
                }
                break;
        }
    }

    private void Tick(int box, int next)
    {
        if (box < checkBoxes.Length) checkBoxes[box]?.SetActive(true);
        popUpIndex = next;
    }

    private IEnumerator Close()
    {
        yield return new WaitForSecondsRealtime(2.5f);
        foreach (var tick in checkBoxes) tick?.SetActive(false);
        tutorialPanel?.SetActive(false);
    }

    /// <summary>The skip control: the how-to-play ends and the countdown starts at once.</summary>
    public void Skip()
    {
        howToPlay?.SetActive(false);
        gameMgr?.SkipTutorial();
    }
}
