/*
 * Checks that assigning a colour block to a button recolours its image at once, without another
 * Step.
 */
using Platform.Graphics;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class SelectableColorsTests
{
    [Fact]
    public void A_new_colour_block_tints_the_button_at_once_in_its_current_state()
    {
        var kit = new UiTestKit();
        var image = kit.ImageBox(kit.Root, "button", new RectF(600, 600, 200, 100));
        var b = image.gameObject.AddComponent<Button>();
        kit.Rt.Step();
        Assert.Equal(Color.white, image.Tint);
        var colors = b.colors;
        colors.normalColor = new Color(1, 0, 0, 1);
        b.colors = colors;
        Assert.Equal(new Color(1, 0, 0, 1), image.Tint);
        // The normal colour is still red, so the blue expected below can only come from the
        // disabled entry.
        b.interactable = false;
        colors.disabledColor = new Color(0, 0, 1, 1);
        b.colors = colors;
        Assert.Equal(new Color(0, 0, 1, 1), image.Tint);
    }
}
