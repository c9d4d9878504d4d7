namespace MiravonHome.Frame;

/// <summary>Wobbles or stomps every corner of the text's geometry on a phase of its own, so the glyphs warp.</summary>
public class verticesTextEffect : TextEffectBase
{
    protected override void Move(Platform.Ui.TextInfo info)
    {
        for (int v = 0; v < vertices.Length; v++) vertices[v] += OffsetAt(v);
    }
}
