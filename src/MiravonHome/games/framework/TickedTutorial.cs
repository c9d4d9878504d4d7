using System.Collections;

namespace MiravonHome.Games;

/// <summary>
/// A how-to-play of ticked steps: the first card shows for 4 s, each later step waits until the game's count of things
/// done reaches the counts of its boxes (each box is ticked as its count is reached, the step moves on when its last
/// box is), and the card closes 2.5 s after the last step opens. A game gives its own step, count and skip.
/// </summary>
public abstract class TickedTutorial : Component
{
    public GameObject?[] popUps = Array.Empty<GameObject?>();
    public GameObject?[] checkBoxes = Array.Empty<GameObject?>();
    public GameObject? howToPlay, tutorialPanel, startGame;
    public int popUpIndex;
    public bool doOnce;

    private bool closing;

    /// <summary>For each check box in order: the step it belongs to (1 or 2) and the count that ticks it.</summary>
    protected abstract (int step, int count)[] Boxes { get; }

    /// <summary>Whether the game's manager is bound.</summary>
    protected abstract bool Bound { get; }

    /// <summary>The game's count of things done in the how-to-play.</summary>
    protected abstract int Done { get; }

    /// <summary>The game's tutorial step for the card shown.</summary>
    protected abstract void Step(int index);

    /// <summary>The game's own end of the how-to-play when it is skipped.</summary>
    protected abstract void SkipGame();

    protected override void Update()
    {
        if (!Bound || howToPlay == null || !howToPlay.activeSelf) return;
        for (int i = 0; i < popUps.Length; i++) popUps[i]?.SetActive(i == popUpIndex);
        if (popUpIndex is >= 0 and <= 3) Step(popUpIndex);
        switch (popUpIndex)
        {
            case 0:
                if (!doOnce)
                {
                    doOnce = true;
                    StartRoutine(ChangePopUp());
                }
                break;
            case 1:
            case 2:
                int step = popUpIndex, last = 0;
                var boxes = Boxes;
                for (int b = 0; b < boxes.Length; b++)
                {
                    if (boxes[b].step != step) continue;
                    last = Math.Max(last, boxes[b].count);
                    if (Done >= boxes[b].count) Tick(b);
                }
                if (last > 0 && Done >= last) popUpIndex = step + 1;
                break;
            case 3:
                // The closing is armed once: the card goes 2.5 s after the last step.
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
        SkipGame();
    }
}
