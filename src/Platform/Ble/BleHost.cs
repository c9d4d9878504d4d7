using Platform.Scenes;
using Platform.Android;

namespace Platform.Ble;

/// <summary>
/// Installs the simulated BLE plug-in in the host: builds the radio and its peripherals from the settings and
/// registers the plug-in's Java class. The desktop program sets <see cref="Settings"/> from its command line and
/// registers the class lazily with <see cref="RegisterDefault"/>: the first use of the class builds the radio for the
/// runtime current at that moment. Tests call <see cref="Install"/>.
/// </summary>
public static class BleHost
{
    // One lock per context: the registry runs factories under its lock, and the BLE host registers under its own.
    private static readonly Ambient<object> gateValue = new(static () => new object());
    private static object gate => gateValue.Value;

    /// <summary>The settings of the plug-in installed at first use.</summary>
    private static readonly Ambient<BleHostSettings> settingsValue = new(static () => new());
    public static BleHostSettings Settings { get => settingsValue.Value; set => settingsValue.Value = value; }

    /// <summary>Registers the plug-in's class so that its first use installs the radio from <see cref="Settings"/>.</summary>
    public static void RegisterDefault() =>
        JavaClassRegistry.Register(QXBTAndroidPlugin.ClassName, () =>
        {
            lock (gate)
            {
                if (!Settings.Enabled) throw new AndroidJavaException("java.lang.ClassNotFoundException: " + QXBTAndroidPlugin.ClassName);
                Build(Settings, Runtime.CurrentOrNull);
                Radio!.Log.Write("plug-in started with " + string.Join(", ", Settings.Peripherals));
                return Plugin!.StaticSide;
            }
        });

    private static readonly Ambient<SimRadio?> radioValue = new();
    public static SimRadio? Radio { get => radioValue.Value; private set => radioValue.Value = value; }
    private static readonly Ambient<QXBTAndroidPlugin?> pluginValue = new();
    public static QXBTAndroidPlugin? Plugin { get => pluginValue.Value; private set => pluginValue.Value = value; }
    /// <summary>The mouse input of the window when the motion is "mouse".</summary>
    private static readonly Ambient<RaylibMotionInput?> mouseInputValue = new();
    public static RaylibMotionInput? MouseInput { get => mouseInputValue.Value; private set => mouseInputValue.Value = value; }
    /// <summary>The mouse-driven motion of the simulated sensor, when the motion is "mouse" or "auto".</summary>
    private static readonly Ambient<PointerJointAngleMotion?> pointerMotionValue = new();
    public static PointerJointAngleMotion? PointerMotion { get => pointerMotionValue.Value; private set => pointerMotionValue.Value = value; }

    /// <summary>Whether the mouse drives the two angles of a pointer game (true) or a tilt game's one angle.</summary>
    public static void UsePointerAxes(bool twoAxes)
    {
        if (PointerMotion is { } m) m.TwoAxes = twoAxes;
    }

    /// <summary>Replaces any earlier installation. With <see cref="BleHostSettings.Enabled"/> off the class is missing.</summary>
    public static SimRadio? Install(BleHostSettings settings, Runtime? runtime = null)
    {
        lock (gate)
        {
            Uninstall();
            if (!settings.Enabled)
            {
                JavaClassRegistry.Unregister(QXBTAndroidPlugin.ClassName);
                return null;
            }
            Build(settings, runtime ?? Runtime.CurrentOrNull);
            JavaClassRegistry.Register(QXBTAndroidPlugin.ClassName, Plugin!.StaticSide);
            return Radio;
        }
    }

    private static void Build(BleHostSettings settings, Runtime? runtime)
    {
        var radio = new SimRadio(settings);
        foreach (var spec in settings.Peripherals) radio.Add(Create(spec, settings));
        var plugin = new QXBTAndroidPlugin(radio);
        var mode = settings.ClockMode ?? (runtime == null || runtime.Clock is SteppingClock ? RadioClockMode.Frames : RadioClockMode.Thread);
        switch (mode)
        {
            case RadioClockMode.Frames when runtime != null: radio.AttachTo(runtime); break;
            case RadioClockMode.Thread: radio.StartThread(); break;
        }
        if (MouseInput != null && runtime != null) MouseInput.Attach(runtime);
        Radio = radio;
        Plugin = plugin;
    }

    /// <summary>Stops the installed radio; the class goes back to being installed at its next use.</summary>
    public static void Uninstall()
    {
        lock (gate)
        {
            Radio?.Dispose();
            if (MouseInput != null && Runtime.CurrentOrNull is { } rt) MouseInput.Detach(rt);
            MouseInput = null;
            PointerMotion = null;
            Radio = null;
            Plugin = null;
            RegisterDefault();
        }
    }

    private static VirtualPeripheral Create(PeripheralSpec spec, BleHostSettings settings) => spec.Kind switch
    {
        PeripheralKind.Xsens => new XsensDotPeripheral(spec.Address, spec.Name, CreateMotion(settings.Motion)),
        PeripheralKind.Polar => new PolarStrapPeripheral(spec.Address, spec.Name),
        _ => new O2RingPeripheral(spec.Address, spec.Name),
    };

    /// <summary>A slow bend from 0° to 90° and back every 4 s.</summary>
    private static JointAngleMotion Bend() => new JointAngleMotion(t => 45 - 45 * Math.Cos(t * 2 * Math.PI / 4));

    private static MotionSource CreateMotion(string motion)
    {
        if (motion.StartsWith("csv:", StringComparison.OrdinalIgnoreCase)) return CsvQuaternionTrace.Load(motion[4..]);
        switch (motion.ToLowerInvariant())
        {
            case "mouse":
                MouseInput ??= new RaylibMotionInput(followsFromStart: true);
                return PointerMotion = new PointerJointAngleMotion(MouseInput);
            case "auto":
                MouseInput ??= new RaylibMotionInput();
                return PointerMotion = new PointerJointAngleMotion(MouseInput) { Fallback = Bend() };
            case "still": return new JointAngleMotion(_ => 0);
            case "sine": return Bend();
            default: throw new FormatException("Unknown motion " + motion + " (auto, mouse, sine, still, csv:FILE)");
        }
    }
}
