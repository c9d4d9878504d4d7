using System.Collections;

namespace MiravonHome.Games.Drawbridge;

/// <summary>
/// The Drawbridge's how-to-play: raise and lower the bridge once, then three right outcomes with walkers that score
/// nothing (a tick each), then the start countdown. Once the countdown is begun the how-to-play ends: its own bridge
/// control must not fight the game's in play.
/// </summary>
public class DrawbridgeTutorial : Component
{
    public GameObject?[] popUps = Array.Empty<GameObject?>();
    public GameObject?[] checkBoxes = Array.Empty<GameObject?>();
    public DrawbridgeGameHandler? gameMgr;
    public GameObject? howToPlay, tutorialPanel;
    public bool wait;
    public int popUpIndex;

    protected override void OnEnable()
    {
        popUpIndex = 0;
        wait = false;
        foreach (var tick in checkBoxes) tick?.SetActive(false);
        tutorialPanel?.SetActive(true);
        howToPlay?.SetActive(true);
    }

    protected override void Update()
    {
        if (howToPlay == null || !howToPlay.activeInHierarchy || gameMgr == null) return;
        for (int i = 0; i < popUps.Length; i++) popUps[i]?.SetActive(i == popUpIndex);
        if (wait) return;
        switch (popUpIndex)
        {
            case 0:
                gameMgr.Tutorial(0);
                if (gameMgr.movementPhase) popUpIndex = 1;
                break;
            case 1:
                gameMgr.Tutorial(1);
                for (int k = 0; k < checkBoxes.Length; k++)
                    if (gameMgr.correct >= k + 1) checkBoxes[k]?.SetActive(true);
                if (checkBoxes.Length > 2 && checkBoxes[2] is { activeSelf: true })
                {
                    popUpIndex = 2;
                    wait = true;
                    StartRoutine(HideTicks());
                }
                break;
            case 2:
                gameMgr.Tutorial(2);
                tutorialPanel?.SetActive(false);
                howToPlay.SetActive(false);
                break;
        }
    }

    private IEnumerator HideTicks()
    {
        yield return new WaitForSecondsRealtime(2);
        foreach (var tick in checkBoxes) tick?.SetActive(false);
        wait = false;
    }

    /// <summary>The skip control: the how-to-play ends and the countdown starts at once.</summary>
    public void Skip()
    {
        StopAllRoutines();
        howToPlay?.SetActive(false);
        gameMgr?.SkipTutorial();
    }
}
