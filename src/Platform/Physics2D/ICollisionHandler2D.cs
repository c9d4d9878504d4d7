namespace Platform.Physics2D;

/// <summary>A component told of the solid contacts of its object's colliders; implement only the phases needed.</summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}
