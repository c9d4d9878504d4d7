using Platform.Physics2D;
using Platform.Animation;

namespace MiravonHome.Games.Drawbridge;

/// <summary>
/// A trigger where a walker's crossing ends: the moat (<see cref="fall"/> set: an enemy scores, a friend costs, both
/// fall) or the castle gate (a friend scores, an enemy costs).
/// </summary>
public class checkFall : Component, ITriggerHandler2D
{
    public const string FallingParameter = "IsFalling";

    public DrawbridgeGameHandler? gameHandler;
    public bool fall = true;
    public int points = 50;

    protected override void Start()
    {
        if (fall) points = -points;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var walker = other.attachedRigidbody?.gameObject ?? other.gameObject;
        bool friend = walker.CompareTag(DrawbridgeGameHandler.FriendTag), enemy = walker.CompareTag(DrawbridgeGameHandler.EnemyTag);
        if (!friend && !enemy) return;
        // A walker is judged once: one falling into the moat and pushed on by the bridge must not count again.
        var w = walker.GetComponent<Walker>();
        if (w != null)
        {
            if (w.judged) return;
            w.judged = true;
        }
        if (fall) walker.GetComponent<Animator>()?.SetBool(FallingParameter, true);
        int given = enemy ? -points : points;
        gameHandler?.AddPoints(given);
        if (given > 0 && gameHandler != null) gameHandler.correct += 1;
    }
}
