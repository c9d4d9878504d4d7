using System.Numerics;

namespace MiravonHome.Games.Cart;

/// <summary>A trigger box of the Cart game (barricade, crystal, decision area, the cart): its size in its object's units.</summary>
public class CartBox : Component
{
    public Vector2 size = Vector2.One;

    /// <summary>The box in world units (the objects of the track are never turned, only moved and scaled).</summary>
    public (Vector2 min, Vector2 max) World()
    {
        var s = transform.lossyScale;
        var half = new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)) / 2;
        var c = new Vector2(transform.position.X, transform.position.Y);
        return (c - half, c + half);
    }

    public bool Overlaps(CartBox other)
    {
        var (a0, a1) = World();
        var (b0, b1) = other.World();
        return a0.X < b1.X && b0.X < a1.X && a0.Y < b1.Y && b0.Y < a1.Y;
    }
}

/// <summary>
/// The cart's contacts with the track, tested after every frame's moves: a barricade (named "coll…"), a crystal
/// ("cristal…", hidden at once) and a decision area, entered and left. Each callback gets the object touched.
/// </summary>
public class CartActor : Component
{
    public delegate void CallisioCallBackDelegate(GameObject touched);

    public CallisioCallBackDelegate? blocksCollisionCallback, cristalCollisionCallback, dirAreaCollisionCallback, dirAreaCollisionExitCallback;
    /// <summary>The containers whose shown boxes the cart can touch.</summary>
    public GameObject? trails, crystals;

    private readonly HashSet<CartBox> touching = new();
    private readonly List<CartBox> now = new();

    /// <summary>Forgets the boxes touched so far (the track was cleared).</summary>
    public void Forget() => touching.Clear();

    protected override void LateUpdate()
    {
        var self = GetComponent<CartBox>();
        if (self == null) return;
        now.Clear();
        foreach (var container in new[] { trails, crystals })
        {
            if (container == null) continue;
            foreach (var box in container.GetComponentsInChildren<CartBox>())
                if (box.isActiveAndEnabled && self.Overlaps(box)) now.Add(box);
        }
        foreach (var box in touching.ToArray())
        {
            if (now.Contains(box)) continue;
            touching.Remove(box);
            if (!IsAlive(box) || box.gameObject.name != CartGameManager.AreaName) continue;
            box.gameObject.SetActive(false);
            dirAreaCollisionExitCallback?.Invoke(box.gameObject);
        }
        foreach (var box in now)
        {
            if (!touching.Add(box)) continue;
            var go = box.gameObject;
            if (go.name.StartsWith("coll", StringComparison.Ordinal)) blocksCollisionCallback?.Invoke(go);
            else if (go.name.StartsWith("cristal", StringComparison.Ordinal))
            {
                go.SetActive(false);
                cristalCollisionCallback?.Invoke(go);
            }
            else if (go.name == CartGameManager.AreaName) dirAreaCollisionCallback?.Invoke(go);
        }
    }
}
