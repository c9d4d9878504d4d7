using Platform.Physics2D;

namespace MiravonHome.Games.Flowers;

/// <summary>The vase's reset trigger tells the vase when the tool has swung back out.</summary>
public class VaseReset : Component, ITriggerHandler2D
{
    public Vase? vase;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.name == FlowersGameManager.ToolColliderName) vase?.Touched();
    }
}
