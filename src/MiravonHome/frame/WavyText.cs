/*
 * Once per frame, rebuilds the text's mesh, shifts the corners of its visible characters by a sine
 * of time and horizontal position, and hands the changed vertices back to the text.
 */
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Waves the text's characters up and down, 10 units, along the text.</summary>
public class WavyText : Component
{
    public Text? textComponent;

    protected override void LateUpdate()
    {
        textComponent ??= GetComponent<Text>();
        if (textComponent == null) return;
        // The shift is added to the current Y, so it needs a fresh mesh each frame, or the waves
        // would pile up.
        textComponent.ForceMeshUpdate();
        var info = textComponent.textInfo;
        var v = info.meshInfo[0].vertices;
        float t = Time.time;
        for (int k = 0; k < info.characterCount; k++)
        {
            if (!info.characterInfo[k].isVisible) continue;
            int vi = info.characterInfo[k].vertexIndex;
            // The phase grows by 1 radian per 100 units of X, so a glyph's left and right corners
            // move by different amounts; the length test stops at the end of the array.
            for (int j = 0; j < 4 && vi + j < v.Length; j++)
                v[vi + j].Y += 10 * MathF.Sin(2 * t + 0.01f * v[vi + j].X);
        }
        textComponent.UpdateVertexData();
    }
}
