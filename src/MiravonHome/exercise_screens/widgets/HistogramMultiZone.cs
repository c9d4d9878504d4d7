namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>A histogram with a second target zone "zone2"; an active zone shows white, an inactive one half transparent.</summary>
public class HistogramMultiZone : Histogram
{
    public void setZones(float value1, float range1, float value2, float range2)
    {
        PlaceZone("zone", value1, range1);
        PlaceZone("zone2", value2, range2);
    }

    public void zoneActive(bool zone1, bool zone2)
    {
        if (Img("zone") is { } a) a.color = new Color(1, 1, 1, zone1 ? 1 : 0.5f);
        if (Img("zone2") is { } b) b.color = new Color(1, 1, 1, zone2 ? 1 : 0.5f);
    }
}
