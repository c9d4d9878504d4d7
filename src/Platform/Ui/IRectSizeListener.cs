namespace Platform.Ui;

/// <summary>A component told when its object's rectangle changed size.</summary>
public interface IRectSizeListener
{
    void OnRectTransformDimensionsChange();
}
