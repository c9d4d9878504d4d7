namespace MiravonHome.Showcase.Results;

/// <summary>
/// The results list and the statistics on the demo patient with five weeks of history written into the data folder
/// (<see cref="StatsDemoSeed"/>): <c>--page stats</c> (the default; <c>week</c>, <c>dots</c> or <c>line</c> open
/// that chart), <c>results</c> or <c>home</c> (the patient home, whose Results and Progress buttons open the two).
/// </summary>
public static class StatsDemoScene
{
    public const string Name = "StatsDemo";
    public static readonly string[] Pages = { "stats", "week", "dots", "line", "results", "home" };

    public static void Build(Scene scene, string page)
    {
        StatsDemoSeed.EnsureHistory();
        int tab = Array.IndexOf(Pages, page);
        if (tab is >= 1 and <= 3)
        {
            var driver = new GameObject("StatsDemoTab");
            driver.AddComponent<StatsDemoTab>().tab = tab;
            EngineObject.DontDestroyOnLoad(driver);
        }
        Runtime.Current.Scenes.LoadScene(page switch
        {
            "results" => PatientResultsScene.Name,
            "home" => PatientScene.Name,
            _ => PatientStatsScene.Name,
        });
    }
}
