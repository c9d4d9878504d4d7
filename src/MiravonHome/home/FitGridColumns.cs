using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>Keeps a fixed number of grid columns filling the grid's width, whatever the window's shape.</summary>
public class FitGridColumns : Component
{
    protected override void LateUpdate()
    {
        var grid = GetComponent<GridLayoutGroup>();
        if (grid == null || grid.constraintCount < 1) return;
        float width = RectTransform.Of(gameObject).rect.width;
        if (width <= 0) return;
        float cell = (width - grid.spacing.X * (grid.constraintCount - 1)) / grid.constraintCount;
        if (Math.Abs(cell - grid.cellSize.X) > 0.5f) grid.cellSize = new System.Numerics.Vector2(cell, grid.cellSize.Y);
    }
}
