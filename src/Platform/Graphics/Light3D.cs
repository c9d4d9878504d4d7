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
    public Vector3 Irradiance(Vector3 point, Vector3 n) => Sample().Irradiance(point, n);

    /// <summary>The light as it stands now, its place and direction read once for all the points it lights.</summary>
    internal LightSample Sample() => new(type, new Vector3(color.r, color.g, color.b) * intensity, Vector3.Normalize(transform.forward),
        transform.position, range, MathF.Cos(spotAngle * 0.5f * MathF.PI / 180), MathF.Cos(spotAngle * 0.45f * MathF.PI / 180));
}

/// <summary>A light's values for one frame's lighting: its colour times intensity, unit forward, place, range and the
/// cosines of its cone's outer and inner edges.</summary>
internal readonly record struct LightSample(LightType3D Type, Vector3 Colour, Vector3 Forward, Vector3 Position, float Range, float Outer, float Inner)
{
    public Vector3 Irradiance(Vector3 point, Vector3 n)
    {
        if (Type == LightType3D.Directional) return Colour * MathF.Max(0, Vector3.Dot(n, -Forward));
        var d = point - Position;
        float dist = d.Length();
        if (dist < 1e-5f || dist >= Range) return Vector3.Zero;
        var l = d / dist;
        float fade = 1 - dist / Range;
        float k = MathF.Max(0, Vector3.Dot(n, -l)) * fade * fade;
        if (Type == LightType3D.Spot)
        {
            float cos = Vector3.Dot(l, Forward);
            if (cos <= Outer) return Vector3.Zero;
            k *= Math.Clamp((cos - Outer) / MathF.Max(1e-5f, Inner - Outer), 0, 1);
        }
        return Colour * k;
    }

    /// <summary>The unit direction from <paramref name="point"/> towards the light.</summary>
    public Vector3 ToLight(Vector3 point) => Type == LightType3D.Directional ? -Forward : Vector3.Normalize(Position - point);
}
