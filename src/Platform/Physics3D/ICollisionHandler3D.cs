namespace Platform.Physics3D;

/// <summary>A component told of the solid contacts of its object's 3D colliders; implement only the phases needed.</summary>
public interface ICollisionHandler3D
{
    void OnCollisionEnter3D(Collision3D collision) { }
    void OnCollisionStay3D(Collision3D collision) { }
    void OnCollisionExit3D(Collision3D collision) { }
}
