using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Fits its canvas's reference resolution to the screen's aspect at a height of 768.</summary>
public class CanvasAdj : Component
{
    protected override void Start()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null || Screen.height <= 0) return;
        scaler.referenceResolution = new Vector2(Width(Screen.width, Screen.height), 768);
    }

    public static int Width(int screenWidth, int screenHeight) => (int)((float)screenWidth / screenHeight * 768);
}
