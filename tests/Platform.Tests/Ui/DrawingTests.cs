/*
 * Checks what the UI toolkit sends to the graphics backend: which calls, in what order, with which
 * rectangles and colours. Most tests build a small scene in a recording UiTestKit, run one frame
 * through the Frame helper and assert on the recorded calls; the material copy and SVG tests
 * inspect their objects directly. Elements are placed in canvas units from the bottom left, while
 * recorded rectangles are backend pixels with y pointing down, so an expected y is the screen
 * height minus the element's top edge. No state is shared between tests.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class DrawingTests
{
    /// <summary>
    /// Returns the calls of exactly one step. Clearing first drops anything recorded earlier, and
    /// ToList takes a copy, so a later step can't change what the caller holds. The kit must be
    /// built with record: true, because Backend is used here without a null check.
    /// </summary>
    private static List<RecordingBackend.Call> Frame(UiTestKit kit)
    {
        kit.Backend!.Calls.Clear();
        kit.Rt.Step();
        return kit.Backend.Calls.ToList();
    }

    [Fact]
    public void Children_draw_after_parents_and_later_siblings_on_top_with_canvas_group_alpha()
    {
        var kit = new UiTestKit(1280, 720, record: true);
        var a = kit.ImageBox(kit.Root, "a", new RectF(0, 0, 100, 100));
        a.color = Color.red;
        var child = kit.ImageBox(a.rectTransform, "child", new RectF(10, 10, 20, 20));
        child.color = Color.green;
        var b = kit.ImageBox(kit.Root, "b", new RectF(50, 50, 100, 100));
        b.color = Color.blue;
        b.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var calls = Frame(kit).Where(c => c.Kind == "FillRect").ToList();
        // The sequence proves the paint order: the parent, then its child, then the later sibling
        // that overlaps them. Blue keeps its own colour and only its alpha changes, 1 × 0.5 from
        // the canvas group.
        Assert.Equal(new[] { Color.red, Color.green, Color.blue with { a = 0.5f } }, calls.Select(c => c.Color));
        // At 720 pixels high the canvas scale is 2/3, so the 100 unit box is 66.67 pixels wide and
        // its top edge lies at 720 − 66.67 = 653.33.
        float s = 720f / 1080f;
        Assert.Equal(100 * s, calls[0].Rect.width, 2);
        Assert.Equal(720 - 100 * s, calls[0].Rect.y, 2); // the backend is y down
    }

    [Fact]
    public void Material_fill_and_alpha_and_gradient_colours_are_honoured()
    {
        var kit = new UiTestKit(record: true);
        var bar = kit.ImageBox(kit.Root, "bar", new RectF(0, 0, 400, 50));
        // With a horizontal fill method, "_Fill" shortens the rectangle: 0.25 × 400 = 100. The
        // ring below sets no fill method, and its "_Fill" becomes a sweep angle instead.
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.material.SetFloat("_Fill", 0.25f);
        bar.material.SetFloat("_Alpha", 0.5f);
        var ring = kit.ImageBox(kit.Root, "ring", new RectF(500, 0, 100, 100));
        ring.material.SetFloat("_Fill", 0.5f);
        var grad = kit.ImageBox(kit.Root, "grad", new RectF(700, 0, 100, 100));
        grad.material.SetColor("_Color1", Color.red);
        grad.material.SetColor("_Color2", Color.blue);
        var calls = Frame(kit);
        // Single also checks that neither the ring nor the gradient box adds a plain rectangle of
        // its own.
        var rect = calls.Single(c => c.Kind == "FillRect");
        Assert.Equal(100, rect.Rect.width, 2);
        Assert.Equal(0.5f, rect.Color.a, 3);
        // A "Ring" call carries angles in its Rect, the start in x and the end in y, so half a
        // fill is 0.5 × 360 = 180 degrees.
        var pie = calls.Single(c => c.Kind == "Ring");
        Assert.Equal(180, pie.Rect.y - pie.Rect.x, 2); // end − start angle
        Assert.Equal(Color.red, calls.Single(c => c.Kind == "Gradient").Color);
    }

    /// <summary>A plain radial fill at its end is the whole disc, as just before it, never the square around it.</summary>
    [Theory]
    [InlineData(0.99f, 356.4f)]
    [InlineData(1f, 360f)]
    public void A_plain_radial_fill_stays_a_disc_up_to_its_full_turn(float fill, float degrees)
    {
        var kit = new UiTestKit(record: true);
        // The same fill is asked for in two ways, by the material's "_Fill" and by the Filled
        // image type with fillAmount, and both must give the same sweep: 0.99 × 360 = 356.4.
        var byMaterial = kit.ImageBox(kit.Root, "ring", new RectF(500, 0, 100, 100));
        byMaterial.material.SetFloat("_Fill", fill);
        var byType = kit.ImageBox(kit.Root, "filled", new RectF(700, 0, 100, 100));
        byType.type = Image.Type.Filled;
        byType.fillAmount = fill;
        var calls = Frame(kit);
        // At a fill of 1 it would be easy to fall back to the unfilled drawing, which is a square;
        // no FillRect may appear even then.
        Assert.DoesNotContain(calls, c => c.Kind == "FillRect");
        var pies = calls.Where(c => c.Kind == "Ring").ToList();
        Assert.Equal(2, pies.Count);
        Assert.All(pies, p => Assert.Equal(degrees, p.Rect.y - p.Rect.x, 1));
    }

    [Fact]
    public void Radial_fill_of_a_sprite_draws_the_sprite_inside_the_sector_only()
    {
        var kit = new UiTestKit(record: true);
        var ring = kit.ImageBox(kit.Root, "ring", new RectF(100, 100, 200, 200));
        ring.sprite = Sprite.Create(new Texture2D(64, 64));
        ring.material.SetFloat("_Fill", 0.25f); // clockwise from the top: the upper right quarter
        var parts = Frame(kit).Where(c => c.Kind == "Texture").Select(c => c.Rect).ToList();
        Assert.NotEmpty(parts);
        // The box spans x 100 to 300 and, counted downwards, y 780 to 980, with its centre at
        // (200, 880). The visible quarter is therefore x 200 to 300 and y 780 to 880.
        var box = new RectF(100, 1080 - 300, 200, 200); // backend pixels, y down
        foreach (var p in parts)
        {
            Assert.True(p.xMin >= box.center.X - 0.01f && p.xMax <= box.xMax + 0.01f, $"strip {p} leaves the right half");
            Assert.True(p.yMin >= box.yMin - 0.01f && p.yMax <= box.center.Y + 0.01f, $"strip {p} leaves the upper half");
        }
        // Staying inside the quarter isn't enough, since one thin strip would pass that. The
        // strips' summed area must also match the quarter's 100 × 100 within 3 %, which rules out
        // large gaps and overlaps.
        float area = parts.Sum(p => p.width * p.height);
        Assert.InRange(area, 0.97f * 100 * 100, 1.03f * 100 * 100);
    }

    // "_Aspect" is the height / width the drawing assumes: the rectangle's own proportion keeps the drawing square
    // (a ring stays round), 1 stretches it over the rectangle
    [Theory]
    [InlineData(0.25f, 100f)]
    [InlineData(1f, 400f)]
    [InlineData(0.5f, 200f)]
    public void Material_aspect_is_the_proportion_the_drawing_assumes(float aspect, float expectedWidth)
    {
        var kit = new UiTestKit(record: true);
        var img = kit.ImageBox(kit.Root, "wide", new RectF(0, 0, 400, 100));
        img.material.SetFloat("_Aspect", aspect);
        // Only the width follows the aspect, as 400 × aspect: 0.25 gives 100, a square in this 400
        // × 100 box. The height stays 100 and the drawing stays centred at x = 200.
        var rect = Frame(kit).Single(c => c.Kind == "FillRect").Rect;
        Assert.Equal(expectedWidth, rect.width, 2);
        Assert.Equal(100, rect.height, 2);
        Assert.Equal(200, rect.center.X, 2);
    }

    [Fact]
    public void Materials_are_copied_for_instances()
    {
        var kit = new UiTestKit();
        var img = kit.ImageBox(kit.Root, "img", new RectF(0, 0, 10, 10));
        img.material.SetFloat("_Fill", 1);
        // The source's material is touched before the copy is made, so a copy that merely shared
        // it would write 0.3 into the source as well.
        var copy = Platform.Scenes.EngineObject.Instantiate(img.gameObject, kit.Root).GetComponent<Image>()!;
        copy.material.SetFloat("_Fill", 0.3f);
        Assert.Equal(1, img.material.GetFloat("_Fill"));
    }

    [Fact]
    public void Masks_clip_their_children_and_hidden_mask_graphics_are_not_drawn()
    {
        var kit = new UiTestKit(record: true);
        var view = kit.ImageBox(kit.Root, "view", new RectF(100, 100, 300, 200));
        view.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        kit.ImageBox(view.rectTransform, "item", new RectF(0, 0, 50, 50));
        var calls = Frame(kit);
        // Comparing the whole list shows that the clip is closed after the child and that the
        // single FillRect is the item's, the view's own graphic being hidden.
        Assert.Equal(new[] { "PushClip", "FillRect", "PopClip" }, calls.Select(c => c.Kind));
        // The clip is the mask's rectangle turned y down: its top edge is at 100 + 200 = 300
        // units, so y is 1080 − 300 = 780.
        Assert.Equal(new RectF(100, 1080 - 300, 300, 200), calls[0].Rect);
    }

    [Fact]
    public void Sliced_image_keeps_its_borders_and_raw_image_mirrors_with_negative_scale()
    {
        var kit = new UiTestKit(record: true);
        var tex = new Texture2D(30, 30);
        var img = kit.ImageBox(kit.Root, "sliced", new RectF(0, 0, 300, 100));
        img.sprite = Sprite.Create(tex, new Vector4(10, 10, 10, 10));
        img.type = Image.Type.Sliced;
        var raw = kit.Box(kit.Root, "raw", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(64, 64), new(500, 500)).gameObject.AddComponent<RawImage>();
        raw.texture = tex;
        raw.rectTransform.localScale = new Vector3(-1, 1, 1);
        var calls = Frame(kit).Where(c => c.Kind == "Texture").ToList();
        // Nine pieces come from the sliced image and one from the raw image, which is drawn last
        // because it is the later sibling. The indices below rely on that order.
        Assert.Equal(10, calls.Count);
        Assert.Equal(10, calls[0].Rect.width, 2);        // a corner stays 10 units
        // The middle column takes what the two 10 unit borders leave: 300 − 10 − 10 = 280.
        Assert.Equal(280, calls[1].Rect.width, 2);       // the top edge stretches
        // For a texture call, At holds the size of the source part, and a negative width means it
        // is read mirrored.
        Assert.True(calls[9].At.X < 0);                  // mirrored source
    }

    /// <summary>
    /// The last four numbers are the drawn size and the source part shown. For 640 × 480 in 1080 ×
    /// 400 the ratios are 1.6875 and 0.8333: Fit takes the smaller, drawing 533.33 × 400 with the
    /// whole source; Fill takes the larger, covering the box but showing only 400 / 1.6875 = 237.04
    /// source rows.
    /// </summary>
    [Theory]
    // A 4:3 clip in a 2.7:1 box: letterboxed (whole, centred) or cropped (covering, centred); stretched only when asked.
    [InlineData(RawImage.ScaleMode.Fit, 640, 480, 1080, 400, 533.33f, 400, 640, 480)]
    [InlineData(RawImage.ScaleMode.Fill, 640, 480, 1080, 400, 1080, 400, 640, 237.04f)]
    [InlineData(RawImage.ScaleMode.Fit, 640, 360, 400, 800, 400, 225, 640, 360)]
    [InlineData(RawImage.ScaleMode.Fill, 640, 360, 400, 800, 400, 800, 180, 360)]
    [InlineData(RawImage.ScaleMode.Stretch, 640, 480, 1080, 400, 1080, 400, 640, 480)]
    public void A_raw_image_keeps_its_picture_s_proportions_in_a_box_of_another_shape(RawImage.ScaleMode mode, int tw, int th, float bw, float bh, float dw, float dh, float sw, float sh)
    {
        var kit = new UiTestKit(record: true);
        var raw = kit.Box(kit.Root, "video", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(bw, bh), new(100, 100)).gameObject.AddComponent<RawImage>();
        raw.texture = new Texture2D(tw, th);
        raw.scaleMode = mode;
        var call = Frame(kit).Single(c => c.Kind == "Texture");
        Assert.Equal(dw, call.Rect.width, 1);
        Assert.Equal(dh, call.Rect.height, 1);
        // The sign of At only tells mirroring, so the size is compared without it.
        Assert.Equal(sw, Math.Abs(call.At.X), 1);
        Assert.Equal(sh, Math.Abs(call.At.Y), 1);
        // Centred in the box.
        Assert.Equal(100 + bw / 2, call.Rect.x, 1); // the texture is placed by its centre
    }

    [Fact]
    public void Svg_documents_render_to_textures()
    {
        const string svg = "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect width='10' height='10' fill='#ff0000'/></svg>";
        // The 10 × 10 drawing is scaled by 2 to fit a 40 × 20 texture, filling x 10 to 30. Pixel
        // (20, 10) is therefore inside it and (2, 10) is in the empty margin.
        var tex = SvgImage.Render(svg, false, 40, 20);
        Assert.NotNull(tex);
        Assert.Equal(40, tex!.width);
        var mid = tex.GetPixel(20, 10);
        Assert.Equal(Color.red, mid);
        Assert.Equal(0, tex.GetPixel(2, 10).a); // aspect kept: the sides stay clear
        // Markup that can't be parsed gives null instead of an exception, so callers have to check
        // the result.
        Assert.Null(SvgImage.Render("<svg", false, 10, 10));
    }

    [Fact]
    public void Polyline_draws_segments_blending_per_point_colours()
    {
        var kit = new UiTestKit(record: true);
        var line = kit.Box(kit.Root, "line", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), Vector2.Zero).gameObject.AddComponent<UiPolyline>();
        // Each point has its own width and colour. Both change between the first two points, so
        // that segment is split to approximate the blend; the second segment has equal ends and
        // needs one line, making 4 + 1 = 5.
        line.AddPoint(new Vector2(0, 0), 2, Color.red);
        line.AddPoint(new Vector2(100, 0), 6, Color.blue);
        line.AddPoint(new Vector2(100, 100), 6, Color.blue);
        var lines = Frame(kit).Where(c => c.Kind == "Line").ToList();
        Assert.Equal(5, lines.Count); // the varying first segment in four parts
        Assert.True(lines[0].Color.r > lines[3].Color.r);
        Assert.Equal(Color.blue, lines[4].Color);
    }
}
