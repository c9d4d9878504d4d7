namespace MiravonHome.Games.Flowers;

/// <summary>Shows the level card again each time the game's overlay comes up: a new game waits for its level.</summary>
public class FlowersLevelCard : Component
{
    public GameObject? card;

    protected override void OnEnable() => card?.SetActive(true);
}
