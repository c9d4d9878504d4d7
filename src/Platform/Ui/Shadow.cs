using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Draws a text again behind itself, offset by <see cref="effectDistance"/> (canvas units, y up), in <see cref="effectColor"/>.</summary>
public class Shadow : Component
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(1, -1);
    public bool useGraphicAlpha = true;

    internal virtual IEnumerable<Vector2> Offsets() { yield return effectDistance; }
}
