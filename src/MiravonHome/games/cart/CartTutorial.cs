using System.Collections;

namespace MiravonHome.Games.Cart;

/// <summary>
/// The Cart's how-to-play: first the arrow alone follows the tilt, then the cart rides a practice track until three
/// more right choices are ticked, then the start countdown.
/// </summary>
public class CartTutorial : Component
{
    public GameObject?[] popUps = Array.Empty<GameObject?>();
    public GameObject?[] checkBoxes = Array.Empty<GameObject?>();
    public CartGameManager? gameMgr;
    public GameObject? howToPlay, tutorialPanel, startGame;
    public int popUpIndex;
    public bool doOnce;
    /// <summary>Shows the difficulty controls' default choice again.</summary>
    public Action? levelMarks;

    private bool changing, resetting;

    protected override void OnEnable()
    {
        popUpIndex = 0;
        doOnce = changing = resetting = false;
        foreach (var tick in checkBoxes) tick?.SetActive(false);
        startGame?.SetActive(false);
        tutorialPanel?.SetActive(true);
        howToPlay?.SetActive(true);
        levelMarks?.Invoke();
    }

    protected override void Update()
    {
        if (howToPlay == null || !howToPlay.activeInHierarchy || gameMgr == null) return;
        for (int i = 0; i < popUps.Length; i++) popUps[i]?.SetActive(i == popUpIndex);
        switch (popUpIndex)
        {
            case 0:
                gameMgr.Tutorial(0);
                if (!changing) StartRoutine(ChangePopUp());
                break;
            case 1:
                gameMgr.Tutorial(1);
                for (int k = 0; k < checkBoxes.Length; k++)
                    if (gameMgr.correct >= k + 1) checkBoxes[k]?.SetActive(true);
                if (gameMgr.correct >= 3 && !changing) StartRoutine(ChangePopUp());
                break;
            case 2:
                if (!resetting)
                {
                    resetting = true;
                    StartRoutine(ResetGame());
                }
                break;
        }
    }

    public IEnumerator ChangePopUp()
    {
        changing = true;
        yield return new WaitForSecondsRealtime(5);
        popUpIndex++;
        changing = false;
    }

    public IEnumerator ResetGame()
    {
        yield return new WaitForSecondsRealtime(0.15f);
        gameMgr?.SkipTutorial();
        foreach (var tick in checkBoxes) tick?.SetActive(false);
        startGame?.SetActive(true);
        tutorialPanel?.SetActive(false);
    }

    /// <summary>The skip control: the how-to-play ends and the countdown starts at once.</summary>
    public void Skip()
    {
        StopAllRoutines();
        howToPlay?.SetActive(false);
        gameMgr?.SkipTutorial();
    }
}
