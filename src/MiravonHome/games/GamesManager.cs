namespace MiravonHome.Games;

/// <summary>The games' controller, on the object tagged "GameController": told by the session runner when a game ends.</summary>
public class GamesManager : Component
{
    public const string Tag = "GameController";
    public bool exitingGame;
}
