namespace MiravonHome.Sensors;

/// <summary>
/// The input device of an Xsens sensor. Streaming is started and stopped on the Xsens driver itself, so the stream
/// and power operations here have no effect; <see cref="init"/> creates the measure.
/// </summary>
public class XSensInputDevice : InputDevice
{
    /// <summary>Type name of the Xsens driver, for which the measure factory builds an <see cref="XSensMeasure"/>.</summary>
    public const string DriverTypeName = "XSensDevice";

    protected DeviceParams mDevParams;

    public XSensInputDevice(string identifier, DeviceParams @params, QXDeviceMgr.OpenDevCB? openCB) : base(identifier, @params)
    {
        mDevParams = @params;
    }

    public override void init()
    {
        Debug.Log("XSensInputDevice::init");
        mMeasure = AbsMeasure.mFactory(DriverTypeName, mDevParams);
    }

    public override void resume() { }
    public override void updateParams(DeviceParams @params, bool save) { }
    public override void pause() { }
    public override void close() { }
    public override void powerOff() { }
    public override void dispose() { }
    public override void newPktCB(byte[] bytes) { }
    public override void Restart() => throw new NotImplementedException("XSensInputDevice.Restart");
}
