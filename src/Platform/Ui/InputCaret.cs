/*
 * Paints either the selection or the caret of the InputField that created it, and nothing while
 * that field is unfocused. Positions come from the label's character data, so the field's text
 * indices are first reduced by DrawStart.
 */
using System.Numerics;
using Platform.Graphics;

namespace Platform.Ui;

/// <summary>Draws an input field's selection and blinking caret over its text.</summary>
public class InputCaret : Graphic
{
    internal InputField? field;

    protected override void OnDraw(UiDrawContext ctx)
    {
        var f = field;
        var text = f?.textComponent;
        if (f == null || text == null || !f.isFocused) return;
        var a = ctx.Alpha;
        if (f.hasSelection)
        {
            var sc = f.selectionColor with { a = f.selectionColor.a * a };
            var ti = text.textInfo;
            // Clips the selection to the shown characters: with DrawStart 5 and a selection from 3
            // to 9, from is 0 and to is 4.
            int from = Math.Max(0, f.selectionStart - f.DrawStart), to = Math.Min(ti.characterCount, f.selectionEnd - f.DrawStart);
            for (int i = from; i < to; i++)
            {
                var c = ti.characterInfo[i];
                var local = RectF.MinMax(c.topLeft.X, c.bottomRight.Y - c.pointSize * 0.1f, c.topLeft.X + c.xAdvance, c.topLeft.Y + c.pointSize * 0.1f);
                ctx.Backend.FillRect(ctx.ToScreen(WorldRectOf(local, text.transform.WorldMatrix)), sc);
            }
            // A selection replaces the caret, so the blink state is not consulted.
            return;
        }
        if (!f.CaretVisible) return;
        var (pos, h) = text.CaretAt(Math.Max(0, f.caretPosition - f.DrawStart));
        var m = text.transform.WorldMatrix;
        var r = RectF.MinMax(pos.X - f.caretWidth / 2f, pos.Y - h * 0.1f, pos.X + f.caretWidth / 2f, pos.Y + h * 1.1f);
        ctx.Backend.FillRect(ctx.ToScreen(WorldRectOf(r, m)), f.caretColor with { a = f.caretColor.a * a });
    }
}
