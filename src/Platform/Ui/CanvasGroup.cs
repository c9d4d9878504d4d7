using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Alpha, interactability and raycast blocking for a whole subtree; nested groups combine.</summary>
public class CanvasGroup : Component
{
    private float m_Alpha = 1;
    public float alpha { get => m_Alpha; set => m_Alpha = Math.Clamp(value, 0, 1); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>When set, groups above this one no longer apply to the subtree.</summary>
    public bool ignoreParentGroups;

    /// <summary>The combined effect of the groups on <paramref name="t"/> and its ancestors.</summary>
    public static (float alpha, bool interactable, bool blocksRaycasts) Effective(Transform t)
    {
        float a = 1; bool inter = true, blocks = true;
        for (var cur = t; cur != null; cur = cur.parent)
        {
            bool stop = false;
            foreach (var g in cur.gameObject.GetComponents<CanvasGroup>())
            {
                if (!g.enabled) continue;
                a *= g.m_Alpha;
                inter &= g.interactable;
                blocks &= g.blocksRaycasts;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop || cur.gameObject.GetComponent<Canvas>() is { } c && c.isRootCanvas) break;
        }
        return (a, inter, blocks);
    }
}
