namespace MiravonHome.Games;

/// <summary>Shows a game's own screen overlay (how-to-play, countdown) exactly while the game's object is active.</summary>
public class GameOverlay : Component
{
    public GameObject? overlay;

    protected override void OnEnable() => overlay?.SetActive(true);
    protected override void OnDisable() => overlay?.SetActive(false);
}
