using System.Diagnostics;
using MiravonHome.Frame;

namespace MiravonHome.Tests.Frame;

/// <summary>
/// The built program started as a child process with a key folder of its own under <see cref="Root"/>, no display
/// and none of the folder variables of the test's environment; its console is collected line by line.
/// </summary>
public sealed class ProgramProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly object gate = new();

    public string Root { get; }

    private ProgramProcess(string root, IEnumerable<string> args, bool verbose = true, string program = "MiravonHome.dll")
    {
        Root = root;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        // The tests follow the program through its messages: the console shows all of them.
        if (verbose) psi.ArgumentList.Add("--verbose");
        // The embedded clinic of a program that runs a while makes its media in the background: the run's made media
        // are copied instead of made again by every program started.
        psi.ArgumentList.Add("--media-shelf");
        psi.ArgumentList.Add(Fixtures.RunMediaShelf.Folder);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["MIRAVON_KEYSTORE_DIR"] = Path.Combine(root, "keys");
        psi.Environment.Remove("MIRAVONHOME_DATA_DIR");
        psi.Environment.Remove("MIRAVONHOME_MEDIA_DIR");
        psi.Environment.Remove(EnvironmentSettings.EnvironmentVariable);
        psi.Environment.Remove("DISPLAY");
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static ProgramProcess Start(string root, params string[] args) => new(root, args);

    /// <summary>Runs the program to its end; its exit code and console.</summary>
    public static (int code, string output) Run(string root, params string[] args)
    {
        using var p = Start(root, args);
        int code = p.WaitForExit(60);
        return (code, p.Output);
    }

    /// <summary>Runs another program of the test's output built on this one (its file name) to its end; its exit code and console.</summary>
    public static (int code, string output) RunOther(string program, string root, params string[] args)
    {
        using var p = new ProgramProcess(root, args, program: program);
        int code = p.WaitForExit(60);
        return (code, p.Output);
    }

    /// <summary>Runs the program to its end with the console a user sees (only what the arguments ask for).</summary>
    public static (int code, string output) RunAsUser(string root, params string[] args)
    {
        using var p = new ProgramProcess(root, args, verbose: false);
        int code = p.WaitForExit(60);
        return (code, p.Output);
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    private void Add(string? line)
    {
        if (line == null) return;
        lock (gate) lines.Add(line);
    }

    public string Output
    {
        get { lock (gate) return string.Join("\n", lines); }
    }

    /// <summary>Waits until a console line contains <paramref name="text"/>; false when the program ended or the time ran out first.</summary>
    public bool WaitForLine(string text, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            lock (gate) if (lines.Any(l => l.Contains(text))) return true;
            if (process.HasExited) { process.WaitForExit(); lock (gate) return lines.Any(l => l.Contains(text)); }
            Thread.Sleep(10);
        }
        return false;
    }

    /// <summary>The exit code; the program is killed (and the test fails) when it does not end in time.</summary>
    public int WaitForExit(double seconds)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            process.Kill(true);
            throw new TimeoutException("the program did not end within " + seconds + " s:\n" + Output);
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Sends a POSIX signal ("TERM", "INT", "KILL").</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, process.Id.ToString() }, UseShellExecute = false })!;
        kill.WaitForExit();
    }

    public void Kill()
    {
        try { process.Kill(true); } catch (InvalidOperationException) { }
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
