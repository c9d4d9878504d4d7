using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Moves the characters up and down in a wave travelling along the text.</summary>
public class TextWave : Component
{
    public float amplitude = 10;
    private Text? text;

    protected internal override void LateUpdate()
    {
        text ??= GetComponent<Text>();
        if (text == null) return;
        text.ForceMeshUpdate();
        var ti = text.textInfo;
        var v = ti.meshInfo[0].vertices;
        float t = Time.time;
        for (int k = 0; k < ti.characterCount; k++)
        {
            if (!ti.characterInfo[k].isVisible) continue;
            int vi = ti.characterInfo[k].vertexIndex;
            // one offset per character (from its left edge) keeps the glyph upright
            float dy = amplitude * MathF.Sin(2 * t + 0.01f * v[vi].X);
            for (int j = 0; j < 4; j++) v[vi + j].Y += dy;
        }
        text.UpdateVertexData();
    }
}
