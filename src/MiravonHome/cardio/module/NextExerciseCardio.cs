using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The body picture of the end-of-exercise view that shows on which limb, and towards which side, the sensor is to be
/// moved for the next exercise. <see cref="Thighs"/> and <see cref="Arms"/> hold the limb pictures; their children
/// by position are the stripe groups and the side marks switched below (see <see cref="NextExerciseCardioArt"/>).
/// </summary>
public class NextExerciseCardio : Component
{
    public enum SideToSide { LeftToRight = 0, RightToLeft = 1 }

    public GameObject? Arms;
    public GameObject? Thighs;

    /// <summary>Shows the limb picture for THIGH and ARM with the stripes and marks of the move; other positions change nothing.</summary>
    public void SetImageAndSide(ActivityMgr.STRAP_STATE where, SideToSide towards, bool HasColoredStripes)
    {
        GameObject? limb;
        switch (where)
        {
            case ActivityMgr.STRAP_STATE.THIGH when towards == SideToSide.RightToLeft:
                limb = Thighs;
                Clear(limb, 0, 1, 0);
                if (HasColoredStripes) SetActive(limb, true, 1, 0);
                SetActive(limb, false, 1);
                break;
            case ActivityMgr.STRAP_STATE.THIGH:
                limb = Thighs;
                Clear(limb, 0, 0, 0);
                if (HasColoredStripes) SetActive(limb, true, 0, 0);
                SetActive(limb, false, 2);
                break;
            case ActivityMgr.STRAP_STATE.ARM when towards == SideToSide.RightToLeft:
                limb = Arms;
                Clear(limb, 1, 0, 0);
                if (HasColoredStripes) SetActive(limb, true, 2, 0);
                SetActive(limb, false, 3);
                break;
            case ActivityMgr.STRAP_STATE.ARM:
                limb = Arms;
                Clear(limb, 0, 0, 0);
                if (HasColoredStripes) SetActive(limb, true, 0, 0, 0);
                SetActive(limb, false, 2);
                break;
            default:
                return;
        }
        limb?.SetActive(true);
    }

    /// <summary>Every child of this object active, then the two limb pictures hidden.</summary>
    public void ResetChildren()
    {
        TransformEx.EnableAllChildren(transform);
        Arms?.SetActive(false);
        Thighs?.SetActive(false);
    }

    /// <summary>
    /// The picture under <paramref name="parent"/>, filling it. Each limb picture holds, by position, the strap groups
    /// whose stripes are cleared and the marks of the two sides; after a move only the mark of the side the sensor
    /// goes to stays shown (with its coloured stripe when the strap has one).
    /// </summary>
    public static NextExerciseCardio Build(GameObject parent, string name)
    {
        var root = UiFactory.Anchored(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var picture = root.AddComponent<NextExerciseCardio>();

        // Thighs: 0 the straps (0 left, 1 right; each 0 its stripes), 1 the right mark (0 its colour), 2 the left mark.
        var thighs = CardioArt.Svg(root, "Thighs", CardioArt.Legs(), Vector2.Zero, Vector2.One).gameObject;
        var straps = UiFactory.Anchored(thighs, "Straps", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Stripes(UiFactory.Anchored(straps, "LeftThigh", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), 270, 240);
        Stripes(UiFactory.Anchored(straps, "RightThigh", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), 130, 240);
        Mark(thighs, "RightMark", 130, 240);
        Mark(thighs, "LeftMark", 270, 240);
        picture.Thighs = thighs;

        // Arms: 0 and 1 the straps of the left and right arm (each 0 the strap, its 0 the stripes), 2 the left mark
        // (0 its colour), 3 the right mark.
        var arms = CardioArt.Svg(root, "Arms", CardioArt.Arms(), Vector2.Zero, Vector2.One).gameObject;
        foreach (var (side, x) in new[] { ("LeftArm", 316f), ("RightArm", 84f) })
            Stripes(UiFactory.Anchored(UiFactory.Anchored(arms, side, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "Strap",
                Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), x, 200);
        Mark(arms, "LeftMark", 316, 200);
        Mark(arms, "RightMark", 84, 200);
        picture.Arms = arms;

        picture.ResetChildren();
        return picture;
    }

    /// <summary>A group whose first child holds the strap drawn where the sensor was.</summary>
    private static void Stripes(GameObject group, float x, float y)
    {
        var stripes = UiFactory.Anchored(group, "Stripes", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        CardioArt.Svg(CardioArt.StrapAt(stripes, "Band", x, y, 150, 400, 400), "Glow", CardioArt.Stripe(), Vector2.Zero, Vector2.One, false);
    }

    /// <summary>The strap with its sensor where it is to go; its first child is the coloured stripe.</summary>
    private static void Mark(GameObject limb, string name, float x, float y)
    {
        var strap = CardioArt.StrapAt(limb, name, x, y, 150, 400, 400);
        strap.transform.GetChild(0).gameObject.name = "Colour";
    }

    /// <summary>The object reached from <paramref name="root"/> through the child positions, or none when one is missing.</summary>
    private static GameObject? Reach(GameObject? root, int[] path)
    {
        var t = root?.transform;
        foreach (int i in path)
        {
            if (t == null || i >= t.childCount) return null;
            t = t.GetChild(i);
        }
        return t?.gameObject;
    }

    private static void Clear(GameObject? root, params int[] path)
    {
        var go = Reach(root, path);
        if (go != null) TransformEx.DisableAllChildren(go.transform);
    }

    private static void SetActive(GameObject? root, bool active, params int[] path) => Reach(root, path)?.SetActive(active);
}
