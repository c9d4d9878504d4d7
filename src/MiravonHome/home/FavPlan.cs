namespace MiravonHome.Home;

/// <summary>The favourite plan chosen for this run.</summary>
public static class FavPlan
{
    /// <summary>The number of the favourite plan chosen; 0 when none.</summary>
    public static int selected_plan;
}
