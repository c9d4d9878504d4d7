/*
 * Checks that instantiating a row with an OrientationLayout gives a copy that arranges its own
 * cell and LayoutElement, leaving the source row alone. The layout's entries refer to objects
 * inside the row, so the copy's entries have to point to the copied ones. The orientation is
 * switched through the scaler's portraitTurnsReference, and a step must run before the result is
 * read.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class OrientationLayoutTests
{
    [Fact]
    public void An_instance_of_an_arranged_row_moves_its_own_cells_and_height_not_the_originals()
    {
        var kit = new UiTestKit(1080, 1920);
        kit.Canvas.GetComponent<CanvasScaler>()!.portraitTurnsReference = true;
        var list = kit.Box(kit.Root, "list", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var row = kit.Box(list, "row", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(600, 88), Vector2.Zero);
        var cell = kit.Box(row, "cell", new(0.3f, 0), new(0.6f, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var height = row.gameObject.AddComponent<LayoutElement>();
        height.preferredHeight = height.minHeight = 88;
        var layout = row.gameObject.AddComponent<OrientationLayout>();
        layout.Add(cell, new Vector2(0, 0), new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero);
        layout.Add(height, 144);
        // Hidden before any step, so the row is still in its landscape place when it is copied,
        // and the copy has landscape values to go back to.
        row.gameObject.SetActive(false);

        var copy = (RectTransform)EngineObject.Instantiate(row.gameObject, list).transform;
        copy.gameObject.SetActive(true);
        kit.Rt.Step();

        // Looked up under the copy, since the cell variable still refers to the source's child.
        var copiedCell = (RectTransform)copy.Find("cell")!;
        Assert.Equal(new Vector2(1, 0.5f), copiedCell.anchorMax);
        Assert.Equal(144, copy.gameObject.GetComponent<LayoutElement>()!.preferredHeight);
        // The original keeps its landscape place until it is shown itself.
        Assert.Equal(new Vector2(0.6f, 1), cell.anchorMax);
        Assert.Equal(88, height.preferredHeight);

        // Turned to landscape, the instance goes back to the place it was copied with.
        kit.Canvas.GetComponent<CanvasScaler>()!.portraitTurnsReference = false;
        kit.Rt.Step();
        Assert.Equal(new Vector2(0.6f, 1), copiedCell.anchorMax);
        // The portrait entry was given only one number, 144; going back must restore the minimum
        // height of 88 too.
        Assert.Equal(88, copy.gameObject.GetComponent<LayoutElement>()!.minHeight);
    }
}
