namespace MiravonHome.Showcase;

/// <summary>
/// The showcase: the product's program (window, options, start-up, embedded clinic server and scenes) with the
/// development scenes and their options added.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => MiravonHome.Program.Run(args, Extras(new ShowcaseOptions()));

    public static ProgramExtras Extras(ShowcaseOptions options) => new()
    {
        RegisterScenes = scenes => ShowcaseCatalog.RegisterAll(scenes, options),
        TakeOption = options.Take,
        Check = scene => ShowcaseCatalog.Check(scene, options),
        Usage = ShowcaseCatalog.Usage(),
        FirstScene = ShowcaseCatalog.FirstScene,
    };
}
