using System.Collections;
using Platform.Ui;

namespace Platform.Animation;

/// <summary>
/// Fades stepped once per displayed frame rather than by time: the alpha moves by a fixed step each frame until it
/// reaches its target (0 or 1 and anything between). Run them as routines of the faded object's component.
/// </summary>
public static class AlphaFade
{
    /// <summary>Moves the group's alpha by <paramref name="stepPerFrame"/> each frame up to 1.</summary>
    public static IEnumerator In(CanvasGroup group, float stepPerFrame) => Step(() => group.alpha, a => group.alpha = a, stepPerFrame, 1);

    /// <summary>Moves the group's alpha by <paramref name="stepPerFrame"/> each frame down to 0.</summary>
    public static IEnumerator Out(CanvasGroup group, float stepPerFrame) => Step(() => group.alpha, a => group.alpha = a, stepPerFrame, 0);

    /// <summary>The same for a graphic's colour alpha.</summary>
    public static IEnumerator To(Graphic graphic, float stepPerFrame, float target) =>
        Step(() => graphic.color.a, a => graphic.color = graphic.color with { a = a }, stepPerFrame, target);

    /// <summary>Each frame: alpha moves one step toward the target (never past it), then the routine waits a frame;
    /// it ends on the frame the target is reached.</summary>
    public static IEnumerator Step(Func<float> get, Action<float> set, float stepPerFrame, float target)
    {
        float step = Math.Abs(stepPerFrame);
        if (step == 0) yield break;
        while (true)
        {
            float a = get();
            if (a == target) yield break;
            float next = a < target ? Math.Min(target, a + step) : Math.Max(target, a - step);
            set(next);
            if (next == target) yield break;
            yield return null;
        }
    }
}
