/*
 * Lets GameViewFit frame a sprite view beside a card on a canvas, then checks the framing by
 * projecting world points to screen pixels, first with the card shown and then with it hidden.
 */
using System.Numerics;
using MiravonHome.Games;
using MiravonHome.Tests.Frame;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games;

/// <summary>A 2D game's world framed in the window: in play around its centre, in the how-to-play right of the card.</summary>
public class GameViewFitTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    [InlineData(2560, 1440)]
    public void With_the_card_shown_the_how_to_play_region_lies_right_of_it_and_below_the_bar_and_without_it_play_is_centred(int width, int height)
    {
        using var host = new FrameHost();
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        var canvas = UiFactory.Canvas().gameObject;
        var card = UiFactory.Anchored(canvas, "Card", new Vector2(0, 0), new Vector2(0, 1), new Vector2(64, 64), new Vector2(744, -200));
        var go = new GameObject("View");
        var view = go.AddComponent<SpriteView>();
        var fit = go.AddComponent<GameViewFit>();
        fit.view = view;
        fit.tutorialPanel = card;
        fit.playCentre = new Vector2(0, -1);
        // Left, right, bottom and top in world units, the same edges that are projected below.
        fit.tutorialRegion = new Vector4(-12, 12, -8, 6);
        host.Rt.Steps(2);

        var corners = new Vector3[4];
        card.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var left = view.WorldToScreenPoint(new Vector3(-12, 0, 0));
        var right = view.WorldToScreenPoint(new Vector3(12, 0, 0));
        var top = view.WorldToScreenPoint(new Vector3(0, 6, 0));
        var bottom = view.WorldToScreenPoint(new Vector3(0, -8, 0));
        // corners[2] gives the card's right edge, and the region must start at least 15 pixels
        // beyond it.
        Assert.True(left.X >= corners[2].X + 15, $"{left.X} under the card ending at {corners[2].X}");
        Assert.InRange(right.X, left.X, width - 31);
        // Screen y grows downwards here, so the region's top has the smaller y. TopBar is a share
        // of the window height.
        Assert.True(top.Y >= GameViewFit.TopBar * height - 1);
        Assert.InRange(bottom.Y, top.Y, height - 31);

        card.SetActive(false);
        host.Rt.Steps(2);
        // The play centre (0, -1) must land on the exact middle, which is pixel (960, 540) in a
        // 1920 × 1080 window.
        Assert.Equal(new Vector2(width / 2f, height / 2f), view.WorldToScreenPoint(new Vector3(0, -1, 0)));
        Assert.True(view.orthographicSize >= fit.playHalfHeight);
        // The width must fit as well as the height, so orthographicSize may be larger than
        // playHalfHeight.
        Assert.True(view.WorldToScreenPoint(new Vector3(fit.playHalfWidth, -1, 0)).X <= width + 0.5f);
    }
}
