using System.Runtime.CompilerServices;

/// <summary>The tests' plug-in installs the simulated sensors, as the program registers them at start.</summary>
internal static class SimulatedRadioRegistration
{
    [ModuleInitializer]
    internal static void Register() => MiravonHome.Devices.SimulatedSensors.Register();
}
