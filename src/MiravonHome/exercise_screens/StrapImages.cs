namespace MiravonHome.ExerciseScreens;

/// <summary>How the body figures name their strap images, and whether the registered sensor has coloured stripes.</summary>
public static class StrapImages
{
    /// <summary>The strap state's name, with "left" or "right" after it (side NONE counts as right), none for the trunk.</summary>
    public static string NameOf(Activity a) =>
        a.strapState == ActivityMgr.STRAP_STATE.TRUNK ? "TRUNK" : a.strapState + (a.side == Activity.Side.LEFT ? "left" : "right");

    /// <summary>The stored "colored_stripes" of the sensor: null when there is no row.</summary>
    public static string? ColoredStripes()
    {
        var rows = DB.Instance.Get("sensor", new[] { "colored_stripes" });
        return rows.Count > 0 ? rows[0]["colored_stripes"] : null;
    }

    public static GameObject? Child(Transform? parent, string name)
    {
        if (parent == null) return null;
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).gameObject.name == name) return parent.GetChild(i).gameObject;
        return null;
    }

    public static void Mark(GameObject image, int child, bool on)
    {
        if (image.transform.childCount > child) image.transform.GetChild(child).gameObject.SetActive(on);
    }
}
