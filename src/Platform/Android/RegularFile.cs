using System.Runtime.InteropServices;

namespace Platform.Android;

/// <summary>
/// Tells a regular file from anything else that a path may name (a named pipe, a device, a socket, a folder), so
/// that settings are never read from something that blocks or never ends. Symbolic links are followed.
/// </summary>
public static partial class RegularFile
{
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;

    /// <summary>True when <paramref name="path"/> names an existing regular file.</summary>
    public static bool Is(string path)
    {
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            // The runtime's own file-status call: its record begins with two 32-bit fields, flags and mode, on every
            // platform, and the mode carries the file type.
            var buffer = new byte[512];
            if (Stat(path, buffer) != 0) return false;
            int mode = BitConverter.ToInt32(buffer, 4);
            return (mode & TypeMask) == Regular;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Without the call, only a file with content can be told to be one: pipes and devices have no size.
            return new FileInfo(path).Length > 0;
        }
    }

    /// <summary>The text of a regular file; an <see cref="IOException"/> for a path that names something else.</summary>
    public static string ReadAllText(string path, System.Text.Encoding? encoding = null)
    {
        if (File.Exists(path) && !Is(path)) throw new IOException(path + " is not a regular file");
        return encoding == null ? File.ReadAllText(path) : File.ReadAllText(path, encoding);
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] output);
}
