namespace MiravonHome;

/// <summary>The desktop program: reads the command line, opens the window (or runs headless), starts the frame and loads the first scene.</summary>
public static class Program
{
    private static readonly Color ClearColor = Color.black;

    /// <summary>Null when the build has a scene of that name; else the refusal with the scenes it has.</summary>
    public static string? UnknownScene(string name, ProgramExtras? extras = null)
    {
        var scenes = new SceneRegistry();
        SceneCatalog.RegisterAll(scenes);
        extras?.RegisterScenes?.Invoke(scenes);
        if (scenes.IsRegistered(name)) return null;
        return "Unknown scene '" + name + "'. Scenes of this build: " + string.Join(", ", scenes.Names.Order(StringComparer.Ordinal));
    }

    public static int Main(string[] args) =>
        args.Length > 0 && args[0] == "call" ? MiravonHome.Contact.ClinicianCall.Run(args[1..]) : Run(args, null);

    /// <summary>
    /// The program's whole run: the product's when <paramref name="extras"/> is null, else the product with the scenes
    /// and options of a program built on it (the showcase).
    /// </summary>
    public static int Run(string[] args, ProgramExtras? extras)
    {
        var options = HostOptions.Parse(args, extra: extras?.TakeOption);
        if (options.BleMotion != null && SimulatedSensors.CheckMotion(options.BleMotion) is { } motionRefused) options.Errors.Add(motionRefused);
        string usage = HostOptions.Usage + (extras?.Usage is { Length: > 0 } more ? "\n" + more : "");
        if (options.Help)
        {
            Console.WriteLine(usage);
            return 0;
        }
        if (options.Errors.Count == 0 && extras?.Check != null) options.Errors.AddRange(extras.Check(options.Scene ?? extras.FirstScene ?? SceneCatalog.FirstScene));
        if (options.Errors.Count > 0)
        {
            foreach (var e in options.Errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine(usage);
            return 2;
        }
        Debug.EchoToConsole = true;
        // The file log keeps everything; the console shows what needs the user's eye unless asked for more.
        Debug.ConsoleLevel = options.Verbose ? LogType.Log : LogType.Warning;
        void Say(string line)
        {
            if (!options.Verbose) Console.WriteLine(line);
            Debug.Log(line);
        }
        if (options.CheckScreenshot != null) return ScreenshotCheck.Run(options.CheckScreenshot);

        if (options.Scene != null && UnknownScene(options.Scene, extras) is { } refusal)
        {
            Console.Error.WriteLine(refusal);
            return 2;
        }
        if (options.Product != null && MiravonHome.Frame.Edition.UnknownProduct(options.Product) is { } unknownProduct)
        {
            Console.Error.WriteLine(unknownProduct);
            return 2;
        }

        options.ApplyTo(Application.Settings);
        int refused = StartupChecks.Claim(out var instance);
        if (refused != 0) return refused;
        using var instanceLock = instance;

        IGraphicsBackend backend;
        RaylibBackend? window = null;
        Runtime runtime;
        if (options.Headless)
        {
            backend = new HeadlessBackend();
            runtime = Runtime.CreateHeadless();
        }
        else
        {
            Platform.Graphics.RendererThreads.Requested = options.RenderThreads;
            FramePacing.BeforeWindow(options.FramePacing);
            window = RaylibBackend.TryOpen(Application.productName, Path.Combine(Application.persistentDataPath, WindowPlacement.FileName));
            if (window == null) return 1;
            // A frame is drawn only when it differs from the one on screen, and with a software renderer only where.
            backend = FrameSkipper.Wrap(window);
            if (options.FramePacing == "capped") FramePacing.UseCapped(window, FrameSkipper.Of(backend)!);
            runtime = Runtime.Create(new RealClock());
            // The skipper's minimum interval is timed on the application clock like everything else.
            var clock = runtime.Clock;
            FrameSkipper.Of(backend)!.Clock = () => clock.Now;
        }
        Graphics.Backend = backend;
        Platform.Ui.UiSystem.Backend = backend;
        if (backend.HasWindow) Platform.Input.Input.backend = new Platform.Input.RaylibInput();
        Platform.Ui.UiSystem.EnsureAttached();
        Say($"{Application.productName} {Application.version} ({Application.identifier}) data: {Application.persistentDataPath} media: {Application.externalMediaPath}");

        int code = 0;
        using var signals = QuitOnSignals.Install(runtime);
        try
        {
            Platform.Ble.BleHost.Settings = Platform.Ble.BleHostSettings.FromArgs(args);
            SimulatedSensors.Register();
            Platform.Ble.BleHost.RegisterDefault();
            if (options.EnvironmentsFile != null) EnvironmentSettings.Current = EnvironmentSettings.LoadGiven(options.EnvironmentsFile);
            if (options.MediaShelf != null) EmbeddedClinic.MediaShelf = new MiravonHome.Server.Media.MediaShelf(Path.GetFullPath(options.MediaShelf));
            EmbeddedClinic.StartIfDefault(options.EnvironmentsFile);
            // A verified update the user chose to install replaces the program folder before anything of it is used.
            MiravonHome.Accounts.DesktopInstaller.ApplyPending(Application.persistentDataPath, AppContext.BaseDirectory);
            Bootstrap.Run();
            // After the file log is open: what the sound system says while it looks for a device is kept there.
            if (backend.HasWindow) Platform.Audio.AudioDevice.OpenDefault();
            // As the tablet's installer would: the bundles that ship with this program, into the data folder.
            MiravonHome.Games.PackagedBundles.InstallFromProgram();
            // And the texts, so that a fresh tablet speaks the patient's language before the first download.
            PackagedTexts.InstallFromProgram();
            EmbeddedClinic.AfterStartUp();
            // Push messages: the server's push channel, received by the kept handler from the first scene on.
            Platform.Push.PushService.Backend ??= PushMessageHandler.DesktopChannel();
            PushMessageHandler.CreateKept();
            // A development build signs in with the account a developer passed at start (F9 on the e-mail screen).
            if (AutoFillLoginPanel.CreateIfGiven() != null) Debug.Log("Developer auto-fill ready: F9 on the e-mail screen");
            SceneCatalog.RegisterAll(runtime.Scenes);
            extras?.RegisterScenes?.Invoke(runtime.Scenes);
            var firstScene = options.Scene ?? extras?.FirstScene ?? SceneCatalog.FirstScene;
            runtime.Scenes.LoadSceneNow(firstScene);
            Debug.Log("Scene " + firstScene + " loaded");

            int frames = 0;
            bool? saved = null;
            // Headless frames are exactly 1/60 s of game time each, kept in step with the wall clock: the radio, the
            // HTTP client and the workers run in real time, and game-time waits must not race ahead of them.
            var wall = new RealClock();
            while (!runtime.QuitRequested && !backend.CloseRequested)
            {
                backend.BeginFrame(ClearColor);
                if (runtime.Clock is SteppingClock) runtime.Step();
                else runtime.RunFrame();
                frames++;
                bool last = options.Frames is { } limit && frames >= limit;
                // The last frame is read back before it is shown: after the swap its pixels are the driver's to keep or not.
                if (last && options.Screenshot != null) saved = backend.SaveScreenshot(options.Screenshot);
                backend.EndFrame();
                if (last) break;
                if (runtime.Clock is SteppingClock)
                {
                    double ahead = runtime.RealNow - wall.Now;
                    if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }

            if (options.Screenshot != null)
            {
                // Quit or closed before the frame limit: the last frame shown is all there is.
                saved ??= backend.SaveScreenshot(options.Screenshot);
                if (saved == true) Say("Screenshot saved: " + options.Screenshot);
                else
                {
                    Debug.LogError("Screenshot could not be saved" + (backend.HasWindow ? ": " : " without a window: ") + options.Screenshot);
                    code = 1;
                }
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            code = 1;
        }
        finally
        {
            runtime.QuitNow();
            Platform.Speech.SpeechHost.Reset();
            Platform.Audio.AudioDevice.Close();
            EmbeddedClinic.Stop();
            if (FrameSkipper.Of(backend) is { } skipper)
                Debug.Log("Frames drawn: " + skipper.Drawn + " (" + skipper.DrawnInRegions + " of them only where they changed, " + skipper.DrawnWholeForSize
                    + " whole for changes over three quarters of the screen), kept on screen unchanged: " + skipper.Skipped);
            window?.Dispose();
        }
        return code;
    }
}
