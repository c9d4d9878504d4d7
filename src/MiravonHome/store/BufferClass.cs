using Platform.Scenes;
namespace MiravonHome.Store;

/// <summary>
/// The process-wide guard of the bodies of the most recent posts and puts: a body found here is not sent again.
/// Lives in memory only; callers empty it at sign-in, plan update, the home start check, the messages page and logout.
/// </summary>
public static class BufferClass
{
    private static readonly Ambient<Queue<string>> bufferValue = new(static () => new());
    public static Queue<string> buffer => bufferValue.Value;
}
