using MiravonHome.Frame;
using Platform.Scenes;

namespace MiravonHome.Showcase.Tests;

/// <summary>The scenes as the showcase program registers them: the product's, then the showcase's over them.</summary>
public static class ShowcaseScenes
{
    public static void Register(SceneRegistry scenes, ShowcaseOptions? options = null)
    {
        SceneCatalog.RegisterAll(scenes);
        ShowcaseCatalog.RegisterAll(scenes, options ?? new ShowcaseOptions());
    }
}
