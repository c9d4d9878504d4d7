using System.Reflection;
using System.Runtime.CompilerServices;
using Platform.Scenes;

namespace MiravonHome.Tests.Frame;

/// <summary>
/// Test classes run side by side, each in an ambient context of its own: a mutable static of the program that is not
/// an <see cref="Ambient{T}"/> would be shared by all of them and let one class's tests change another's.
/// </summary>
public class ProcessStateTests
{
    // Shared on purpose: process-wide facts found once, the same for every context.
    private static readonly HashSet<string> SharedOnPurpose = new()
    {
        "Platform.Scenes.AmbientContext.slotCount",
        "Platform.Graphics.RaylibQuiet.done",
        "Platform.Audio.AudioQuiet.done",
        "Platform.Speech.PocketSphinx.available",
        "Platform.Speech.KeywordSpotter.dictionaryWords",
        // The builder of the simulated radio, registered once by the program that ships the simulated sensors.
        "Platform.Ble.BleHost.simulator",
        // The room taken by clips decoded once for the process (their frames depend only on the file).
        "Platform.Video.DecodedClips.kept",
        // The bound of the pictures rendered once for the process (their pixels depend only on the document and size).
        "Platform.Ui.SvgImage.keptBytesLimit",
    };

    [Fact]
    public void Every_mutable_static_of_the_program_and_the_platform_is_kept_per_context()
    {
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(Program).Assembly, typeof(Runtime).Assembly })
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<')) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.IsInitOnly) continue;
                var name = type.FullName + "." + field.Name.Replace("<", "").Replace(">k__BackingField", "");
                if (!SharedOnPurpose.Contains(name)) found.Add(name);
            }
        }
        Assert.True(found.Count == 0,
            "Mutable statics shared by every test class (declare them as Ambient<T>, see Platform.Scenes.Ambient): " + string.Join(", ", found));
    }
}
