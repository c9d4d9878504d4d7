namespace MiravonHome.Games.Unlocker;

/// <summary>
/// The how-to-play before every Unlocker game: turn the dial, open two one-number combinations, work out a sum, then
/// the countdown. Each step is ticked when done.
/// </summary>
public class UnlockerTutorial : TickedTutorial
{
    public UnlockerGameManager? gameMgr;

    private static readonly (int, int)[] boxes = { (1, 1), (1, 2), (2, 3) };

    protected override (int step, int count)[] Boxes => boxes;
    protected override bool Bound => gameMgr != null;
    protected override int Done => gameMgr!.correct;
    protected override void Step(int index) => gameMgr!.Tutorial(index);
    protected override void SkipGame() => gameMgr?.SkipTutorial();
}
