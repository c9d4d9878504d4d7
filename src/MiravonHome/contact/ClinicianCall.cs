/*
 * Runs one test call from start to exit code. Run reads the arguments, finds a server, then has a
 * ClinicianEnd sign in, place the call and join it, in that order, since each step uses what the
 * one before stored. A loop then runs the runtime's frames and polls the state that ClinicianEnd's
 * event handlers set (PatientUid, ShareUid, Events) to record, share, show pictures and report.
 * However the loop ends, the finally block takes snapshots, hangs up and stops the player. Exit
 * codes are 2 for bad arguments, 1 when there is no server or the call can't be placed or joined,
 * and 0 after a call.
 */
using System.Diagnostics;
using System.Globalization;
using Platform.VideoCall;

namespace MiravonHome.Contact;

/// <summary>
/// <c>MiravonHome call CODE</c>: the clinician's end of a call from the command line. Signs in as the demo clinician on
/// the clinic server (by default the one the program runs for its data folder), calls the patient of the link code,
/// sends the generated picture (or the camera) and a tone (or <c>--microphone</c>), and shows what comes back: the frame
/// and sound counts once a second, and with <c>--show</c> the patient's picture in an ffplay window and the patient's
/// sound on the machine's output. It hangs up after <c>--seconds</c> or when the patient leaves.
/// </summary>
public static class ClinicianCall
{
    public const string Usage = "MiravonHome call CODE [--server API-URL] [--data-dir DIR] [--seconds N] [--share SECONDS] [--record] [--show] [--microphone none|pulse[:DEV]|alsa[:DEV]] [--snapshot DIR]";

    public static int Run(IReadOnlyList<string> args)
    {
        // The code has to come first: an option in its place counts as a missing code.
        if (args.Count == 0 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string code = args[0].Trim().ToUpperInvariant();
        string? server = null, snapshot = null, microphone = null;
        double seconds = 120, shareAt = -1;
        bool show = false, record = false;
        var rest = new List<string>();
        for (int i = 1; i < args.Count; i++)
        {
            // Takes the option's value by moving i on, so the loop doesn't read it again as an
            // option; null when the option is the last argument.
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (args[i])
            {
                case "--server": server = Next(); break;
                // A missing, unreadable, zero or negative value keeps the duration set so far, 120
                // seconds by default.
                case "--seconds": seconds = double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : seconds; break;
                // -1 means never share, and a bad value gives that too; 0 shares as soon as the
                // patient is seen.
                case "--share": shareAt = double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var a) && a >= 0 ? a : -1; break;
                case "--record": record = true; break;
                case "--show": show = true; break;
                case "--snapshot": snapshot = Next(); break;
                case "--microphone": microphone = Next(); break;
                // Anything unknown here, such as --data-dir, goes to HostOptions, whose errors end
                // the run below.
                default: rest.Add(args[i]); break;
            }
        }
        var options = HostOptions.Parse(rest);
        if (options.Errors.Count > 0)
        {
            foreach (var e in options.Errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Applied before EmbeddedServer, which looks for the port file under the application's
        // data path.
        options.ApplyTo(Application.Settings);
        server ??= EmbeddedServer();
        if (server == null)
        {
            Console.Error.WriteLine("No clinic server: start the program first (it runs the demo clinic) or give --server");
            return 1;
        }
        Debug.EchoToConsole = true;
        Debug.ConsoleLevel = LogType.Warning;
        var runtime = Runtime.Create(new RealClock());
        // The patient's voice is heard where the machine has an output (with --show); else it is counted.
        if (show) Platform.Audio.AudioDevice.OpenDefault();
        using var end = new ClinicianEnd(server);
        if (microphone != null) end.Microphone = microphone;
        try
        {
            // Runs on the thread pool because this thread blocks until it is done. GetResult
            // rethrows the exception itself, not an AggregateException, so the filter below can
            // match it: Post throws InvalidOperationException for a refused request, and an
            // HttpClient timeout gives TaskCanceledException.
            Task.Run(async () =>
            {
                await end.SignIn(Server.Seed.DemoClinic.ClinicianEmail, Server.Seed.DemoClinic.ClinicianPassword);
                await end.Place(LinkCodeAccount.PseudoEmail(code));
            }).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is InvalidOperationException or HttpRequestException or TaskCanceledException)
        {
            Console.Error.WriteLine("The call could not be placed: " + e.Message);
            return 1;
        }
        Console.WriteLine("Calling " + code + " on " + server + " (channel " + end.Channel + "); the patient answers on the tablet");
        // Zero also guarantees that Engine is set, which the code below relies on; when the engine
        // fails to initialise, Join returns before assigning it.
        if (end.Join() != 0)
        {
            Console.Error.WriteLine("The call engine did not start");
            return 1;
        }
        Console.WriteLine("Sending " + (end.Engine!.CameraKind ?? "nothing") + " and " + (end.Engine.SoundKind ?? "no sound"));
        Process? player = null;
        // One RGBA picture, four bytes a pixel, reused for each frame. Its size and layout must
        // match the arguments in Player, because raw video carries no header.
        byte[] picture = new byte[RtcEngine.Width * RtcEngine.Height * 4];
        long shown = 0, lastCount = 0;
        var watch = Stopwatch.StartNew();
        double nextReport = 1;
        bool shared = false, patientSeen = false;
        try
        {
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                runtime.RunFrame();
                var frame = end.PatientUid != 0 ? end.FrameOf(end.PatientUid) : null;
                if (end.PatientUid != 0 && !patientSeen)
                {
                    patientSeen = true;
                    Console.WriteLine("The patient joined with camera uid " + end.PatientUid);
                    // Not awaited, so frames keep running while the server answers; Share below is
                    // started the same way.
                    if (record) _ = end.Record(true);
                }
                // Events is searched because PatientUid keeps its value after the patient leaves;
                // only ShareUid goes back to 0.
                if (patientSeen && end.Events.Any(e => e.StartsWith("user offline " + end.PatientUid))) { Console.WriteLine("The patient left"); break; }
                if (show && frame != null && frame.CopyTo(picture, ref shown))
                {
                    player ??= Player();
                    // Closing the player window breaks the pipe; that only stops the pictures, and
                    // the call goes on.
                    try { player.StandardInput.BaseStream.Write(picture); } catch (IOException) { show = false; }
                }
                // Counted from the start of the loop, not from the patient's arrival: with --share
                // 10 and a patient who joins at 25 s, sharing starts at 25 s.
                if (shareAt >= 0 && patientSeen && !shared && watch.Elapsed.TotalSeconds >= shareAt)
                {
                    shared = true;
                    _ = end.Share(true);
                }
                if (watch.Elapsed.TotalSeconds >= nextReport)
                {
                    // Steps from the planned time, not from now, so late reports are caught up: if
                    // 5 was due and 8.2 s have passed, the next four passes each print a line.
                    nextReport += 1;
                    long count = frame?.Count ?? 0;
                    var share = end.ShareUid != 0 ? end.FrameOf(end.ShareUid)?.Count ?? 0 : 0;
                    var heard = end.PatientUid != 0 ? end.SoundOf(end.PatientUid) : null;
                    // Sample counts become seconds at 48000 a second, so 96000 decoded samples
                    // show as 2.0 s.
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,4:0}s  patient frames {1} (+{2})  shared screen frames {3}  sound packets {4} ({5:0.0} s decoded, {6:0.0} s played)  sent {7}",
                        watch.Elapsed.TotalSeconds, count, count - lastCount, share, heard?.PacketsReceived ?? 0, (heard?.SamplesDecoded ?? 0) / 48000.0,
                        (heard?.SamplesPlayed ?? 0) / 48000.0, end.Engine.AudioPacketsSent));
                    lastCount = count;
                }
                Thread.Sleep(15);
            }
        }
        finally
        {
            // Taken before hanging up, while the engine is still in the channel. A uid of 0 gives
            // no frame, and Save then writes nothing.
            if (snapshot != null)
            {
                Save(end.PatientUid != 0 ? end.FrameOf(end.PatientUid) : null, Path.Combine(snapshot, "patient.png"));
                Save(end.ShareUid != 0 ? end.FrameOf(end.ShareUid) : null, Path.Combine(snapshot, "shared-screen.png"));
            }
            // Waits five seconds at most, so a silent server can't hold up the exit. Wait wraps a
            // failure in an AggregateException, hence the base exception's message.
            try { Task.Run(end.Hangup).Wait(5000); } catch (AggregateException e) { Console.Error.WriteLine("Hang-up: " + e.GetBaseException().Message); }
            // The player may already be gone; an exception leaving this finally block would
            // replace the one that ended the loop.
            if (player != null) { try { player.StandardInput.Close(); player.Kill(); } catch (Exception e) when (e is InvalidOperationException or IOException) { } }
        }
        Console.WriteLine("Hung up");
        return 0;
    }

    /// <summary>
    /// Builds the loopback API address from the port file in the embedded clinic's folder; null
    /// when the file can't be read or doesn't hold a number.
    /// </summary>
    private static string? EmbeddedServer()
    {
        var file = Path.Combine(Application.persistentDataPath, EmbeddedClinic.FolderName, "port");
        try
        {
            return int.TryParse(File.ReadAllText(file).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var port)
                ? "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + Server.ClinicServer.ApiPath
                : null;
        }
        catch (IOException) { return null; }
    }

    private static void Save(VideoFrame? frame, string path)
    {
        if (frame == null) return;
        Console.WriteLine(frame.SavePng(path) ? "Saved " + path : "Could not save " + path);
    }

    private static Process Player()
    {
        var psi = new ProcessStartInfo("ffplay") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-loglevel", "error", "-window_title", "Patient", "-f", "rawvideo", "-pixel_format", "rgba",
                                  "-video_size", RtcEngine.Width + "x" + RtcEngine.Height, "-framerate", RtcEngine.Fps.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("ffplay did not start");
        // Keeps emptying the error pipe; if it filled up, ffplay would block on writing to it and
        // stop taking pictures.
        _ = p.StandardError.ReadToEndAsync();
        return p;
    }
}
