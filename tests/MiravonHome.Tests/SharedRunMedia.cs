using System.Runtime.CompilerServices;

/// <summary>
/// The program's clinic server, started by several tests of this run (and of the run's other test processes), copies
/// the media another one already made by the same recipe instead of making them again with ffmpeg. The making itself
/// is tested on makers without a shelf.
/// </summary>
internal static class SharedRunMedia
{
    [ModuleInitializer]
    internal static void Set() =>
        MiravonHome.Frame.EmbeddedClinic.MediaShelf = new MiravonHome.Server.Media.MediaShelf(Fixtures.RunMediaShelf.Folder);
}
