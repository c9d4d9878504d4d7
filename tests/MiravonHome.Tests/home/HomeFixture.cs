using Fixtures;
using Platform.Ble;
using Platform.Scenes;
using MiravonHome.Engine;
using MiravonHome.Home;
using MiravonHome.Sensors;
using MiravonHome.Store;
using MiravonHome.Tests.Accounts;

namespace MiravonHome.Tests.Home;

/// <summary>
/// The accounts fixture (store, configuration pointing at a scripted server, log) with a fixed "today" of
/// 2024-03-10 10:00, the home's scenes registered, and on demand the simulated Bluetooth peripherals with the kept
/// listener. Rows are seeded with <see cref="Seed"/>.
/// </summary>
public sealed class HomeFixture : IDisposable
{
    public AccountsFixture F { get; } = new();
    public static readonly DateTime Now = new(2024, 3, 10, 10, 0, 0);
    public SimRadio? Radio { get; private set; }

    public HomeFixture()
    {
        AppClock.Stepping.HoldWall(Now);
        MainStandIn.Opened.Clear();
        PatientScene.Register(F.Rt.Scenes);
    }

    public Runtime Rt => F.Rt;
    public DB Db => F.Db;
    public ScriptedHttpServer Server => F.Server;

    public static string Day(int offset) => Now.Date.AddDays(offset).ToString("yyyy-MM-dd");

    public void Seed(string table, params (string column, string value)[][] rows)
    {
        foreach (var r in rows)
        {
            // A later value of the same column wins.
            var row = new Dictionary<string, string>();
            foreach (var (column, value) in r) row[column] = value;
            Db.Insert(table, row, false);
        }
    }

    public static (string, string)[] Row(params (string, string)[] values) => values;

    /// <summary>The simulated peripherals on the frame clock, and the kept listener (it connects registered sensors).</summary>
    public void StartBluetooth()
    {
        BLEListener.ResetForTests();
        Radio = SimulatedSensors.Install(new BleHostSettings { Motion = "still" }, Rt)!;
        BLEListener.CreateKept();
        Rt.Step();
    }

    public DeviceManager Devices => BLEListener.Instance!.DeviceManager;

    public void Connect(VirtualPeripheral p)
    {
        Devices.ConnectDevice(p.Address);
        Assert.True(Rt.StepUntil(() => Devices.GetDevice(p.Address) != null, 5), "no connection to " + p);
    }

    public void Dispose()
    {
        if (Radio != null) BleHost.Uninstall();
        BLEListener.ResetForTests();
        F.Dispose();
    }
}
