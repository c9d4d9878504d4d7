/*
 * Checks how sprites and particles in the world become draw calls, and where these fall among the
 * canvases' own. Sprite builds a renderer, a SpriteView maps world units to pixels, and Frame
 * returns the calls in drawing order. World y points up and window y down, so expected heights are
 * subtracted from the window's middle at (960, 540). Without an active view no sprite is drawn.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Tests.Graphics;

public class WorldDrawingTests
{
    private static HeadlessBackend Setup() => HeadlessFrames.Setup();

    private static IReadOnlyList<DrawCall> Frame(HeadlessBackend b) => HeadlessFrames.Frame(b);

    private static SpriteRenderer Sprite(string name, Vector3 at, int order, Texture2D tex)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var r = go.AddComponent<SpriteRenderer>();
        // The pivot is the bottom middle, and 100 texture pixels make one unit: a 200 × 100
        // texture is 2 × 1 units.
        r.sprite = Platform.Ui.Sprite.Create(tex, new RectF(0, 0, tex.width, tex.height), new Vector2(0.5f, 0), 100);
        r.sortingOrder = order;
        return r;
    }

    [Fact]
    public void Sprites_draw_beneath_the_canvases_by_sorting_order_placed_by_the_view_and_their_pivot()
    {
        var b = Setup();
        var view = new GameObject("View").AddComponent<SpriteView>();
        view.orthographicSize = 5; // 108 px per unit on a 1080 px high window
        view.clearBackground = false;
        var tex = new Texture2D(200, 100);
        var front = Sprite("Front", new Vector3(1, 2, 0), 5, tex);
        front.transform.localEulerZ = 30;
        var back = Sprite("Back", Vector3.Zero, -1, tex);
        var hidden = Sprite("Hidden", Vector3.Zero, 0, tex);
        hidden.gameObject.SetActive(false);
        var canvas = UiFactory.Canvas().gameObject;
        // Stretched over the whole canvas; its white colour is what the test finds it by.
        UiFactory.Anchored(canvas, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>().color = Color.white;

        var calls = Frame(b);
        var textures = calls.Where(c => c.Kind == DrawKind.Texture).ToList();
        // Two of three, since the hidden one is inactive. Back comes first, as its order −1 is
        // below Front's 5, although it was created later.
        Assert.Equal(2, textures.Count);
        Assert.True(calls.ToList().IndexOf(textures[1]) < calls.ToList().FindIndex(c => c.Kind == DrawKind.Rect && c.Color == Color.white));
        // Back at the origin: the window's centre; 2 × 1 units = 216 × 108 px, turning about its bottom middle.
        Assert.Equal(new RectF(960, 540, 216, 108), textures[0].Rect);
        // The origin is measured from the picture's top left corner: half of 216 across and the
        // full 108 down. The rectangle's x and y say where that point lands in the window.
        Assert.Equal(new Vector2(108, 108), textures[0].Origin);
        // One unit right is +108 px, two units up −216 px.
        Assert.Equal(new RectF(960 + 108, 540 - 216, 216, 108), textures[1].Rect);
        // A texture call carries its rotation in Size. The sign turns because the window's y axis
        // points down.
        Assert.Equal(-30, textures[1].Size);

        view.gameObject.SetActive(false);
        Assert.DoesNotContain(Frame(b), c => c.Kind == DrawKind.Texture);
    }

    [Fact]
    public void A_viewport_puts_the_world_between_the_canvas_content_before_it_and_after_it()
    {
        var b = Setup();
        new GameObject("View").AddComponent<SpriteView>().clearBackground = false;
        Sprite("Log", Vector3.Zero, 0, new Texture2D(8, 8));
        var canvas = UiFactory.Canvas().gameObject;
        UiFactory.Anchored(canvas, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>().color = Color.blue;
        // Siblings are drawn in the order they were added, so the viewport's place between
        // backdrop and panel is where the world goes.
        UiFactory.Anchored(canvas, "World", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<WorldViewport>();
        UiFactory.Anchored(canvas, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>().color = Color.white;
        // Each call is named by its kind or colour; others, marked "?", are dropped before the
        // order is compared.
        var kinds = Frame(b).Select(c => c.Kind == DrawKind.Texture ? "world" : c.Color == Color.blue ? "backdrop" : c.Color == Color.white ? "panel" : "?")
            .Where(k => k != "?").ToList();
        Assert.Equal(new[] { "backdrop", "world", "panel" }, kinds);
    }

    [Fact]
    public void A_texture_scale_repeats_and_an_offset_scrolls_the_picture_and_a_flip_mirrors_it()
    {
        var b = Setup();
        new GameObject("View").AddComponent<SpriteView>();
        var r = Sprite("Road", Vector3.Zero, 0, new Texture2D(64, 32));
        r.mainTextureScale = new Vector2(2, 3);
        r.mainTextureOffset = new Vector2(0, -0.25f);
        // Two repeats of 64 px and three of 32 px give 128 × 96. The offset is a fraction of the
        // texture: −0.25 of 32 px moves the source to y = 8.
        Assert.Equal(new RectF(0, 8, 128, 96), Frame(b).Single(c => c.Kind == DrawKind.Texture).Source);
        r.mainTextureScale = Vector2.One;
        r.mainTextureOffset = Vector2.Zero;
        r.flipX = true;
        // A mirrored picture has a negative source width while x stays 0.
        Assert.Equal(new RectF(0, 0, -64, 32), Frame(b).Single(c => c.Kind == DrawKind.Texture).Source);
    }

    [Fact]
    public void A_particle_system_bursts_on_play_lets_its_particles_live_out_after_stop_and_replays_the_same_particles()
    {
        var b = Setup();
        new GameObject("View").AddComponent<SpriteView>().clearBackground = false;
        ParticleSystem ps;
        using (Runtime.Current.Construct())
        {
            var go = new GameObject("Sparks");
            go.transform.position = new Vector3(0, 1, 0);
            ps = go.AddComponent<ParticleSystem>();
            // Switched off within the Construct scope, before the first step, so the system is
            // still idle after that step.
            ps.playOnAwake = false;
            ps.burstCount = 12;
            ps.rateOverTime = 60;
            ps.duration = 0.5f;
            ps.startLifetime = 0.4f;
        }
        Runtime.Current.Step();
        Assert.False(ps.isPlaying);

        ps.Play();
        // The burst is there as soon as Play returns, before a frame has run.
        Assert.Equal(12, ps.particleCount);
        var first = ps.Particles[3].velocity;
        // The burst and one frame's worth of the rate (60 a second).
        Assert.Equal(13, Frame(b).Count(c => c.Kind == DrawKind.Circle));
        Runtime.Current.Steps(10);
        // The 0.4 s lifetime is 24 frames, so the burst is still alive after these 11 and the rate
        // has added to it.
        Assert.True(ps.particleCount > 12);
        ps.Stop();
        Assert.False(ps.isEmitting);
        Runtime.Current.Steps(2);
        // Stop ends the emission at once, but the system counts as playing while particles remain.
        Assert.True(ps.isPlaying);
        // Sixty frames are one second, longer than the lifetime, so the last particle is gone.
        Runtime.Current.Steps(60);
        Assert.False(ps.isPlaying);
        Assert.DoesNotContain(Frame(b), c => c.Kind == DrawKind.Circle);

        ps.Play();
        // The same index has the same velocity as in the first run, so a replay must restart its
        // random sequence.
        Assert.Equal(first, ps.Particles[3].velocity);
    }
}
