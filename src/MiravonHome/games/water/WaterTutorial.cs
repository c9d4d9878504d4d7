namespace MiravonHome.Games.Water;

/// <summary>
/// The how-to-play before every Water game: turn the handle, top up a half-full glass to its mark, fill a glass of two
/// layers, then the countdown. Each glass done is ticked.
/// </summary>
public class WaterTutorial : TickedTutorial
{
    public WaterGameManager? gameMgr;

    private static readonly (int, int)[] boxes = { (1, 1), (2, 2) };

    protected override (int step, int count)[] Boxes => boxes;
    protected override bool Bound => gameMgr != null;
    protected override int Done => gameMgr!.rightGlasses;
    protected override void Step(int index) => gameMgr!.Tutorial(index);
    protected override void SkipGame() => gameMgr?.SkipTutorial();
}
