namespace MiravonHome.Frame;

/// <summary>A graph widget whose high and low colours the edition's theme can set.</summary>
public interface IGraphColors
{
    Color highColor { get; set; }
    Color lowColor { get; set; }
}
