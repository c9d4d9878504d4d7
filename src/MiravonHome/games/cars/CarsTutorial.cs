/*
 * Runs the how-to-play as a small state machine: each frame Update shows the page at popUpIndex,
 * passes that step to the manager's TutorialUpdate and moves on when the step's goal is met.
 * Progress in the middle steps comes from the car's running wave count, shown as ticks that
 * ClearTicks later removes. The last step starts Close, while Skip leaves from any step. Once the
 * manager is initialized, Update hides the card and does no more.
 */
using System.Collections;

namespace MiravonHome.Games.Cars;

/// <summary>
/// The how-to-play before every Cars game: steer right and left, let three waves pass on three lanes, three more on
/// the widened road, then the reset and the countdown. Nothing is scored in it.
/// </summary>
public class CarsTutorial : Component
{
    public GameObject?[] popUps = Array.Empty<GameObject?>();
    public GameObject?[] checkBoxes = Array.Empty<GameObject?>();
    public CarsGameManager? gameMgr;
    public GameObject? howToPlay, tutorialPanel, startGame;
    public bool doOnce, wait;
    public int popUpIndex;

    /// <summary>
    /// While cleared is false, the finished step's ticks are still on show; closing lets the last
    /// step start Close only once.
    /// </summary>
    private bool cleared = true, closing;

    protected override void Update()
    {
        if (gameMgr == null || howToPlay == null || !howToPlay.activeInHierarchy) return;
        if (gameMgr.initialized)
        {
            howToPlay.SetActive(false);
            return;
        }
        for (int i = 0; i < popUps.Length; i++) popUps[i]?.SetActive(i == popUpIndex);
        var car = gameMgr.mainCarScript;
        int waves = car?.waves ?? 0;
        switch (popUpIndex)
        {
            case 0:
                gameMgr.TutorialUpdate(0);
                // Waits for a car to exist, then runs once: the default and manager speeds become
                // 4, but the car itself is left standing at 0.
                if (!doOnce && car != null)
                {
                    doOnce = true;
                    car.carSpeed = car.defaultSpeed = gameMgr.speed = 4;
                    car.carSpeed = 0;
                }
                if (gameMgr.movementRight && gameMgr.movementLeft) popUpIndex = 1;
                break;
            case 1:
                gameMgr.TutorialUpdate(1);
                // The third wave sets box 2 and ends the step; checkBoxes therefore needs at least
                // three entries.
                Ticks(waves - 0);
                if (Ticked(2))
                {
                    popUpIndex = 2;
                    StartRoutine(ClearTicks());
                }
                break;
            case 2:
                gameMgr.TutorialUpdate(2);
                // The wave count carries on from the step before, so 3 is taken off: 5 waves give
                // two ticks, 6 give all three. Without the cleared test, the old third tick would
                // end this step at once.
                if (cleared) Ticks(waves - 3);
                if (Ticked(2) && cleared)
                {
                    popUpIndex = 3;
                    StartRoutine(ClearTicks());
                }
                break;
            case 3:
                gameMgr.TutorialUpdate(3);
                foreach (var t in checkBoxes) t?.SetActive(false);
                if (!closing)
                {
                    closing = true;
                    StartRoutine(Close());
                }
                break;
        }
    }

    private void Ticks(int count)
    {
        // Ticks are only switched on here; a zero or negative count changes nothing.
        for (int i = 0; i < checkBoxes.Length; i++)
            if (count >= i + 1) checkBoxes[i]?.SetActive(true);
    }

    private bool Ticked(int i) => i < checkBoxes.Length && checkBoxes[i] is { activeSelf: true };

    private IEnumerator ClearTicks()
    {
        cleared = false;
        // Real time is used, so the pause lasts two seconds whatever the game's time scale.
        yield return new WaitForSecondsRealtime(2);
        foreach (var t in checkBoxes) t?.SetActive(false);
        cleared = true;
    }

    private IEnumerator Close()
    {
        yield return new WaitForSecondsRealtime(2);
        startGame?.SetActive(true);
        tutorialPanel?.SetActive(false);
    }

    /// <summary>The skip control: the how-to-play ends and the reset with its countdown starts.</summary>
    public void Skip()
    {
        howToPlay?.SetActive(false);
        gameMgr?.SkipTutorial();
    }
}
