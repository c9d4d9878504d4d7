namespace MiravonHome.Games;

/// <summary>A game activity made by <see cref="Game.gameFactory"/>: the scene object its logic steers is named by <see cref="objectType"/>.</summary>
public sealed class MotionGame : Game
{
    public string objectType = "";

    public MotionGame(string code, Activity.DataParam[] dataParams, RealTimeLogic logic) : base(code, dataParams, logic) { }
}
