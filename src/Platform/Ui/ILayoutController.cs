namespace Platform.Ui;

/// <summary>Something that sets rectangles: its own (a size fitter) or its children's (a layout group).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
