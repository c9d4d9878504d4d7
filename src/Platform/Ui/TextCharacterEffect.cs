using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// Moves each visible character of the text on this object by an offset of its own, every frame, after the text's
/// geometry is laid out and before it is drawn.
/// </summary>
public abstract class TextCharacterEffect : Component
{
    private Text? text;

    /// <summary>The offset of character <paramref name="index"/>, whose left edge is at <paramref name="left"/>.</summary>
    protected abstract Vector3 Offset(int index, float left);

    protected internal override void LateUpdate()
    {
        text ??= GetComponent<Text>();
        if (text == null) return;
        text.ForceMeshUpdate();
        var ti = text.textInfo;
        var v = ti.meshInfo[0].vertices;
        for (int k = 0; k < ti.characterCount; k++)
        {
            if (!ti.characterInfo[k].isVisible) continue;
            int vi = ti.characterInfo[k].vertexIndex;
            // one offset for the four corners keeps the glyph upright
            var off = Offset(k, v[vi].X);
            for (int j = 0; j < 4; j++) v[vi + j] += off;
        }
        text.UpdateVertexData();
    }
}
