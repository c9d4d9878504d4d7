/*
 * Checks TextFit.Problems against labels placed in boxes of known size on a 1920 × 1080 headless
 * screen. Each test steps the host after placing or moving a label, so that the report is read
 * from a screen that has been through a frame.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Frame;

/// <summary>The reader the window-size tests use finds what a patient would see as broken.</summary>
public sealed class TextFitTests : IDisposable
{
    private readonly FrameHost host = new();
    private readonly GameObject canvas;

    public TextFitTests()
    {
        UiSystem.HeadlessScreenSize = new Vector2(1920, 1080);
        canvas = UiFactory.Canvas("FitCanvas").gameObject;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Both anchors are zero, so min and max are the box's corners measured from the canvas's lower
    /// left corner.
    /// </summary>
    private Text Label(string name, string text, Vector2 min, Vector2 max, float size = 32) =>
        UiFactory.Label(canvas, name, text, size, Color.black, TextAnchor.UpperLeft, Vector2.Zero, Vector2.Zero, min, max);

    /// <summary>
    /// The long word in a box 60 wide has to break inside itself, which is named. The CJK line also
    /// breaks, but may do so between any two characters, so null, meaning no problem, is expected.
    /// </summary>
    [Theory]
    [InlineData("Estensione del ginocchio", 900, 100, null)]
    [InlineData("Estensione", 60, 200, "a word broken across lines")]
    [InlineData("Estensione del ginocchio da seduto con il peso", 300, 40, "cut at the bottom of its box")]
    [InlineData("坐姿伸膝坐姿伸膝坐姿伸膝", 100, 400, null)]
    public void A_text_is_whole_in_its_box_or_named(string text, float width, float height, string? problem)
    {
        Label("T", text, new Vector2(100, 100), new Vector2(100 + width, 100 + height));
        host.Rt.Step();
        var found = TextFit.Problems();
        if (problem == null) Assert.Empty(found);
        else Assert.Contains(found, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void Two_texts_drawn_over_each_other_are_named_and_side_by_side_ones_are_not()
    {
        Label("A", "DESTRA", new Vector2(100, 100), new Vector2(400, 160));
        var b = Label("B", "3 esercizi", new Vector2(420, 100), new Vector2(800, 160));
        host.Rt.Step();
        Assert.Empty(TextFit.Problems());
        // B's box now spans 150 to 600 across and 110 to 170 up, over A's 100 to 400 and 100 to
        // 160. Before, 20 units lay between them.
        b.rectTransform.offsetMin = new Vector2(150, 110);
        b.rectTransform.offsetMax = new Vector2(600, 170);
        host.Rt.Step();
        Assert.Contains(TextFit.Problems(), p => p.Contains("overlaps", StringComparison.Ordinal));
    }
}
