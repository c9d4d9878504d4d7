namespace Platform.Physics2D;

/// <summary>A component told of the triggers its object's colliders touch; implement only the phases needed.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}
