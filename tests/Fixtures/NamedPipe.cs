using System.Diagnostics;

namespace Fixtures;

/// <summary>Named pipes for tests of readers that must not block on them, and a guard for code that might.</summary>
public static class NamedPipe
{
    /// <summary>Makes a named pipe at <paramref name="path"/> (with the system's mkfifo).</summary>
    public static void Create(string path)
    {
        var psi = new ProcessStartInfo("mkfifo") { UseShellExecute = false };
        psi.ArgumentList.Add(path);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException("mkfifo failed for " + path);
    }

    /// <summary>Runs <paramref name="action"/> and fails instead of hanging when it does not return in time; a reader
    /// still stuck on the pipe is released by opening the pipe for writing.</summary>
    public static void MustReturn(Action action, string pipe, int seconds = 10)
    {
        var task = Task.Run(action);
        if (task.Wait(TimeSpan.FromSeconds(seconds))) return;
        using (new FileStream(pipe, FileMode.Open, FileAccess.Write)) { }
        task.Wait(TimeSpan.FromSeconds(seconds));
        throw new TimeoutException("blocked on the named pipe " + pipe);
    }
}
