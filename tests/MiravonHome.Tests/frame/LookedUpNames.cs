using System.Reflection;
using System.Text.RegularExpressions;
using MiravonHome.ExerciseScreens;
using Platform.Scenes;

namespace MiravonHome.Tests.Frame;

/// <summary>The names the program's code looks up across a scene, and the check that a loaded scene holds each once.</summary>
public static partial class LookedUpNames
{
    /// <summary>
    /// Names two objects of a scene share on purpose, each found through a finder of its own that knows which is
    /// meant: the sensor-lost panels of the exercise interface and of the cardio module
    /// (<see cref="SensorLostPanel.ForRunningActivity"/>).
    /// </summary>
    public static readonly string[] SharedOnPurpose = { SensorLostPanel.ObjectName };

    [GeneratedRegex(@"\b(?:Helper\.Find|GameObject\.Find|ExerciseRoutes\.Object)\(\s*(?:""(?<lit>[^""]+)""|(?<id>[A-Za-z_][\w.]*))\s*\)")]
    private static partial Regex LookUp();

    [GeneratedRegex(@"\b(?:class|struct|record)\s+(?<name>[A-Za-z_]\w*)")]
    private static partial Regex TypeDeclaration();

    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MiravonHome.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no MiravonHome.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Every name the program's code passes to a scene-wide look-up: the texts written out, and the constants of its
    /// types (qualified, or of a type declared in the same file). Variables are passed over.
    /// </summary>
    public static SortedSet<string> Scan(string root, Assembly program) =>
        Scan(root, new[] { "src/MiravonHome" }, new[] { program });

    public static SortedSet<string> Scan(string root, IEnumerable<string> folders, IEnumerable<Assembly> programs)
    {
        var types = programs.SelectMany(a => a.GetTypes()).ToLookup(t => t.Name);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in folders.SelectMany(f => Directory.EnumerateFiles(Path.Combine(root, f), "*.cs", SearchOption.AllDirectories)))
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

    /// <summary>Fails naming every looked-up name that more than one object of the loaded scene holds.</summary>
    public static void AssertEachHeldOnce(IEnumerable<string> names, string scene)
    {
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
