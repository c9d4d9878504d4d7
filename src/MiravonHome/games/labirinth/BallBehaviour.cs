using Platform.Physics3D;

namespace MiravonHome.Games.Labirinth;

/// <summary>The ball of the Labirinth: each item tagged "targetMonster" it rolls into scores 50.</summary>
public class BallBehaviour : Component, ITriggerHandler3D
{
    public const string ItemTag = "targetMonster";

    public LabirinthGameManager? gameMgr;

    protected override void OnEnable() => gameMgr = GameObject.FindWithTag(LabirinthGameManager.SceneTag)?.GetComponent<LabirinthGameManager>();

    public void OnTriggerEnter3D(Collider3D other)
    {
        if (other.gameObject.tag == ItemTag) gameMgr?.Score(LabirinthGameManager.ItemPoints);
    }
}
