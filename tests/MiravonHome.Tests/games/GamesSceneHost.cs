using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using Platform.Scenes;

namespace MiravonHome.Tests.Games;

/// <summary>
/// The games scene as the program builds it, loaded headless on a stepped logic clock; the homes it may leave for
/// ("Patient", "Dashboard") are recorded in <see cref="Loaded"/> instead of being built.
/// </summary>
internal sealed class GamesSceneHost : IDisposable
{
    public FrameHost Host { get; } = new();
    public SteppedLogicClock Clock { get; } = new();
    public List<string> Loaded { get; } = new();

    /// <param name="emulatedSensor">Drives the emulated sensor (at 0) instead of leaving the angle to a simulated device.</param>
    /// <param name="beforeLoad">Runs once the scenes are registered, before the games scene loads.</param>
    public GamesSceneHost(bool emulatedSensor = true, Action<FrameHost>? beforeLoad = null)
    {
        Bootstrap.Run();
        LogicClock.Default = Clock;
        if (emulatedSensor) SensorEmulator.value = 0;
        GamesChoiceScene.Register(Host.Rt.Scenes);
        foreach (var other in new[] { "Patient", "Dashboard" }) Host.Rt.Scenes.Register(other, _ => Loaded.Add(other));
        beforeLoad?.Invoke(Host);
        Host.Rt.Scenes.LoadSceneNow(GamesChoiceScene.Name);
        Host.Rt.Steps(2);
    }

    public void Dispose()
    {
        Time.timeScale = 1;
        SensorEmulator.release();
        LogicClock.Default = new WallLogicClock();
        Host.Dispose();
    }
}
