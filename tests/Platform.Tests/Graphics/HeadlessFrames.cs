using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Tests.Graphics;

/// <summary>A headless runtime drawing its UI into a recording 1920×1080 backend, one frame at a time.</summary>
internal static class HeadlessFrames
{
    public static HeadlessBackend Setup()
    {
        Runtime.CreateHeadless();
        var b = new HeadlessBackend(1920, 1080);
        UiSystem.Backend = b;
        UiSystem.EnsureAttached();
        return b;
    }

    /// <summary>Steps one frame and gives the calls it drew.</summary>
    public static IReadOnlyList<DrawCall> Frame(HeadlessBackend b)
    {
        b.BeginFrame(Color.black);
        Runtime.Current.Step();
        b.EndFrame();
        return b.LastFrame;
    }
}
