using System.Numerics;
using Platform.Graphics;

namespace Platform.Ui;

/// <summary>One laid-out character; its four vertices start at <see cref="vertexIndex"/> in the mesh (bottom-left,
/// top-left, top-right, bottom-right, local units, y up).</summary>
public struct TextCharacterInfo
{
    public int character;
    public int index;
    public int vertexIndex;
    public int lineNumber;
    public int materialReferenceIndex;
    public bool isVisible;
    public bool bold;
    public float pointSize;
    public Color color;
    internal bool explicitColor;
    internal Font font;
    public Vector3 topLeft;
    public Vector3 bottomRight;
    public float xAdvance;
    public float baseLine;
}
