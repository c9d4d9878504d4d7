namespace MiravonHome.Home;

/// <summary>The favourite plan chosen for this run.</summary>
public static class FavPlan
{
    /// <summary>The number of the favourite plan chosen; 0 when none.</summary>
    private static readonly Ambient<int> selectedPlan = new();
    public static ref int selected_plan => ref selectedPlan.Value;
}
