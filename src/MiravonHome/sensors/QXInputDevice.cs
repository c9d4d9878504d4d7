/*
 * Implements InputDevice with empty overrides, so starting, pausing, closing or feeding packets to
 * such a device has no effect; only the constructor does anything, handing the identifier and
 * parameters to the base class.
 */
namespace MiravonHome.Sensors;

/// <summary>The input device of the maker's own sensors; nothing creates one.</summary>
public class QXInputDevice : InputDevice
{
    public QXInputDevice(string identifier, DeviceParams @params) : base(identifier, @params) { }

    public override void init() { }
    public override void resume() { }
    public override void updateParams(DeviceParams @params, bool save) { }
    public override void pause() { }
    public override void close() { }
    public override void powerOff() { }
    public override void dispose() { }
    public override void newPktCB(byte[] bytes) { }
    public override void Restart() { }
    public void updateParameters() { }
}
