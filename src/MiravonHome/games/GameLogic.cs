namespace MiravonHome.Games;

/// <summary>The logic of one game, on the game's scene object.</summary>
public class GameLogic : Component
{
}
