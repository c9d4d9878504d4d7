using System.Numerics;

namespace Platform.Scenes;

/// <summary>
/// Placement and hierarchy of an object: parent, ordered children, sibling index, and a local position,
/// scale and rotation about z (degrees). World values compose the parents' placements. 3D objects also turn about
/// x and y (<see cref="localEulerAngles"/>, applied z, then x, then y); while no object of a chain turns about x or y,
/// the plain 2D placement holds.
/// </summary>
public partial class Transform : Component
{
    private List<Transform> children = new();
    private Transform? parentTransform;
    private Vector3 localPos;
    private Vector3 localScl = Vector3.One;
    private float localRotZ;

    /// <summary>
    /// Counts the changes of parent links and of rectangle sizes among the objects of one context: a rectangle
    /// derived from the chain of parents, kept under this count, is computed again once the count moved on.
    /// </summary>
    internal sealed class HierarchyVersion { public long Value; }
    private static readonly Ambient<HierarchyVersion> contextVersion = new(static () => new());
    internal HierarchyVersion hierarchy = contextVersion.Value;

    /// <summary>
    /// Counts the changes of parent links, active flags and destructions among the objects of one context: an object's
    /// <see cref="GameObject.activeInHierarchy"/>, derived from the chain of its parents, is kept under this count.
    /// </summary>
    internal sealed class ActivationVersion { public long Value; }
    private static readonly Ambient<ActivationVersion> contextActivation = new(static () => new());
    internal ActivationVersion activation = contextActivation.Value;

    /// <summary>Called when this transform's parent link changed.</summary>
    internal virtual void HierarchyChanged()
    {
        hierarchy.Value++;
        Interlocked.Increment(ref activation.Value);
    }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public ReadOnlyItems<Transform> Children => new(children);
    public int childCount => children.Count;
    public Transform root => parentTransform == null ? this : parentTransform.root;

    public Vector3 localPosition { get => localPos; set { localPos = value; OnPlacementChanged(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; OnPlacementChanged(); } }
    /// <summary>Rotation about z in degrees.</summary>
    public float localEulerZ { get => localRotZ; set { localRotZ = value; OnPlacementChanged(); } }

    /// <summary>Called when the local placement changes (the rect transform recomputes its layout).</summary>
    protected virtual void OnPlacementChanged() { }

    /// <summary>Called after the parent changed.</summary>
    protected virtual void OnParentChanged() { }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScl.X, localScl.Y) *
        Matrix3x2.CreateRotation(localRotZ * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(localPos.X, localPos.Y);

    public Matrix3x2 WorldMatrix => parentTransform == null ? LocalMatrix : LocalMatrix * parentTransform.WorldMatrix;

    public Vector3 position
    {
        get
        {
            if (Chain3D) return localToWorldMatrix.Translation;
            var p = Vector2.Transform(Vector2.Zero, WorldMatrix);
            float z = localPos.Z + (parentTransform?.position.Z ?? 0);
            return new Vector3(p, z);
        }
        set
        {
            if (parentTransform == null) { localPosition = value; return; }
            if (parentTransform.Chain3D) { localPosition = parentTransform.InverseTransformPoint(value); return; }
            Matrix3x2.Invert(parentTransform.WorldMatrix, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(p, value.Z - parentTransform.position.Z);
        }
    }

    public float eulerZ => localRotZ + (parentTransform?.eulerZ ?? 0);

    public Vector3 lossyScale
    {
        get
        {
            var p = parentTransform?.lossyScale ?? Vector3.One;
            return new Vector3(p.X * localScl.X, p.Y * localScl.Y, p.Z * localScl.Z);
        }
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>Child by name, or by a path of names "A/B/C"; null when absent.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentTransform) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? gameObject.RootIndex();

    public void SetSiblingIndex(int index)
    {
        if (parentTransform == null) { Runtime.Current.SetRootIndex(gameObject, index); return; }
        var list = parentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException("Cannot parent " + gameObject.name + " under its own descendant");
        bool wasActive = gameObject.activeInHierarchy;
        var worldPos = position;
        var worldRot = eulerZ;
        var worldRot3 = rotation;
        bool was3D = Chain3D;
        var worldScale = lossyScale;
        var oldScene = gameObject.scene;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        HierarchyChanged();
        if (newParent != null) newParent.children.Add(this);
        else
        {
            gameObject.scene = oldScene;
            Runtime.Current.MoveRootToEnd(gameObject);
        }
        if (worldPositionStays && (was3D || Chain3D))
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            SetLocalRotation(newParent == null ? worldRot3 : Quaternion.Inverse(newParent.rotation) * worldRot3);
            position = worldPos;
        }
        else if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            localRotZ = worldRot - (newParent?.eulerZ ?? 0);
            localScl = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            position = worldPos;
        }
        OnParentChanged();
        OnPlacementChanged();
        Lifecycle.ActivityChanged(gameObject, wasActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void TakeOver(Transform old)
    {
        parentTransform = old.parentTransform;
        HierarchyChanged();
        if (parentTransform != null)
        {
            int i = parentTransform.children.IndexOf(old);
            parentTransform.children[i] = this;
        }
        children.AddRange(old.children);
        foreach (var c in old.children) c.parentTransform = this;
        localPos = old.localPos;
        localScl = old.localScl;
        localRotZ = old.localRotZ;
        localRotX = old.localRotX;
        localRotY = old.localRotY;
    }

    internal void DetachForDestroy()
    {
        parentTransform?.children.Remove(this);
        HierarchyChanged();
    }

    /// <summary>A copy for instancing must not share the original's list of children.</summary>
    protected internal override Component CloneForInstance()
    {
        var t = (Transform)base.CloneForInstance();
        t.children = new List<Transform>();
        t.parentTransform = null;
        t.HierarchyChanged();
        return t;
    }

    internal void LinkClonedChild(Transform child) { child.parentTransform = this; children.Add(child); child.HierarchyChanged(); }
}
