using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>One cell of the heat map: its number and a background from white (0) to blue (255 and above).</summary>
public class Cell : Component
{
    public Text? text;
    public Image? cellBack;

    protected override void Awake()
    {
        cellBack ??= GetComponent<Image>();
        text ??= GetComponentInChildren<Text>(true);
    }

    public void updateText(int _text)
    {
        if (cellBack != null) cellBack.color = Color.Lerp(Color.white, Color.blue, Math.Clamp(_text / 255f, 0, 1));
        if (text != null) text.text = _text.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
