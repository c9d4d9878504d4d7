using System.Runtime.InteropServices;

namespace MiravonHome.Frame;

/// <summary>
/// Ctrl+C and a polite kill (SIGTERM) end the frame loop like a quit, so that the quit callbacks (sensor streams,
/// devices) still run. A second signal ends the process at once, even while the main thread is held up (a locked
/// store, a slow disk), with the usual code of that signal (130, 143).
/// </summary>
public sealed class QuitOnSignals : IDisposable
{
    private readonly Runtime runtime;
    private readonly PosixSignalRegistration interrupt;
    private readonly PosixSignalRegistration terminate;
    private int received;

    private QuitOnSignals(Runtime runtime)
    {
        this.runtime = runtime;
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    public static QuitOnSignals Install(Runtime runtime) => new(runtime);

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (Interlocked.Increment(ref received) == 1 && !runtime.QuitRequested)
        {
            Debug.Log("Signal " + context.Signal + ": quitting");
            runtime.Dispatcher.Post(Application.Quit);
            return;
        }
        int code = context.Signal == PosixSignal.SIGINT ? 130 : 143;
        Debug.LogWarning("Signal " + context.Signal + " again: ending at once");
        Environment.Exit(code);
    }

    public void Dispose()
    {
        interrupt.Dispose();
        terminate.Dispose();
    }
}
