using Platform.Graphics;

namespace Platform.Ui;

/// <summary>The tint of a graphic as transitions and fades see it, separate from the graphic's own colour.</summary>
public sealed class CanvasRenderer
{
    private readonly Graphic owner;
    internal CanvasRenderer(Graphic owner) => this.owner = owner;

    public void SetAlpha(float alpha) => owner.Tint = owner.Tint with { a = alpha };
    public float GetAlpha() => owner.Tint.a;
    public void SetColor(Color color) => owner.Tint = color;
    public Color GetColor() => owner.Tint;
    public bool cull { get; set; }
}
