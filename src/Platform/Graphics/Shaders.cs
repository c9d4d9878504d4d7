namespace Platform.Graphics;

/// <summary>
/// The shaders the widgets draw with, by name. Every one works in texture coordinates 0..1 across the drawn
/// rectangle (y down) and multiplies its result by the draw's tint (fragColor × colDiffuse).
/// </summary>
public static class Shaders
{
    private const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    /// <summary>A ribbon or any mesh: "_Color1" at the top of the rectangle blending to "_Color2" at its bottom.</summary>
    public static readonly ShaderProgram Ribbon = new("Miravon/Ribbon", Head + """
        uniform vec4 _Color1;
        uniform vec4 _Color2;
        void main() {
            vec4 c = mix(_Color1, _Color2, clamp(fragTexCoord.y, 0.0, 1.0));
            finalColor = c * fragColor * colDiffuse;
        }
        """, Array.Empty<string>(), new[] { "_Color1", "_Color2" });

    /// <summary>
    /// Concentric rings: a disc of radius "_c1Radius" in "_Color1" and two rings at "_c2Radius" and "_c3Radius"
    /// in "_Color2" with the opacities "_c2Alpha" and "_c3Alpha". Radii are fractions of the rectangle's half size
    /// (1 reaches its edge).
    /// </summary>
    public static readonly ShaderProgram Sonar = new("Miravon/Sonar", Head + """
        uniform vec4 _Color1;
        uniform vec4 _Color2;
        uniform float _c1Radius;
        uniform float _c2Radius;
        uniform float _c3Radius;
        uniform float _c2Alpha;
        uniform float _c3Alpha;
        float ring(float d, float r, float w, float aa) {
            return 1.0 - smoothstep(w - aa, w + aa, abs(d - r));
        }
        void main() {
            float d = length(fragTexCoord - vec2(0.5)) * 2.0;
            float aa = max(fwidth(d), 0.002);
            float core = 1.0 - smoothstep(_c1Radius - aa, _c1Radius + aa, d);
            float r2 = ring(d, _c2Radius, 0.035, aa) * _c2Alpha * step(_c1Radius, _c2Radius - 0.001);
            float r3 = ring(d, _c3Radius, 0.025, aa) * _c3Alpha * step(_c1Radius, _c3Radius - 0.001);
            vec4 rings = vec4(_Color2.rgb, _Color2.a * max(r2, r3));
            vec4 c = mix(rings, _Color1, core);
            c.a = max(rings.a * (1.0 - core), _Color1.a * core);
            finalColor = c * fragColor * colDiffuse;
        }
        """, new[] { "_c1Radius", "_c2Radius", "_c3Radius", "_c2Alpha", "_c3Alpha" }, new[] { "_Color1", "_Color2" });

    /// <summary>
    /// A pill-shaped bar filled from the left to "_Fill" (0..1) in "_Color1" over a track in "_Color2", cut into
    /// "_Divisions" equal parts by thin gaps when that is above 1.
    /// </summary>
    public static readonly ShaderProgram Bar = new("Miravon/Bar", Head + """
        uniform vec4 _Color1;
        uniform vec4 _Color2;
        uniform float _Fill;
        uniform float _Divisions;
        uniform vec2 _Size;
        void main() {
            vec2 px = fragTexCoord * _Size;
            float r = _Size.y * 0.5;
            vec2 q = vec2(clamp(px.x, r, _Size.x - r), r);
            float inside = 1.0 - smoothstep(r - 1.0, r + 0.5, length(px - q));
            vec4 c = fragTexCoord.x <= _Fill ? _Color1 : _Color2;
            if (_Divisions > 1.0) {
                float cell = _Size.x / _Divisions;
                float m = mod(px.x, cell);
                if (px.x > 1.0 && px.x < _Size.x - 1.0 && (m < 2.0 || m > cell - 2.0)) inside = 0.0;
            }
            finalColor = vec4(c.rgb, c.a * inside) * fragColor * colDiffuse;
        }
        """, new[] { "_Fill", "_Divisions" }, new[] { "_Color1", "_Color2" });

    /// <summary>A round marker shaded from "_Color1" at the top to "_Color2" at the bottom, with a soft rim.</summary>
    public static readonly ShaderProgram Disc = new("Miravon/Disc", Head + """
        uniform vec4 _Color1;
        uniform vec4 _Color2;
        void main() {
            float d = length(fragTexCoord - vec2(0.5)) * 2.0;
            float aa = max(fwidth(d), 0.002);
            float inside = 1.0 - smoothstep(1.0 - aa * 2.0, 1.0, d);
            vec4 c = mix(_Color1, _Color2, fragTexCoord.y);
            finalColor = vec4(c.rgb, c.a * inside) * fragColor * colDiffuse;
        }
        """, Array.Empty<string>(), new[] { "_Color1", "_Color2" });

    /// <summary>A rounded button face in "_BackCol" with the main texture (an icon) laid over it.</summary>
    public static readonly ShaderProgram BackColor = new("Miravon/BackColor", Head + """
        uniform vec4 _BackCol;
        uniform vec2 _Size;
        uniform float _HasTex;
        void main() {
            vec2 px = fragTexCoord * _Size;
            float r = min(_Size.x, _Size.y) * 0.5;
            vec2 q = clamp(px, vec2(r), _Size - vec2(r));
            float inside = 1.0 - smoothstep(r - 1.0, r + 0.5, length(px - q));
            vec4 icon = texture(texture0, fragTexCoord) * vec4(1.0, 1.0, 1.0, _HasTex);
            vec3 rgb = mix(_BackCol.rgb, icon.rgb, icon.a);
            finalColor = vec4(rgb, _BackCol.a * inside) * fragColor * colDiffuse;
        }
        """, Array.Empty<string>(), new[] { "_BackCol" }, usesMainTexture: true);

    private static readonly Dictionary<string, ShaderProgram> byName =
        new[] { Ribbon, Sonar, Bar, Disc, BackColor }.ToDictionary(s => s.Name);

    /// <summary>The shader of that name, or null.</summary>
    public static ShaderProgram? Find(string name) => byName.TryGetValue(name, out var s) ? s : null;
}
