using System.Globalization;

namespace Platform.Android;

/// <summary>
/// One program per data folder: a lock file in the folder, opened exclusively and held for the life of the process,
/// with the holder's process id written in it. The system drops the lock when the process ends, however it ends.
/// </summary>
public sealed partial class InstanceLock : IDisposable
{
    public const string FileName = "MiravonHome.lock";

    private readonly FileStream stream;

    public string Path { get; }

    private InstanceLock(string path, FileStream stream)
    {
        Path = path;
        this.stream = stream;
    }

    /// <summary>Takes the lock of <paramref name="folder"/>.</summary>
    /// <exception cref="InstanceLockedException">Another process holds it.</exception>
    /// <exception cref="IOException">The folder can't be written (the lock file can't be made).</exception>
    public static InstanceLock Acquire(string folder)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        FileStream fs;
        try
        {
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(path) && Holder(path) is { } holder)
        {
            throw new InstanceLockedException(path, holder, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
        try
        {
            fs.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            fs.Write(text);
            fs.Flush(true);
        }
        catch
        {
            fs.Dispose();
            throw;
        }
        return new InstanceLock(path, fs);
    }

    /// <summary>The process id written in a lock file held by another process; -1 when it does not say, null when the
    /// file can't be read at all.</summary>
    private static int? Holder(string path)
    {
        string text;
        try { text = ReadPast(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : -1;
    }

    /// <summary>
    /// Reads a file that another holder keeps exclusively. The runtime's own file opening asks for a shared lock and
    /// so is refused: this goes to the system directly, which lets a reader in.
    /// </summary>
    private static unsafe string ReadPast(string path)
    {
        if (OperatingSystem.IsWindows()) return File.ReadAllText(path);
        int fd = Open(path, 0);
        if (fd < 0) throw new IOException("the lock file " + path + " can't be read");
        try
        {
            var buffer = new byte[64];
            nint n;
            fixed (byte* b = buffer) n = Read(fd, b, buffer.Length);
            if (n < 0) throw new IOException("the lock file " + path + " can't be read");
            return System.Text.Encoding.ASCII.GetString(buffer, 0, (int)n);
        }
        finally { Close(fd); }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "open", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "read")]
    private static unsafe partial nint Read(int fd, byte* buffer, nint count);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    public void Dispose() => stream.Dispose();
}
