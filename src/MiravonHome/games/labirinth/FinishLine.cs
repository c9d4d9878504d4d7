using Platform.Physics3D;

namespace MiravonHome.Games.Labirinth;

/// <summary>The finish of a maze: the ball (an object named with "Player") reaching it brings the next maze.</summary>
public class FinishLine : Component, ITriggerHandler3D
{
    public LabirinthGameManager? gameMgr;

    protected override void OnEnable() => gameMgr = GameObject.FindWithTag(LabirinthGameManager.SceneTag)?.GetComponent<LabirinthGameManager>();

    public void OnTriggerEnter3D(Collider3D other)
    {
        if (other.gameObject.name.Contains("Player")) gameMgr?.NextLevel();
    }
}
