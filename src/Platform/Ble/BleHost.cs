using Platform.Scenes;
using Platform.Android;

namespace Platform.Ble;

/// <summary>
/// Installs the BLE plug-in in the host: builds the radio of the backend the settings choose (the simulated
/// peripherals, or BlueZ) and registers the plug-in's Java class over it. The desktop program sets
/// <see cref="Settings"/> from its command line and registers the class lazily with <see cref="RegisterDefault"/>:
/// the first use of the class builds the radio for the runtime current at that moment. Tests call
/// <see cref="Install"/>.
/// </summary>
public static class BleHost
{
    // One lock per context: the registry runs factories under its lock, and the BLE host registers under its own.
    private static readonly Ambient<object> gateValue = new(static () => new object());
    private static object gate => gateValue.Value;

    /// <summary>The settings of the plug-in installed at first use.</summary>
    private static readonly Ambient<BleHostSettings> settingsValue = new(static () => new());
    public static BleHostSettings Settings { get => settingsValue.Value; set => settingsValue.Value = value; }

    private static volatile Func<BleHostSettings, IRadio>? simulator;

    /// <summary>Builds the simulated peripherals' radio; the program that ships them registers it once
    /// (the platform layer holds no peripherals of its own).</summary>
    public static Func<BleHostSettings, IRadio>? Simulator { get => simulator; set => simulator = value; }

    /// <summary>Registers the plug-in's class so that its first use installs the radio from <see cref="Settings"/>.</summary>
    public static void RegisterDefault() =>
        JavaClassRegistry.Register(QXBTAndroidPlugin.ClassName, () =>
        {
            lock (gate)
            {
                if (!Settings.Enabled) throw new AndroidJavaException("java.lang.ClassNotFoundException: " + QXBTAndroidPlugin.ClassName);
                Build(Settings, Runtime.CurrentOrNull);
                Radio!.Log.Write("plug-in started with " + Describe(Settings));
                return Plugin!.StaticSide;
            }
        });

    private static readonly Ambient<IRadio?> radioValue = new();
    public static IRadio? Radio { get => radioValue.Value; private set => radioValue.Value = value; }
    private static readonly Ambient<QXBTAndroidPlugin?> pluginValue = new();
    public static QXBTAndroidPlugin? Plugin { get => pluginValue.Value; private set => pluginValue.Value = value; }

    /// <summary>Replaces any earlier installation. With <see cref="BleHostSettings.Enabled"/> off the class is missing.</summary>
    public static IRadio? Install(BleHostSettings settings, Runtime? runtime = null)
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
        IRadio radio = settings.Backend switch
        {
            BleBackend.BlueZ => new BlueZ.BlueZRadio(settings),
            _ => (Simulator ?? throw new InvalidOperationException("No simulated radio is registered (BleHost.Simulator)"))(settings),
        };
        var plugin = new QXBTAndroidPlugin(radio);
        radio.Start(runtime);
        Radio = radio;
        Plugin = plugin;
    }

    private static string Describe(BleHostSettings s) => s.Backend == BleBackend.BlueZ
        ? "BlueZ on " + (s.BusAddress ?? "the system bus")
        : string.Join(", ", s.Peripherals);

    /// <summary>Stops the installed radio; the class goes back to being installed at its next use.</summary>
    public static void Uninstall()
    {
        lock (gate)
        {
            Radio?.Dispose();
            Radio = null;
            Plugin = null;
            RegisterDefault();
        }
    }
}
