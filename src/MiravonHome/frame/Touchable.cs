using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>A text element used as a pointer target: it takes touches on its box, whatever it shows.</summary>
public class Touchable : Text
{
}
