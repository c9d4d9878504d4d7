/*
 * Shows where the sensor goes by switching prepared child objects on and off, so the order of
 * children in each group is part of the contract. ResetChildren turns everything on and then hides
 * the groups; SetImageAndSide afterwards hides what does not apply and reveals one group. Since
 * the latter neither hides other groups nor restores a picture it hid earlier, a reset belongs
 * before each new choice.
 */
namespace MiravonHome.Results;

/// <summary>Where to strap the sensor next: one picture group per body part, each with a picture per direction.</summary>
public class NextExerImageSensor : Component
{
    public enum SideToSide { LeftToRight = 0, RightToLeft = 1 }

    public GameObject? Legs, Arms, Thighs, Feet, Wrists;

    public void SetImageAndSide(ActivityMgr.STRAP_STATE where, SideToSide towards, bool HasColoredStripes)
    {
        bool rtl = towards == SideToSide.RightToLeft;
        (GameObject? group, Transform? container, Transform? hidden) = where switch
        {
            // The wrist's container sits one level deeper than the others, inside the side's first
            // child.
            ActivityMgr.STRAP_STATE.WRIST => (Wrists, ChildAt(ChildAt(Wrists, rtl ? 1 : 0), 0), ChildAt(Wrists, rtl ? 2 : 3)),
            ActivityMgr.STRAP_STATE.TIBIA => (Legs, ChildAt(Legs, rtl ? 1 : 0), ChildAt(Legs, rtl ? 2 : 3)),
            ActivityMgr.STRAP_STATE.THIGH => (Thighs, ChildAt(Thighs, rtl ? 1 : 0), ChildAt(Thighs, rtl ? 2 : 3)),
            ActivityMgr.STRAP_STATE.FOOT => (Feet, ChildAt(Feet, rtl ? 1 : 0), ChildAt(Feet, rtl ? 2 : 3)),
            ActivityMgr.STRAP_STATE.ARM => (Arms, ChildAt(Arms, rtl ? 2 : 1), ChildAt(Arms, rtl ? 4 : 3)),
            _ => ((GameObject?)null, (Transform?)null, (Transform?)null),
        };
        if (group == null) return;
        if (container != null)
        {
            // All container children go off first, so only the first can show, and only with
            // coloured stripes.
            foreach (var c in container.Children) c.gameObject.SetActive(false);
            if (HasColoredStripes && container.childCount > 0) container.GetChild(0).gameObject.SetActive(true);
        }
        hidden?.gameObject.SetActive(false);
        group.SetActive(true);
    }

    private static Transform? ChildAt(GameObject? o, int i) => o != null && i < o.transform.childCount ? o.transform.GetChild(i) : null;

    private static Transform? ChildAt(Transform? t, int i) => t != null && i < t.childCount ? t.GetChild(i) : null;

    public void ResetChildren()
    {
        gameObject.SetActive(true);
        foreach (var c in GetComponentsInChildren<Transform>(true)) c.gameObject.SetActive(true);
        // Runs after the loop above, which has just activated the groups as well.
        foreach (var g in new[] { Legs, Arms, Thighs, Feet, Wrists }) g?.SetActive(false);
    }
}
