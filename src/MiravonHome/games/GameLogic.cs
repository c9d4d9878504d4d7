namespace MiravonHome.Games;

/// <summary>The logic of one game, on the game's scene object.</summary>
public class GameLogic : Component
{
    /// <summary>Brings the game back to its opening state.</summary>
    public virtual void ResetGame() { }
}
