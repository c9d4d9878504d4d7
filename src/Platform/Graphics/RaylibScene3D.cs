using System.Numerics;
using Raylib_cs;
using RCamera = Raylib_cs.Camera3D;

namespace Platform.Graphics;

/// <summary>
/// Draws a lit 3D frame in the window with depth: the triangles go to Raylib's batch with their colours inside a
/// perspective mode. Our world has z forward with x to the right, OpenGL's z points out of the screen: z is mirrored
/// on the way, and faces are drawn from both sides since the mirror turns their winding.
/// </summary>
internal static class RaylibScene3D
{
    private const int BatchVertices = 3 * 1024;

    private static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Draws the frame; with <paramref name="flat"/>, through that shader (the vertex colours as they are) and,
    /// when every colour is opaque, without blending.</summary>
    public static void Draw(Scene3DFrame frame, Shader? flat = null)
    {
        var c = frame.Camera;
        var camera = new RCamera
        {
            Position = M(c.Position),
            Target = M(c.Target),
            Up = M(c.Up),
            FovY = c.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        // What was drawn before (the clear colour, flat shapes) leaves no depth: the frame starts cleared.
        RaylibBackend.Clear(frame.Background, depth: true);
        Raylib.BeginMode3D(camera);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var p = frame.Positions;
        var col = frame.Colors;
        bool opaque = true;
        for (int i = 0; i < col.Length && opaque; i++) opaque = col[i].a >= 1;
        if (flat is { } shader)
        {
            Raylib.BeginShaderMode(shader);
            if (opaque) Rlgl.DisableColorBlend();
        }
        for (int start = 0; start < p.Length; start += BatchVertices)
        {
            int end = Math.Min(p.Length, start + BatchVertices);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = start; i + 2 < end; i += 3)
                for (int k = i; k < i + 3; k++)
                {
                    var rc = RaylibBackend.ToRaylib(col[k]);
                    Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                    var v = M(p[k]);
                    Rlgl.Vertex3f(v.X, v.Y, v.Z);
                }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        if (flat != null)
        {
            Rlgl.EnableColorBlend();
            Raylib.EndShaderMode();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndMode3D();
    }
}
