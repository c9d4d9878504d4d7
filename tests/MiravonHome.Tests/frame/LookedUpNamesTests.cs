using System.Reflection;
using System.Text.RegularExpressions;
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
public partial class LookedUpNamesTests
{
    /// <summary>
    /// Names two objects of a scene share on purpose, each found through a finder of its own that knows which is
    /// meant: the sensor-lost panels of the exercise interface and of the cardio module
    /// (<see cref="SensorLostPanel.ForRunningActivity"/>).
    /// </summary>
    private static readonly string[] SharedOnPurpose = { SensorLostPanel.ObjectName };

    [GeneratedRegex(@"\b(?:Helper\.Find|GameObject\.Find|ExerciseRoutes\.Object)\(\s*(?:""(?<lit>[^""]+)""|(?<id>[A-Za-z_][\w.]*))\s*\)")]
    private static partial Regex LookUp();

    [GeneratedRegex(@"\b(?:class|struct|record)\s+(?<name>[A-Za-z_]\w*)")]
    private static partial Regex TypeDeclaration();

    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MiravonHome.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no MiravonHome.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Every name the program's code passes to a scene-wide look-up: the texts written out, and the constants of its
    /// types (qualified, or of a type declared in the same file). Variables are passed over.
    /// </summary>
    internal static SortedSet<string> LookedUpNames(string root, Assembly program)
    {
        var types = program.GetTypes().ToLookup(t => t.Name);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "MiravonHome"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains("/bin/") || file.Contains("/obj/")) continue;
            var code = File.ReadAllText(file);
            var declared = TypeDeclaration().Matches(code).Select(m => m.Groups["name"].Value).ToList();
            foreach (Match m in LookUp().Matches(code))
            {
                if (m.Groups["lit"].Success) { names.Add(m.Groups["lit"].Value); continue; }
                var id = m.Groups["id"].Value;
                int dot = id.LastIndexOf('.');
                var owners = dot < 0 ? declared : new List<string> { id[..dot].Split('.').Last() };
                var member = dot < 0 ? id : id[(dot + 1)..];
                foreach (var owner in owners)
                    foreach (var type in types[owner])
                        if (type.GetField(member, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static) is { } field
                            && field.FieldType == typeof(string) && (field.IsLiteral || field.IsInitOnly) && field.GetValue(null) is string value)
                            names.Add(value);
            }
        }
        return names;
    }

    [Fact]
    public void The_scan_reads_written_out_names_and_constants_and_passes_over_variables()
    {
        var names = LookedUpNames(Root(), typeof(Helper).Assembly);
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
        var names = LookedUpNames(Root(), typeof(Helper).Assembly);
        foreach (var name in SharedOnPurpose) Assert.DoesNotContain(name, names);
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
        var names = LookedUpNames(Root(), typeof(Helper).Assembly);
        using var h = new FrameHost();
        Bootstrap.Run();
        SceneCatalog.RegisterAll(h.Rt.Scenes);
        h.Rt.Scenes.LoadSceneNow(scene);
        h.Rt.Step();

        var shared = new List<string>();
        foreach (var name in names)
        {
            var all = GameObject.FindAll(name).Where(o => !o.IsTemplate).ToArray();
            if (all.Length < 2) continue;
            shared.Add(name + " ×" + all.Length + " (" + string.Join(", ", all.Select(PathOf)) + ")");
        }
        Assert.True(shared.Count == 0, "In the scene " + scene + " a look-up by name finds the first of several objects:\n" + string.Join("\n", shared));
    }

    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
