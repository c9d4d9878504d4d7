using System.Runtime.InteropServices;

namespace Platform.Audio;

/// <summary>
/// Runs a native call with the process's standard output and error going to a file, and gives back what was written.
/// The sound system's libraries (ALSA, miniaudio) print dozens of lines straight to the terminal while they look for a
/// device; those belong in the file log, not on the user's console.
/// </summary>
internal static class NativeOutputCapture
{
    private const int O_WRONLY = 0x1, O_CREAT = 0x40, O_TRUNC = 0x200;

    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int from, int to);
    [DllImport("libc")] private static extern int close(int fd);
    [DllImport("libc")] private static extern int fflush(IntPtr stream);
    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    /// <summary>Runs <paramref name="action"/>; what it printed (empty when nothing, or when the streams can't be moved).</summary>
    public static string Run(Action action)
    {
        if (!OperatingSystem.IsLinux()) { action(); return ""; }
        string path = Path.Combine(Path.GetTempPath(), "mh-native-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N") + ".txt");
        int file = -1, savedOut = -1, savedErr = -1;
        try
        {
            file = open(path, O_WRONLY | O_CREAT | O_TRUNC, Convert.ToInt32("600", 8));
            if (file >= 0)
            {
                Console.Out.Flush();
                Console.Error.Flush();
                fflush(IntPtr.Zero);
                savedOut = dup(1);
                savedErr = dup(2);
                if (savedOut < 0 || savedErr < 0 || dup2(file, 1) < 0 || dup2(file, 2) < 0)
                {
                    Restore(ref savedOut, ref savedErr);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to call: the streams stay where they are.
        }
        try
        {
            action();
        }
        finally
        {
            Restore(ref savedOut, ref savedErr);
            if (file >= 0) close(file);
        }
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
        catch (IOException) { return ""; }
        finally
        {
            try { File.Delete(path); } catch (IOException) { }
        }
    }

    private static void Restore(ref int savedOut, ref int savedErr)
    {
        // The C library's own buffer goes to the file before the terminal comes back.
        fflush(IntPtr.Zero);
        if (savedOut >= 0) { dup2(savedOut, 1); close(savedOut); savedOut = -1; }
        if (savedErr >= 0) { dup2(savedErr, 2); close(savedErr); savedErr = -1; }
    }
}
