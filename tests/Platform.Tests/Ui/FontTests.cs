/*
 * Checks that a font returns the same handle for the same backend, and that its cache doesn't keep
 * a backend alive once nothing else refers to it.
 */
using System.Runtime.CompilerServices;
using Platform.Graphics;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class FontTests
{
    [Fact]
    public void A_font_keeps_one_handle_per_backend_and_does_not_keep_a_replaced_backend_alive()
    {
        var font = new Font("Backend lifetime probe", FontHandle.SystemFont);
        var dropped = DrawWithThrowawayBackend(font);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(dropped.TryGetTarget(out _));
    }

    /// <summary>
    /// The backend is created in a method that must not be inlined, so no local of the test still
    /// refers to it when the collector runs. Only a weak reference leaves this method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<IGraphicsBackend> DrawWithThrowawayBackend(Font font)
    {
        var backend = new HeadlessBackend();
        var handle = font.Handle(backend);
        Assert.NotNull(handle);
        Assert.Same(handle, font.Handle(backend));
        return new WeakReference<IGraphicsBackend>(backend);
    }
}
