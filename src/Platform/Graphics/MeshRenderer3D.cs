using Platform.Scenes;

namespace Platform.Graphics;

/// <summary>
/// Draws a <see cref="Mesh"/> in the 3D scene at its object's placement with a material. <see cref="material"/>
/// gives the renderer a copy of its shared material the first time it is read, so changing it changes this object
/// only; <see cref="sharedMaterial"/> is the one several renderers draw with.
/// </summary>
public sealed class MeshRenderer3D : Component
{
    private Material3D? own;
    private Material3D shared = new();

    public Mesh mesh = MeshPrimitives.Box;

    public Material3D sharedMaterial
    {
        get => own ?? shared;
        set { shared = value; own = null; }
    }

    public Material3D material
    {
        get => own ??= new Material3D(shared);
        set => own = value;
    }

    protected internal override void OnEnable() => World3D.Add(this);
    protected internal override void OnDisable() => World3D.Remove(this);
}
