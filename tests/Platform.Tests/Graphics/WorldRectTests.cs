/*
 * Checks that a WorldRect becomes a plain Rect draw call, centred on its object, with size times
 * scale converted to pixels by the view. Two rectangles with different sorting orders show that
 * the order, not the creation, decides which is drawn first.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Tests.Graphics;

public class WorldRectTests
{
    [Fact]
    public void A_world_rectangle_is_a_flat_shape_placed_and_sized_by_the_view_in_its_sorting_order()
    {
        var b = HeadlessFrames.Setup();
        var view = new GameObject("View").AddComponent<SpriteView>();
        view.orthographicSize = 5; // 108 px per unit on a 1080 px high window
        view.clearBackground = false;
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(1, -1, 0);
        floor.transform.localScale = new Vector3(2, 1, 1);
        var rect = floor.AddComponent<WorldRect>();
        // Size and scale multiply per axis: 1 × 2 by 2 × 1 makes 2 × 2 units.
        rect.size = new Vector2(1, 2);
        rect.color = Color.blue;
        rect.sortingOrder = 3;
        var under = new GameObject("Under").AddComponent<WorldRect>();
        under.color = Color.red;
        under.sortingOrder = -1;

        var calls = HeadlessFrames.Frame(b).Where(c => c.Kind == DrawKind.Rect).ToList();
        Assert.Equal(new[] { Color.red, Color.blue }, calls.Select(c => c.Color));
        // 2 × 2 units about (1, −1): 216 × 216 px about (1068, 648).
        Assert.Equal(new RectF(960, 540, 216, 216), calls[1].Rect);

        rect.color = Color.clear;
        floor.transform.localEulerZ = 45;
        // Switched off as well, since its red rectangle would otherwise still be found.
        under.gameObject.SetActive(false);
        Assert.DoesNotContain(HeadlessFrames.Frame(b), c => c.Kind == DrawKind.Rect);
    }
}
