using System.Collections;
using Platform.Ui;

namespace MiravonHome.Games.Memory;

/// <summary>
/// The three-step how-to-play before every Memory game: reach the four sides with the cursor, find the two pairs of a
/// small board (they score nothing), then the countdown. The card's level controls choose the level play starts at.
/// </summary>
public class MemoryTutorial : Component
{
    public GameObject?[] popUps = Array.Empty<GameObject?>();
    public GameObject?[] checkBoxes = Array.Empty<GameObject?>();
    public MemoryGameHandler? gameMgr;
    public GameObject? howToPlay;
    public GameObject? tutorialPanel;
    public GameObject? startGame;
    public int popUpIndex;
    public bool doOnce;
    /// <summary>The four places step 0 asks the pointer to reach: right, left, up, down.</summary>
    public GameObject?[] reachMarks = Array.Empty<GameObject?>();
    public Sprite? reachedSprite;

    private bool closing;

    protected override void OnEnable()
    {
        popUpIndex = 0;
        doOnce = closing = false;
        foreach (var tick in checkBoxes) tick?.SetActive(false);
        tutorialPanel?.SetActive(true);
        howToPlay?.SetActive(true);
        startGame?.SetActive(false);
    }

    protected override void Update()
    {
        if (gameMgr == null) return;
        if (!doOnce)
        {
            doOnce = true;
            if (gameMgr.logic != null) gameMgr.logic.onTutorial = true;
        }
        if (gameMgr.initialized)
        {
            // Play has started: the guide no longer drives the cursor (it would hold it inside the guide's frame).
            startGame?.SetActive(false);
            howToPlay?.SetActive(false);
            return;
        }
        if (howToPlay == null || !howToPlay.activeSelf) return;
        for (int i = 0; i < popUps.Length; i++) popUps[i]?.SetActive(i == popUpIndex);
        switch (popUpIndex)
        {
            case 0:
                gameMgr.Tutorial(0);
                ShowReach(true);
                if (gameMgr.movementPhase)
                {
                    popUpIndex = 1;
                    ShowReach(false);
                }
                break;
            case 1:
                gameMgr.Tutorial(1);
                if (gameMgr.cardFound >= 1) Tick(0);
                if (gameMgr.cardFound >= 2) Tick(1);
                if (checkBoxes.Length > 1 && checkBoxes[1] is { activeSelf: true }) popUpIndex = 2;
                break;
            case 2:
                gameMgr.Tutorial(2);
                Tick(2);
                if (!closing)
                {
                    closing = true;
                    StartRoutine(Close());
                }
                break;
        }
    }

    /// <summary>The places still to reach, each ticked once the cursor has been there.</summary>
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

    private void Tick(int box)
    {
        if (box < checkBoxes.Length) checkBoxes[box]?.SetActive(true);
    }

    private IEnumerator Close()
    {
        yield return new WaitForSecondsRealtime(2);
        foreach (var tick in checkBoxes) tick?.SetActive(false);
        startGame?.SetActive(true);
        tutorialPanel?.SetActive(false);
    }

    /// <summary>The skip control: the how-to-play ends and the countdown starts at once.</summary>
    public void Skip()
    {
        ShowReach(false);
        howToPlay?.SetActive(false);
        gameMgr?.SkipTutorial();
    }

    /// <summary>A level control of the how-to-play card: the level play will start at.</summary>
    public void ChooseLevel(int level)
    {
        if (gameMgr != null) gameMgr.chosenLevel = level;
    }
}
