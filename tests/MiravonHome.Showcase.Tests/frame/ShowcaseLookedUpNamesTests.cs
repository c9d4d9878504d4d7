using MiravonHome.Frame;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Scenes;

namespace MiravonHome.Showcase.Tests.Frame;

/// <summary>The showcase's scenes, like the product's: each name the program or the showcase looks up across a scene
/// is held by one object of it at most.</summary>
public class ShowcaseLookedUpNamesTests
{
    private static readonly string[] Folders = { "src/MiravonHome", "src/MiravonHome.Showcase" };

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var s in ShowcaseCatalog.Scenes) data.Add(s.Name);
        return data;
    }

    [Fact]
    public void A_name_two_objects_share_on_purpose_is_found_only_through_its_own_finder()
    {
        var names = LookedUpNames.Scan(LookedUpNames.Root(), Folders, new[] { typeof(Helper).Assembly, typeof(ShowcaseCatalog).Assembly });
        foreach (var name in LookedUpNames.SharedOnPurpose) Assert.DoesNotContain(name, names);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_name_looked_up_across_the_scene_finds_the_object_meant(string scene)
    {
        var names = LookedUpNames.Scan(LookedUpNames.Root(), Folders, new[] { typeof(Helper).Assembly, typeof(ShowcaseCatalog).Assembly });
        using var h = new FrameHost();
        MadeDemoMedia.CopyInto(h.Data);
        DB.ResetForTests();
        Platform.Video.VideoPlayer.SteppedDecoding = true;
        // The pages play the clips; the decoding is tested on its own: each clip decoded once for the process.
        Platform.Video.VideoPlayer.ReusesDecodedClips = true;
        try
        {
            Bootstrap.Run();
            ShowcaseScenes.Register(h.Rt.Scenes);
            h.Rt.Scenes.LoadSceneNow(scene);
            h.Rt.Step();
            LookedUpNames.AssertEachHeldOnce(names, scene);
        }
        finally
        {
            Base.Reset();
            DB.ResetForTests();
        }
    }
}
