/*
 * Turns one sampled curve value into a write on a scene object: the path is resolved from the
 * root, then the property name selects the member to set. Animator calls it for each binding
 * whenever it applies a clip, so the lookups repeat every frame.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Animation;

/// <summary>Writes an animated value into the property a clip names (see <see cref="AnimationClip"/>).</summary>
internal static class AnimationProperties
{
    public static void Apply(GameObject root, string path, string property, float v)
    {
        var target = path.Length == 0 ? root.transform : root.transform.Find(path);
        // A path that finds no child skips the binding without a log.
        if (target == null) return;
        var t = target;
        switch (property)
        {
            case "localPosition.x": t.localPosition = t.localPosition with { X = v }; break;
            case "localPosition.y": t.localPosition = t.localPosition with { Y = v }; break;
            case "localScale.x": t.localScale = t.localScale with { X = v }; break;
            case "localScale.y": t.localScale = t.localScale with { Y = v }; break;
            case "localScale": t.localScale = new Vector3(v, v, t.localScale.Z); break;
            case "localEulerZ": t.localEulerZ = v; break;
            // Calls SetActive only on a change; exactly 0.5 counts as hidden.
            case "active": if (t.gameObject.activeSelf != v > 0.5f) t.gameObject.SetActive(v > 0.5f); break;
            case "alpha":
                // A canvas group wins over a graphic; with neither, the value is dropped.
                if (t.gameObject.GetComponent<CanvasGroup>() is { } g) g.alpha = Math.Clamp(v, 0, 1);
                else if (t.gameObject.GetComponent<Graphic>() is { } gr) gr.color = gr.color with { a = Math.Clamp(v, 0, 1) };
                break;
            default:
                Debug.LogWarning("Animated property " + property + " is unknown");
                break;
        }
    }
}
