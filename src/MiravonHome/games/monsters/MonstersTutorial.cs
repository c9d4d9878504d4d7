using System.Collections;
using Platform.Ui;

namespace MiravonHome.Games.Monsters;

/// <summary>
/// The four-step how-to-play before every Monsters game: reach the four sides with the light, find a monster on a
/// small wall, find one again with the ghost about, then the countdown. Its two finds count toward the game's goal.
/// </summary>
public class MonstersTutorial : Component
{
    public GameObject?[] popUps = Array.Empty<GameObject?>();
    public GameObject?[] checkBoxes = Array.Empty<GameObject?>();
    public MonstersGameManager? gameMgr;
    public GameObject? howToPlay;
    public GameObject? tutorialPanel;
    public int popUpIndex;
    public bool canGo;
    /// <summary>The four places step 0 asks the light to reach: right, left, up, down.</summary>
    public GameObject?[] reachMarks = Array.Empty<GameObject?>();
    public Sprite? reachedSprite;

    private bool armed, closing;

    protected override void Update()
    {
        if (gameMgr == null || howToPlay == null || !howToPlay.activeSelf) return;
        if (gameMgr.initialized)
        {
            howToPlay.SetActive(false);
            return;
        }
        for (int i = 0; i < popUps.Length; i++) popUps[i]?.SetActive(i == popUpIndex);
        switch (popUpIndex)
        {
            case 0:
                gameMgr.Tutorial(0);
                ShowReach(!gameMgr.movementPhase);
                if (gameMgr.movementPhase) popUpIndex = 1;
                break;
            case 1:
                gameMgr.Tutorial(1);
                if (gameMgr.monsterFound == 1)
                {
                    Check();
                    popUpIndex = 2;
                    ArmCheck();
                }
                break;
            case 2:
                gameMgr.Tutorial(2);
                if (gameMgr.monsterFound == 1 && canGo) Check();
                if (canGo && checkBoxes.Length > 0 && checkBoxes[0] is { activeSelf: true }) popUpIndex = 3;
                break;
            case 3:
                gameMgr.Tutorial(3);
                if (!closing)
                {
                    closing = true;
                    StartRoutine(HidePanel());
                }
                break;
        }
    }

    /// <summary>The places still to reach, each ticked once the light has been there.</summary>
    private void ShowReach(bool shown)
    {
        if (gameMgr == null) return;
        for (int i = 0; i < reachMarks.Length && i < 4; i++)
        {
            if (reachMarks[i] is not { } mark) continue;
            bool met = i switch { 0 => gameMgr.moveRight, 1 => gameMgr.moveLeft, 2 => gameMgr.moveUp, _ => gameMgr.moveDown };
            mark.SetActive(shown);
            if (met && reachedSprite != null && mark.GetComponent<SpriteRenderer>() is { } r && r.sprite != reachedSprite) r.sprite = reachedSprite;
        }
    }

    private void Check()
    {
        if (checkBoxes.Length > 0) checkBoxes[0]?.SetActive(true);
    }

    private void ArmCheck()
    {
        if (armed) return;
        armed = true;
        StartRoutine(HideCheck());
    }

    private IEnumerator HideCheck()
    {
        yield return new WaitForSecondsRealtime(1);
        if (checkBoxes.Length > 0) checkBoxes[0]?.SetActive(false);
        canGo = true;
    }

    private IEnumerator HidePanel()
    {
        yield return new WaitForSecondsRealtime(2);
        tutorialPanel?.SetActive(false);
    }

    /// <summary>The skip control: the how-to-play ends and the countdown starts.</summary>
    public void Skip()
    {
        ShowReach(false);
        howToPlay?.SetActive(false);
        gameMgr?.SkipTutorial();
    }
}
