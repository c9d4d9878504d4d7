using System.Numerics;
using Platform.Scenes;

namespace Platform.Graphics;

/// <summary>
/// The 3D scene of the running runtime: its cameras, lights, mesh renderers and text meshes. Each frame, beneath the
/// canvases, the first active camera clears the window, the meshes are lit on the processor (<see cref="Shader3D"/>)
/// and handed to the backend as one <see cref="Scene3DFrame"/>, and the text meshes are drawn over them. Nothing is
/// drawn without a camera.
/// </summary>
public static class World3D
{
    private sealed class Lists
    {
        public readonly List<Camera3D> cameras = new();
        public readonly List<Light3D> lights = new();
        public readonly List<MeshRenderer3D> renderers = new();
        public readonly List<TextMesh3D> texts = new();
    }

    private static readonly Ambient<Lists> listsValue = new(static () => new());
    private static readonly Ambient<Runtime?> ownerValue = new();
    private static readonly Ambient<Vector3> ambientValue = new(static () => new Vector3(0.42f, 0.43f, 0.47f));

    /// <summary>The light every lit surface gets whatever the lights (red, green, blue).</summary>
    public static Vector3 ambientLight { get => ambientValue.Value; set => ambientValue.Value = value; }

    private static Lists L
    {
        get
        {
            // The lists belong to one runtime: a new runtime starts with an empty scene.
            var rt = Runtime.CurrentOrNull;
            if (rt != ownerValue.Value)
            {
                ownerValue.Value = rt;
                listsValue.Value = new Lists();
            }
            return listsValue.Value;
        }
    }

    internal static IReadOnlyList<Camera3D> Cameras => L.cameras;

    internal static void Add(Camera3D c) { if (!L.cameras.Contains(c)) L.cameras.Add(c); }
    internal static void Remove(Camera3D c) => L.cameras.Remove(c);
    internal static void Add(Light3D l) { if (!L.lights.Contains(l)) L.lights.Add(l); }
    internal static void Remove(Light3D l) => L.lights.Remove(l);
    internal static void Add(MeshRenderer3D r) { if (!L.renderers.Contains(r)) L.renderers.Add(r); }
    internal static void Remove(MeshRenderer3D r) => L.renderers.Remove(r);
    internal static void Add(TextMesh3D t) { if (!L.texts.Contains(t)) L.texts.Add(t); }
    internal static void Remove(TextMesh3D t) => L.texts.Remove(t);

    /// <summary>The frame the main camera sees now; null without a camera.</summary>
    public static Scene3DFrame? Capture()
    {
        var camera = Camera3D.main;
        if (camera == null) return null;
        var lights = L.lights.Where(l => l.isActiveAndEnabled).ToList();
        var samples = new LightSample[lights.Count];
        for (int i = 0; i < samples.Length; i++) samples[i] = lights[i].Sample();
        var eye = camera.transform.position;
        var ambient = ambientLight;
        int capacity = 0;
        foreach (var r in L.renderers) if (r.mesh != null) capacity += r.mesh.triangles.Length;
        var positions = new List<Vector3>(capacity);
        var colors = new List<Color>(capacity);
        var items = new List<Scene3DItem>();
        foreach (var r in L.renderers)
        {
            if (!r.isActiveAndEnabled || r.mesh == null) continue;
            var m = r.sharedMaterial;
            var surface = m.shader.Prepare(m);
            var world = r.transform.localToWorldMatrix;
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var mesh = r.mesh;
            var v = mesh.vertices;
            var n = mesh.normals;
            var t = mesh.triangles;
            int first = positions.Count;
            bool smooth = n.Length == v.Length;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                int a = t[i], b = t[i + 1], c = t[i + 2];
                if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)c >= v.Length) continue;
                var pa = Vector3.Transform(v[a], world);
                var pb = Vector3.Transform(v[b], world);
                var pc = Vector3.Transform(v[c], world);
                var face = Vector3.Cross(pb - pa, pc - pa);
                face = face.LengthSquared() > 1e-12f ? Vector3.Normalize(face) : Vector3.UnitY;
                Corner(pa, a);
                Corner(pb, b);
                Corner(pc, c);

                void Corner(Vector3 p, int k)
                {
                    var normal = smooth ? Vector3.Normalize(Vector3.TransformNormal(n[k], normalMatrix)) : face;
                    positions.Add(p);
                    colors.Add(surface.Shade(p, normal, samples, ambient, eye));
                }
            }
            items.Add(new Scene3DItem(r.gameObject.name, mesh.name, world, new Material3D(m), first, positions.Count - first));
        }
        return new Scene3DFrame
        {
            Camera = camera.Snapshot(),
            Background = camera.backgroundColor,
            Positions = positions.ToArray(),
            Colors = colors.ToArray(),
            Items = items,
            Lights = lights.Select(l => (l.type, l.color, l.intensity, l.spotAngle)).ToList(),
        };
    }

    public static void DrawAll(IGraphicsBackend backend)
    {
        var camera = Camera3D.main;
        if (camera == null) return;
        var screen = Ui.UiSystem.ScreenSize;
        var frame = Capture();
        // A scene to draw clears the window with the camera's background itself.
        if (frame != null && frame.Positions.Length > 0) backend.DrawScene3D(frame);
        else if (camera.clearBackground) backend.FillRect(new RectF(0, 0, screen.X, screen.Y), camera.backgroundColor);
        foreach (var t in L.texts.ToArray())
        {
            if (!t.isActiveAndEnabled) continue;
            try { t.Draw(backend, camera); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
