using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Media;
using Platform.Scenes;

namespace MiravonHome.Tests.Frame;

/// <summary>
/// Objects found by name across the scene take the first of that name in the runtime's listing order, so a name the
/// program looks up that way must be held by one object at most in any scene, or the look-up finds whichever was
/// built first.
/// </summary>
public class LookedUpNamesTests
{
    [Fact]
    public void The_scan_reads_written_out_names_and_constants_and_passes_over_variables()
    {
        var names = LookedUpNames.Scan(LookedUpNames.Root(), typeof(Helper).Assembly);
        Assert.Contains("PauseModal", names);                     // written out
        Assert.Contains(Config.ObjectName, names);                // a qualified constant
        Assert.Contains(AudioMessengerNew.ObjectName, names);
        Assert.Contains(CalibCountdown.ObjectName, names);        // a constant of the file's own type
        Assert.DoesNotContain("name", names);
        Assert.True(names.Count > 60, names.Count + " names");
    }

    [Fact]
    public void A_name_two_objects_share_on_purpose_is_found_only_through_its_own_finder()
    {
        var names = LookedUpNames.Scan(LookedUpNames.Root(), typeof(Helper).Assembly);
        foreach (var name in LookedUpNames.SharedOnPurpose) Assert.DoesNotContain(name, names);
    }

    public static TheoryData<string> Scenes()
    {
        var registry = new SceneRegistry();
        SceneCatalog.RegisterAll(registry);
        var data = new TheoryData<string>();
        foreach (var name in registry.Names.Order(StringComparer.Ordinal)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_name_looked_up_across_the_scene_finds_the_object_meant(string scene)
    {
        var names = LookedUpNames.Scan(LookedUpNames.Root(), typeof(Helper).Assembly);
        using var h = new FrameHost();
        Bootstrap.Run();
        SceneCatalog.RegisterAll(h.Rt.Scenes);
        h.Rt.Scenes.LoadSceneNow(scene);
        h.Rt.Step();

        LookedUpNames.AssertEachHeldOnce(names, scene);
    }
}
