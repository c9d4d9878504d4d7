using System.Diagnostics;

namespace BlueZFake;

/// <summary>
/// A D-Bus daemon of its own for one test or benchmark: Debian's dbus-daemon with a configuration that lets every
/// local connection own any name and call anything, listening on a socket in a temporary folder.
/// </summary>
public sealed class PrivateBus : IDisposable
{
    private readonly Process process;
    private readonly string folder;

    /// <summary>The daemon's path, or null when the machine has none.</summary>
    public static string? DaemonPath { get; } = Find();

    public static bool Available => DaemonPath != null;

    public string Address { get; }

    private static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Append("/bin"))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, "dbus-daemon");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public PrivateBus()
    {
        if (DaemonPath == null) throw new InvalidOperationException("dbus-daemon is not installed (Debian package dbus-daemon)");
        folder = Path.Combine(Path.GetTempPath(), "mh-bus-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        var config = Path.Combine(folder, "bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:dir={folder}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var psi = new ProcessStartInfo(DaemonPath, ["--config-file=" + config, "--nofork", "--print-address=1"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        process = Process.Start(psi) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // The daemon complains on its error stream about limits it may not raise; nothing to act on.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrEmpty(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("dbus-daemon gave no address");
        }
        Address = line.Result!.Trim();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Stops the daemon (SIGSTOP): nothing moves on the bus until <see cref="Resume"/>.</summary>
    public void Pause() => kill(process.Id, 19);

    public void Resume() => kill(process.Id, 18);

    public void Dispose()
    {
        Resume();
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
