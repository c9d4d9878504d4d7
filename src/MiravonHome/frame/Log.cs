using Platform.Scenes;
using System.Globalization;
using System.Text;

namespace MiravonHome.Frame;

/// <summary>
/// The file log: mirrors the platform's log stream into "logs/qx-log0.txt" of the persistent data folder, with the
/// 20 previous files kept as qx-log1 (newest) to qx-log20. Messages come from any thread; one lock serialises each
/// line and the swap of the file, so lines never interleave and nothing is written to a closed writer.
/// </summary>
public class Log : Component
{
    public const int MaxFiles = 21;
    public const string TimeFormat = "yy-MM-dd HH:mm:ss.fff";

    /// <summary>The file writer's buffer, in characters.</summary>
    private const int WriterBuffer = 16 * 1024;

    /// <summary>The open writer of "qx-log0.txt"; none before the first file log is created.</summary>
    private static readonly Ambient<StreamWriter?> fileWriterValue = new();
    public static ref StreamWriter? fileWriter => ref fileWriterValue.Value;

    private static readonly object writeLock = new();
    private static readonly Ambient<bool> subscribedValue = new();
    private static ref bool subscribed => ref subscribedValue.Value;


    public static string LogFolder => Path.Combine(Application.persistentDataPath, "logs");
    public static string LogFile(int n) => Path.Combine(LogFolder, "qx-log" + n.ToString(CultureInfo.InvariantCulture) + ".txt");

    protected override void Awake()
    {
        lock (writeLock)
        {
            // A file log already runs in this process: this one stays inert.
            if (fileWriter != null) return;
        }
        DontDestroyOnLoad(gameObject);
        try
        {
            Directory.CreateDirectory(LogFolder);
        }
        catch (Exception e)
        {
            Debug.LogError("The log folder " + LogFolder + " can't be created: " + e.Message);
            return;
        }
        var failures = Rotate();
        var writer = Open(failures);
        if (writer != null)
        {
            lock (writeLock)
            {
                fileWriter = writer;
                if (!subscribed)
                {
                    Debug.logWrittenThreaded += OnWrite;
                    subscribed = true;
                }
            }
        }
        // Logged once the file is open, so that a support person finds them in it.
        foreach (var failure in failures) Debug.LogError(failure);
    }

    /// <summary>Moves every file up by one number; the file 20 is dropped only when a file 19 moves onto it.</summary>
    public static void UpdateLogFiles()
    {
        foreach (var failure in Rotate()) Debug.LogError(failure);
    }

    /// <summary>The rotation itself; its failures are handed back so that the caller logs them where they are kept.</summary>
    private static List<string> Rotate()
    {
        var failures = new List<string>();
        for (int n = MaxFiles - 1; n >= 1; n--)
        {
            var from = LogFile(n - 1);
            if (!File.Exists(from)) continue;
            try
            {
                var to = LogFile(n);
                if (File.Exists(to)) File.Delete(to);
                File.Move(from, to);
            }
            catch (Exception e)
            {
                failures.Add("The log file " + from + " can't be rotated: " + e.Message);
            }
        }
        return failures;
    }

    /// <summary>Closes the current file, rotates, and starts a fresh "qx-log0.txt" (after the diagnostics mail).</summary>
    public static void NewLogFile()
    {
        var failures = new List<string>();
        lock (writeLock)
        {
            try { fileWriter?.Dispose(); }
            catch (Exception e) { failures.Add("The log file " + LogFile(0) + " can't be closed: " + e.Message); }
            fileWriter = null;
            failures.AddRange(Rotate());
            fileWriter = Open(failures);
        }
        // Logged outside the lock, once the new file is open, so that these messages reach it like any other.
        foreach (var failure in failures) Debug.LogError(failure);
    }

    private static StreamWriter? Open(List<string>? failures = null)
    {
        try
        {
            // After a rotation the file is gone; it is still there only when moving it failed, and then the new
            // lines follow the old ones instead of wiping the previous run's log.
            // The writer alone buffers (every line is flushed anyway): a long line (a batch of statements) reaches
            // the file in a few large writes rather than in many of a page.
            var fs = new FileStream(LogFile(0), FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            return new StreamWriter(fs, new UTF8Encoding(false), WriterBuffer) { NewLine = "\n" };
        }
        catch (Exception e)
        {
            var failure = "The log file " + LogFile(0) + " can't be opened: " + e.Message;
            if (failures != null) failures.Add(failure);
            else Debug.LogError(failure);
            return null;
        }
    }

    /// <summary>One line: time stamp and message (followed by the exception a warning carries, if any), or for
    /// errors the stack trace followed by the message on a line of its own (a trace that does not end with a line
    /// feed gets one, so that its last frame and the message are never glued together).</summary>
    public static string FormatLine(string logString, string stackTrace, LogType type, DateTime localTime)
    {
        if (type is LogType.Error or LogType.Assert or LogType.Exception)
            return stackTrace.Length == 0 || stackTrace.EndsWith('\n') ? stackTrace + logString : stackTrace + "\n" + logString;
        var line = localTime.ToString(TimeFormat, CultureInfo.InvariantCulture) + " " + logString;
        // A warning may carry the whole exception behind it: under its line.
        return stackTrace.Length == 0 ? line : line + "\n" + stackTrace.TrimEnd('\n');
    }

    public static void OnLog(string logString, string stackTrace, LogType type) => OnWrite(new LogText(logString), stackTrace, type);

    private static void OnWrite(LogText message, string stackTrace, LogType type)
    {
        var now = AppClock.Now;
        bool plain = type is not (LogType.Error or LogType.Assert or LogType.Exception);
        // A plain line is written in its pieces (a batch of statements is never joined into one text).
        var line = plain ? null : FormatLine(message.ToString(), stackTrace ?? "", type, now);
        lock (writeLock)
        {
            if (fileWriter == null) return;
            try
            {
                if (plain)
                {
                    Span<char> stamp = stackalloc char[TimeFormat.Length + 1];
                    now.TryFormat(stamp, out int n, TimeFormat, CultureInfo.InvariantCulture);
                    stamp[n++] = ' ';
                    fileWriter.Write(stamp[..n]);
                    message.WriteTo(fileWriter);
                }
                else fileWriter.Write(line);
                fileWriter.Write('\n');
                // One flush: the line and its line feed reach the file together.
                fileWriter.Flush();
            }
            catch (Exception e)
            {
                // Logging this through the stream would come straight back here.
                Console.Error.WriteLine("The log file can't be written: " + e.Message);
            }
        }
    }

    /// <summary>Closes the file log and forgets it (tests that start a fresh process state).</summary>
    internal static void ResetForTests()
    {
        lock (writeLock)
        {
            fileWriter?.Dispose();
            fileWriter = null;
            if (subscribed) Debug.logWrittenThreaded -= OnWrite;
            subscribed = false;
        }
    }
}
