using Platform.Scenes;
using Platform.Android;

namespace Platform.Ble;

/// <summary>
/// Installs the simulated BLE plug-in in the host: builds the radio and its peripherals from the settings and
/// registers the plug-in's Java class. The desktop program calls <see cref="Install"/> once (window: thread clock,
/// mouse motion); tests call it with a fresh runtime and the frame clock.
/// </summary>
public static class BleHost
{
    private static readonly object gate = new();

    public static SimRadio? Radio { get; private set; }
    public static QXBTAndroidPlugin? Plugin { get; private set; }
    /// <summary>The mouse input of the window when the motion is "mouse".</summary>
    public static RaylibMotionInput? MouseInput { get; private set; }

    /// <summary>Replaces any earlier installation. With <see cref="BleHostSettings.Enabled"/> off the class is missing.</summary>
    public static SimRadio? Install(BleHostSettings settings, Runtime? runtime = null)
    {
        lock (gate)
        {
            Uninstall();
            if (!settings.Enabled) return null;
            var radio = new SimRadio(settings);
            foreach (var spec in settings.Peripherals) radio.Add(Create(spec, settings));
            var plugin = new QXBTAndroidPlugin(radio);
            JavaClassRegistry.Register(QXBTAndroidPlugin.ClassName, plugin.StaticSide);
            runtime ??= Runtime.CurrentOrNull;
            switch (settings.ClockMode)
            {
                case RadioClockMode.Frames when runtime != null: radio.AttachTo(runtime); break;
                case RadioClockMode.Thread: radio.StartThread(); break;
            }
            if (MouseInput != null && runtime != null) MouseInput.Attach(runtime);
            Radio = radio;
            Plugin = plugin;
            return radio;
        }
    }

    public static void Uninstall()
    {
        lock (gate)
        {
            Radio?.Dispose();
            if (MouseInput != null && Runtime.CurrentOrNull is { } rt) MouseInput.Detach(rt);
            MouseInput = null;
            Radio = null;
            Plugin = null;
            JavaClassRegistry.Unregister(QXBTAndroidPlugin.ClassName);
        }
    }

    private static VirtualPeripheral Create(PeripheralSpec spec, BleHostSettings settings) => spec.Kind switch
    {
        PeripheralKind.Xsens => new XsensDotPeripheral(spec.Address, spec.Name, CreateMotion(settings.Motion)),
        PeripheralKind.Polar => new PolarStrapPeripheral(spec.Address, spec.Name),
        _ => new O2RingPeripheral(spec.Address, spec.Name),
    };

    private static MotionSource CreateMotion(string motion)
    {
        if (motion.StartsWith("csv:", StringComparison.OrdinalIgnoreCase)) return CsvQuaternionTrace.Load(motion[4..]);
        switch (motion.ToLowerInvariant())
        {
            case "mouse":
                MouseInput ??= new RaylibMotionInput();
                return new PointerJointAngleMotion(MouseInput);
            case "still": return new JointAngleMotion(_ => 0);
            case "sine": return new JointAngleMotion(t => 45 - 45 * Math.Cos(t * 2 * Math.PI / 4));
            default: throw new FormatException("Unknown motion " + motion + " (mouse, sine, still, csv:FILE)");
        }
    }
}
