/*
 * Checks that an active KeepLandscape element makes a portrait screen behave as landscape, and
 * that hiding it undoes this. The scaler and the OrientationLayout are read after a step in three
 * states: hidden, shown and hidden again.
 */
using System.Numerics;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class KeepLandscapeTests
{
    [Fact]
    public void A_shown_landscape_only_element_keeps_the_band_and_the_landscape_arrangement_until_it_is_hidden()
    {
        var kit = new UiTestKit(1080, 1920);
        kit.Canvas.GetComponent<CanvasScaler>()!.portraitTurnsReference = true;
        var card = kit.Box(kit.Root, "card", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(600, 400), new(100, 100));
        var layout = kit.Root.gameObject.AddComponent<OrientationLayout>();
        // The card's place at (100, 100) is its landscape one; these anchors and offsets are used
        // in portrait, so offsetMin tells which arrangement is in force.
        layout.Add(card, Vector2.Zero, Vector2.Zero, new Vector2(40, 40), new Vector2(640, 440));
        var old = kit.Box(kit.Root, "landscapeOnly", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        old.gameObject.AddComponent<KeepLandscape>();
        // Switched off before the first step, so the first checks see plain portrait: the turned
        // reference matches the 1080 × 1920 screen and the scale is 1.
        old.gameObject.SetActive(false);
        kit.Rt.Step();
        Assert.Equal(1, kit.Canvas.scaleFactor, 3);
        Assert.True(layout.portrait);
        Assert.Equal(new Vector2(40, 40), card.offsetMin);

        old.gameObject.SetActive(true);
        kit.Rt.Step();
        // the 1920 × 1080 reference in a band across the narrow side
        Assert.Equal(1080f / 1920, kit.Canvas.scaleFactor, 3);
        Assert.False(layout.portrait);
        Assert.Equal(new Vector2(100, 100), card.offsetMin);

        old.gameObject.SetActive(false);
        kit.Rt.Step();
        Assert.Equal(1, kit.Canvas.scaleFactor, 3);
        Assert.True(layout.portrait);
    }
}
