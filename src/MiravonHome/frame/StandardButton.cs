using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// A themed button background in three vector parts, painted in the edition's main colour while its button is
/// interactable and in a half-transparent copy of it otherwise.
/// </summary>
public class StandardButton : Component
{
    public SvgImage? left;
    public SvgImage? center;
    public SvgImage? right;
    public Text? Text;
    public bool setColor;
    public Color _color;
    public Color _disabledColor;
    public Color CustomColor = Color.white;

    protected override void Awake()
    {
        _color = setColor ? CustomColor : Theme.mainColor;
        if (Text != null) Text.color = Contrast.TextOn(_color, Text.fontSize);
        _disabledColor = _color with { a = 128f / 255f };
        Paint(_color);
    }

    protected override void Update()
    {
        var button = GetComponentInParent<Button>(true);
        if (button == null) return;
        Paint(button.interactable ? _color : _disabledColor);
    }

    private void Paint(Color c)
    {
        if (left != null) left.color = c;
        if (center != null) center.color = c;
        if (right != null) right.color = c;
    }

    public void OverrideColor(Color color) => _color = color;
    public void OverrideDisabledColor(Color color) => _disabledColor = color;

    public void ChangeTextColor(Color color)
    {
        if (Text != null) Text.color = color;
    }
}
