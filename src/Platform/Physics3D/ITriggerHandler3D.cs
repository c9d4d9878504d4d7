namespace Platform.Physics3D;

/// <summary>A component told of the 3D triggers its object's colliders touch; implement only the phases needed.</summary>
public interface ITriggerHandler3D
{
    void OnTriggerEnter3D(Collider3D other) { }
    void OnTriggerStay3D(Collider3D other) { }
    void OnTriggerExit3D(Collider3D other) { }
}
