namespace MiravonHome.Devices;

/// <summary>
/// The product's simulated sensors as the radio's second backend: builds a <see cref="SimRadio"/> with the
/// peripherals and the motion the host's settings name, and registers that builder with <see cref="BleHost"/>.
/// The program calls <see cref="Register"/> once at start; tests call <see cref="Install"/>.
/// </summary>
public static class SimulatedSensors
{
    /// <summary>Makes the simulator the radio <see cref="BleHost"/> builds for <see cref="BleBackend.Simulator"/>.</summary>
    public static void Register() => BleHost.Simulator ??= Build;

    /// <summary>Installs the plug-in over a simulated radio (any earlier installation is replaced).</summary>
    public static SimRadio? Install(BleHostSettings settings, Runtime? runtime = null)
    {
        Register();
        return (SimRadio?)BleHost.Install(settings, runtime);
    }

    /// <summary>The installed radio when it is the simulator.</summary>
    public static SimRadio? Radio => BleHost.Radio as SimRadio;

    /// <summary>The mouse input of the window when the motion is "mouse" or "auto".</summary>
    public static RaylibMotionInput? MouseInput => Radio?.MouseInput;

    /// <summary>The mouse-driven motion of the simulated sensor, when the motion is "mouse" or "auto".</summary>
    public static PointerJointAngleMotion? PointerMotion => Radio?.PointerMotion;

    /// <summary>
    /// How the mouse moves the simulated sensor for the activity about to run: the two angles of a pointer game, or one
    /// angle tipped in a plane, one way, from the standing or the lying pose, over a travel. Set before the activity
    /// calibrates, so that its zero is taken in the pose its set uses.
    /// </summary>
    public static void UsePointerPose(PointerJointAngleMotion.Pose pose) => PointerMotion?.Use(pose);

    public static SimRadio Build(BleHostSettings settings)
    {
        var radio = new SimRadio(settings);
        foreach (var spec in settings.Peripherals) radio.Add(Create(spec, settings, radio));
        return radio;
    }

    private static VirtualPeripheral Create(PeripheralSpec spec, BleHostSettings settings, SimRadio radio) => spec.Kind switch
    {
        PeripheralKind.Xsens => new XsensDotPeripheral(spec.Address, spec.Name, CreateMotion(settings.Motion, radio)),
        PeripheralKind.Polar => new PolarStrapPeripheral(spec.Address, spec.Name),
        _ => new O2RingPeripheral(spec.Address, spec.Name),
    };

    /// <summary>A slow bend from 0° to 90° and back every 4 s.</summary>
    private static JointAngleMotion Bend() => new JointAngleMotion(t => 45 - 45 * Math.Cos(t * 2 * Math.PI / 4));

    private static MotionSource CreateMotion(string motion, SimRadio radio)
    {
        if (motion.StartsWith("csv:", StringComparison.OrdinalIgnoreCase)) return CsvQuaternionTrace.Load(motion[4..]);
        switch (motion.ToLowerInvariant())
        {
            case "mouse":
                radio.MouseInput ??= new RaylibMotionInput(followsFromStart: true);
                return radio.PointerMotion = new PointerJointAngleMotion(radio.MouseInput);
            case "auto":
                radio.MouseInput ??= new RaylibMotionInput();
                return radio.PointerMotion = new PointerJointAngleMotion(radio.MouseInput) { Fallback = Bend() };
            case "still": return new JointAngleMotion(_ => 0);
            case "sine": return Bend();
            default: throw new FormatException("Unknown motion " + motion + " (auto, mouse, sine, still, csv:FILE)");
        }
    }

    /// <summary>The motion kinds of <c>--ble-motion</c> besides "csv:FILE".</summary>
    public static readonly string[] MotionKinds = { "auto", "mouse", "sine", "still" };

    /// <summary>Why a <c>--ble-motion</c> value can't be used (an unknown kind, a quaternion file that is missing or
    /// malformed), or null when it can; checked when the command line is read, not later on the radio's thread.</summary>
    public static string? CheckMotion(string motion)
    {
        if (motion.StartsWith("csv:", StringComparison.OrdinalIgnoreCase))
        {
            var path = motion[4..];
            if (path.Length == 0) return "--ble-motion csv: needs a file (csv:FILE)";
            if (!File.Exists(path)) return "--ble-motion: the quaternion file " + path + " does not exist";
            try { CsvQuaternionTrace.Load(path); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                return "--ble-motion: the quaternion file " + path + " can't be used: " + e.Message;
            }
            return null;
        }
        if (MotionKinds.Contains(motion.ToLowerInvariant())) return null;
        return "--ble-motion: unknown motion " + motion + " (" + string.Join(", ", MotionKinds) + " or csv:FILE)";
    }
}
