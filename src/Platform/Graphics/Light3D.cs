using System.Numerics;
using Platform.Scenes;

namespace Platform.Graphics;

/// <summary>
/// A light of the 3D scene at its object's place, shining along the object's forward (+z) axis: directional, point
/// or spot (a cone of <see cref="spotAngle"/> degrees across, softened over its outer tenth). <see cref="intensity"/>
/// scales its colour; point and spot lights fade to nothing at <see cref="range"/>.
/// </summary>
public sealed class Light3D : Component
{
    public LightType3D type = LightType3D.Directional;
    public Color color = Color.white;
    public float intensity = 1;
    public float range = 20;
    public float spotAngle = 60;

    protected internal override void OnEnable() => World3D.Add(this);
    protected internal override void OnDisable() => World3D.Remove(this);

    /// <summary>The light's colour reaching a surface point with normal <paramref name="n"/> (before the surface's own colour).</summary>
    public Vector3 Irradiance(Vector3 point, Vector3 n)
    {
        var c = new Vector3(color.r, color.g, color.b) * intensity;
        var forward = Vector3.Normalize(transform.forward);
        if (type == LightType3D.Directional) return c * MathF.Max(0, Vector3.Dot(n, -forward));
        var d = point - transform.position;
        float dist = d.Length();
        if (dist < 1e-5f || dist >= range) return Vector3.Zero;
        var l = d / dist;
        float fade = 1 - dist / range;
        float k = MathF.Max(0, Vector3.Dot(n, -l)) * fade * fade;
        if (type == LightType3D.Spot)
        {
            float cos = Vector3.Dot(l, forward);
            float outer = MathF.Cos(spotAngle * 0.5f * MathF.PI / 180);
            float inner = MathF.Cos(spotAngle * 0.45f * MathF.PI / 180);
            if (cos <= outer) return Vector3.Zero;
            k *= Math.Clamp((cos - outer) / MathF.Max(1e-5f, inner - outer), 0, 1);
        }
        return c * k;
    }
}
