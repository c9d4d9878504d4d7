using System.Numerics;
using Platform.Scenes;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Platform.Graphics;

/// <summary>
/// Compiles our shaders on first use and draws through them. Each draw sets its uniforms, draws and ends the
/// shader mode, which flushes Raylib's batch: the next draw's uniforms can't leak into this one. A shader that does
/// not compile is logged once and its draws are left to the caller's plain fallback.
/// </summary>
internal sealed class RaylibShaders : IDisposable
{
    private readonly Dictionary<ShaderProgram, Shader?> compiled = new();

    private Shader? Get(ShaderProgram program)
    {
        if (compiled.TryGetValue(program, out var s)) return s;
        var shader = Raylib.LoadShaderFromMemory(null, program.FragmentSource);
        Shader? result = shader;
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Debug.LogError("Shader " + program.Name + " does not compile; its widgets are drawn plain");
            result = null;
        }
        compiled[program] = result;
        return result;
    }

    private static Vector4 V(Color c) => new(c.r, c.g, c.b, c.a);

    private static void Set(Shader s, string name, float v)
    {
        int loc = Raylib.GetShaderLocation(s, name);
        if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);
    }

    private static void Set(Shader s, string name, Vector2 v)
    {
        int loc = Raylib.GetShaderLocation(s, name);
        if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2);
    }

    private static void Set(Shader s, string name, Vector4 v)
    {
        int loc = Raylib.GetShaderLocation(s, name);
        if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4);
    }

    /// <summary>Draws through the shader; false (nothing drawn) when the shader is unusable. Triangles wholly outside
    /// <paramref name="visible"/> (the scissor the draw is made in) are not sent: they would colour no pixel.</summary>
    public bool Draw(ShadedDraw d, Func<Texture2D, RTexture> upload, RectF visible)
    {
        if (d.Rect.width <= 0 || d.Rect.height <= 0) return true;
        if (Get(d.Shader) is not { } s) return false;
        Raylib.BeginShaderMode(s);
        foreach (var name in d.Shader.FloatProperties) Set(s, name, d.Float(name));
        foreach (var name in d.Shader.ColorProperties) Set(s, name, V(d.ColorOf(name)));
        Set(s, "_Size", new Vector2(d.Rect.width, d.Rect.height));
        Set(s, "_HasTex", d.MainTexture != null ? 1f : 0f);
        var tint = RaylibBackend.ToRaylib(d.Tint);
        uint texId = d.MainTexture != null ? upload(d.MainTexture).Id : Rlgl.GetTextureIdDefault();
        if (d.Triangles is { } t) DrawTriangles(t, d.Rect, texId, tint, visible);
        else if (d.MainTexture != null)
        {
            var tex = upload(d.MainTexture);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(d.Rect.x, d.Rect.y, d.Rect.width, d.Rect.height), Vector2.Zero, 0, tint);
        }
        else DrawTriangles(Quad(d.Rect), d.Rect, texId, tint, visible);
        Raylib.EndShaderMode();
        return true;
    }

    private static Vector2[] Quad(RectF r) => new[]
    {
        new Vector2(r.xMin, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax),
        new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.yMin),
    };

    private static void DrawTriangles(Vector2[] t, RectF r, uint texId, Raylib_cs.Color tint, RectF visible)
    {
        // a mesh's winding is whatever its builder made: no culling for it
        Rlgl.DisableBackfaceCulling();
        const int Chunk = 3 * 256;
        int count = t.Length - t.Length % 3;
        for (int start = 0; start < count; start += Chunk)
        {
            int end = Math.Min(count, start + Chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.SetTexture(texId);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            for (int i = start; i < end; i += 3)
            {
                if (!Reaches(t[i], t[i + 1], t[i + 2], visible)) continue;
                for (int k = i; k < i + 3; k++)
                {
                    Rlgl.TexCoord2f((t[k].X - r.x) / r.width, (t[k].Y - r.y) / r.height);
                    Rlgl.Vertex2f(t[k].X, t[k].Y);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // the batch is drawn later: draw it now, while culling is still off
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>False when the triangle lies wholly to one side of <paramref name="visible"/>, a pixel of slack around
    /// it; a triangle with a corner that is no number is kept, as the window would draw it.</summary>
    internal static bool Reaches(Vector2 a, Vector2 b, Vector2 c, RectF visible)
    {
        const float slack = 1;
        if (a.X < visible.xMin - slack && b.X < visible.xMin - slack && c.X < visible.xMin - slack) return false;
        if (a.X > visible.xMax + slack && b.X > visible.xMax + slack && c.X > visible.xMax + slack) return false;
        if (a.Y < visible.yMin - slack && b.Y < visible.yMin - slack && c.Y < visible.yMin - slack) return false;
        if (a.Y > visible.yMax + slack && b.Y > visible.yMax + slack && c.Y > visible.yMax + slack) return false;
        return true;
    }

    public void Dispose()
    {
        foreach (var s in compiled.Values) if (s is { } sh) Raylib.UnloadShader(sh);
        compiled.Clear();
    }
}
