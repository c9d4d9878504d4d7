using System.Numerics;
using Platform.Ui;

namespace Platform.Graphics;

/// <summary>
/// Draws a run-time <see cref="Mesh"/> in its own rectangle (vertices measured from the rectangle's lower-left corner)
/// through the shader its material names (<see cref="Shaders.Ribbon"/> when the name is none of ours). The shader's
/// texture coordinates run over the rectangle.
/// </summary>
public class MeshGraphic : Graphic
{
    public Mesh? mesh;

    protected override void OnDraw(UiDrawContext ctx)
    {
        if (mesh == null || mesh.triangles.Length < 3) return;
        var m = transform.WorldMatrix;
        var r = rectTransform.rect;
        var origin = r.min;
        if (mesh.HasVertexColors)
        {
            DrawVertexColors(ctx, m, origin);
            return;
        }
        var tris = new List<Vector2>(mesh.triangles.Length);
        foreach (var (a, b, c) in mesh.Triangles())
        {
            tris.Add(ctx.ToScreen(Vector2.Transform(origin + a, m)));
            tris.Add(ctx.ToScreen(Vector2.Transform(origin + b, m)));
            tris.Add(ctx.ToScreen(Vector2.Transform(origin + c, m)));
        }
        if (tris.Count == 0) return;
        var shader = Shaders.Find(material.shaderName) ?? Shaders.Ribbon;
        ctx.Backend.DrawShaded(ShadedImage.DrawOf(shader, material, ScreenRectOf(ctx, r), DrawColor(ctx)) with { Triangles = tris.ToArray() });
    }

    /// <summary>A mesh with a colour per vertex is drawn in those colours (tinted by the graphic's), without a shader.</summary>
    private void DrawVertexColors(UiDrawContext ctx, Matrix3x2 m, Vector2 origin)
    {
        var v = mesh!.vertices;
        var c = mesh.colors;
        var t = mesh.triangles;
        var tint = DrawColor(ctx);
        Vector2 P(int i) => ctx.ToScreen(Vector2.Transform(origin + new Vector2(v[i].X, v[i].Y), m));
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], d = t[i + 2];
            if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)d >= v.Length) continue;
            ctx.Backend.FillTriangle(P(a), P(b), P(d), c[a] * tint, c[b] * tint, c[d] * tint);
        }
    }
}
