using System.Numerics;

namespace Platform.Graphics;

/// <summary>
/// The lighting models of the 3D drawing, found by name like a material's shader: "Standard" (ambient and the
/// scene's lights on the surface colour, with a highlight as strong as "_Glossiness"), "Unlit" (the colour as it is)
/// and "Emissive" (lit, plus "_EmissionColor" times "_Emission"). Surfaces are lit on the processor per vertex, so
/// every backend draws the same colours and the headless one records them.
/// </summary>
public sealed class Shader3D
{
    public static readonly Shader3D Standard = new("Standard", lit: true, emits: false);
    public static readonly Shader3D Unlit = new("Unlit", lit: false, emits: false);
    public static readonly Shader3D Emissive = new("Emissive", lit: true, emits: true);

    private static readonly Shader3D[] all = { Standard, Unlit, Emissive };

    private readonly bool lit, emits;

    public string name { get; }

    private Shader3D(string name, bool lit, bool emits)
    {
        this.name = name;
        this.lit = lit;
        this.emits = emits;
    }

    /// <summary>The shader of that name; null when we have none of that name.</summary>
    public static Shader3D? Find(string name) => all.FirstOrDefault(s => string.Equals(s.name, name, StringComparison.OrdinalIgnoreCase));

    public override string ToString() => name;

    /// <summary>The colour of a surface point seen from <paramref name="eye"/>.</summary>
    internal Color Shade(Material3D m, Vector3 point, Vector3 normal, IReadOnlyList<Light3D> lights, Vector3 ambient, Vector3 eye)
    {
        var samples = new LightSample[lights.Count];
        for (int i = 0; i < samples.Length; i++) samples[i] = lights[i].Sample();
        return Prepare(m).Shade(point, normal, samples, ambient, eye);
    }

    /// <summary>The material's values this shader reads, looked up once for all the points of a mesh.</summary>
    internal Surface Prepare(Material3D m)
    {
        var albedo = m.color;
        return new Surface(lit, albedo.a * m.GetFloat("_Alpha", 1), Material3D.Rgb(albedo), lit ? m.GetFloat("_Glossiness", 0) : 0,
            emits ? Material3D.Rgb(m.GetColor("_EmissionColor")) * m.GetFloat("_Emission", 1) : Vector3.Zero, emits);
    }

    internal readonly record struct Surface(bool Lit, float Alpha, Vector3 BaseRgb, float Gloss, Vector3 Emission, bool Emits)
    {
        public Color Shade(Vector3 point, Vector3 normal, ReadOnlySpan<LightSample> lights, Vector3 ambient, Vector3 eye)
        {
            if (!Lit) return new Color(BaseRgb.X, BaseRgb.Y, BaseRgb.Z, Alpha);
            var light = ambient;
            var spec = Vector3.Zero;
            var view = Vector3.Normalize(eye - point);
            foreach (ref readonly var l in lights)
            {
                var e = l.Irradiance(point, normal);
                light += e;
                if (Gloss > 0 && e != Vector3.Zero)
                {
                    var half = Vector3.Normalize(l.ToLight(point) + view);
                    spec += e * Gloss * MathF.Pow(MathF.Max(0, Vector3.Dot(normal, half)), 8 + 56 * Gloss);
                }
            }
            var rgb = BaseRgb * light + spec;
            if (Emits) rgb += Emission;
            return new Color(Math.Clamp(rgb.X, 0, 1), Math.Clamp(rgb.Y, 0, 1), Math.Clamp(rgb.Z, 0, 1), Alpha);
        }
    }
}
