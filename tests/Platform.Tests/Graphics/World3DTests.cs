/*
 * Builds small 3D scenes without a window and reads what a frame recorded. Setup gives a runtime
 * without ambient light and with a camera; Box and Spot add objects to it, and Frame returns the
 * draw calls in order. The Scene3D call carries the camera, the lights and the lit corner colours,
 * which Front reduces to one brightness per object. Tests change a light, material or position and
 * draw another frame to compare.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Tests.Graphics;

public class World3DTests
{
    private static HeadlessBackend Setup()
    {
        var b = HeadlessFrames.Setup();
        // With the ambient light at zero, brightness on a standard material can come only from the
        // lights a test adds.
        World3D.ambientLight = Vector3.Zero;
        var cam = new GameObject("Camera");
        // The camera looks along +z from here, so the box faces turned towards −z are the ones it
        // sees.
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera3D>();
        return b;
    }

    private static IReadOnlyList<DrawCall> Frame(HeadlessBackend b) => HeadlessFrames.Frame(b);

    private static MeshRenderer3D Box(string name, Vector3 at, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer3D>();
        r.sharedMaterial = new Material3D { name = name, color = color };
        return r;
    }

    private static Light3D Spot(Vector3 at, Vector3 euler, float angle, float intensity)
    {
        var go = new GameObject("Spot");
        go.transform.position = at;
        go.transform.localEulerAngles = euler;
        var l = go.AddComponent<Light3D>();
        l.type = LightType3D.Spot;
        l.spotAngle = angle;
        l.intensity = intensity;
        // Far more than the 8 units between spot and boxes, so the cone and the intensity decide
        // the result, not the reach.
        l.range = 50;
        return l;
    }

    /// <summary>The brightest corner colour of an object's triangles facing the camera (−z).</summary>
    private static float Front(Scene3DFrame f, string name)
    {
        // Corner colours of the whole scene lie in one array; the item gives its own range in it.
        // Only red is read, which equals the brightness for white boxes but not for coloured ones.
        // An object that was not recorded fails here instead of counting as black.
        var item = f.Item(name)!;
        float best = 0;
        for (int i = item.FirstVertex; i < item.FirstVertex + item.VertexCount; i++) best = MathF.Max(best, f.Colors[i].r);
        return best;
    }

    [Fact]
    public void Lights_reach_what_lies_in_their_cone_by_their_intensity_and_the_frame_is_recorded_with_its_camera()
    {
        var b = Setup();
        Box("Lit", new Vector3(-2, 0, 0), Color.white);
        // This box is 8 units aside at a distance of 8, about 45° off the axis, while the cone
        // reaches 15° to each side.
        Box("Outside", new Vector3(6, 0, 0), Color.white);
        // A spot 8 m in front of the boxes, aimed at the left one, 30° across.
        var spot = Spot(new Vector3(-2, 0, -8), Vector3.Zero, 30, 0.5f);
        var f = Frame(b).Single(c => c.Kind == DrawKind.Scene3D).Scene3D!;
        Assert.Equal(new Vector3(0, 0, -10), f.Camera.Position);
        Assert.Equal(new Vector3(0, 0, -9), f.Camera.Target);
        // Spot sets no colour, so white is the light's default.
        Assert.Equal((LightType3D.Spot, Color.white, 0.5f, 30f), Assert.Single(f.Lights));
        float half = Front(f, "Lit");
        Assert.True(half > 0.3f && half < 0.5f, "lit at " + half);
        Assert.Equal(0, Front(f, "Outside"));
        spot.intensity = 1;
        f = Frame(b).Single(c => c.Kind == DrawKind.Scene3D).Scene3D!;
        // Brightness grows in proportion to intensity. The first value was below 0.5, so its
        // double stays under 1 and no clamping can blur the comparison.
        Assert.Equal(half * 2, Front(f, "Lit"), 3);
        spot.spotAngle = 1;
        // Turned by 20°, the axis passes about 2.9 units beside the box's middle at this distance,
        // and a cone 1° across can't make up for that.
        spot.transform.localEulerAngles = new Vector3(0, 20, 0);
        f = Frame(b).Single(c => c.Kind == DrawKind.Scene3D).Scene3D!;
        Assert.Equal(0, Front(f, "Lit"));
    }

    [Fact]
    public void Named_material_properties_and_a_replaced_shader_change_what_is_drawn_and_a_renderer_copy_keeps_the_shared_one()
    {
        var b = Setup();
        var r = Box("Gem", Vector3.Zero, new Color(0.2f, 0.4f, 0.6f));
        var shared = r.sharedMaterial;
        var f = Frame(b).Single(c => c.Kind == DrawKind.Scene3D).Scene3D!;
        // No light and no ambient: the standard shader leaves it black.
        Assert.Equal(0, Front(f, "Gem"));
        // Reading material gives the renderer its own copy, so the changes from here on leave
        // sharedMaterial alone. The name is found whatever its case: "unlit" finds "Unlit".
        r.material.shader = Shader3D.Find("unlit")!;
        r.material.SetFloat("_Alpha", 0.5f);
        f = Frame(b).Single(c => c.Kind == DrawKind.Scene3D).Scene3D!;
        var item = f.Item("Gem")!;
        Assert.Equal("Unlit", item.Material.shader.name);
        // The unlit shader passes the base colour through, with _Alpha as its alpha.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), f.Colors[item.FirstVertex]);
        Assert.Equal(Shader3D.Standard, shared.shader);
        Assert.False(shared.HasProperty("_Alpha"));
        r.material.shader = Shader3D.Emissive;
        r.material.SetColor("_EmissionColor", Color.white);
        r.material.SetFloat("_Emission", 0.25f);
        f = Frame(b).Single(c => c.Kind == DrawKind.Scene3D).Scene3D!;
        // White emission times 0.25, with nothing added from the base colour since there is no
        // light.
        Assert.Equal(0.25f, Front(f, "Gem"), 4);
        // An unknown shader name gives null, not a substitute.
        Assert.Null(Shader3D.Find("Toon"));
    }

    [Fact]
    public void A_text_mesh_is_drawn_over_the_scene_at_its_place_sized_by_its_distance()
    {
        var b = Setup();
        Box("Board", Vector3.Zero, Color.white);
        var go = new GameObject("Points");
        go.transform.position = new Vector3(0, 0, 0);
        var t = go.AddComponent<TextMesh3D>();
        t.text = "+50";
        t.characterSize = 1;
        var calls = Frame(b);
        int scene = calls.ToList().FindIndex(c => c.Kind == DrawKind.Scene3D);
        int text = calls.ToList().FindIndex(c => c.Kind == DrawKind.Text && c.Text == "+50");
        // The list is in drawing order, so a later index means drawn on top.
        Assert.True(scene >= 0 && text > scene);
        var near = calls[text];
        // The window's middle is at 960; 20 px either way leaves room for the text's measured
        // width.
        Assert.InRange(near.Rect.x + near.Rect.width / 2, 940, 980);
        go.transform.position = new Vector3(0, 0, 10);
        var far = Frame(b).Single(c => c.Kind == DrawKind.Text && c.Text == "+50");
        // The camera is at z = −10, so the distance goes from 10 to 20 and the size halves.
        Assert.Equal(near.Size / 2, far.Size, 1);
    }
}
