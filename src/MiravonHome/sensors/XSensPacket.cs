namespace MiravonHome.Sensors;

/// <summary>A packet of an Xsens sensor. Note the argument order: <paramref name="mag"/> comes before <paramref name="angVel"/>.</summary>
public class XSensPacket : Packet
{
    public XSensPacket(int cnt, float[] acc, float[] gyro, float[] mag, float[] angVel, float[] quat, int[] fsr, float batt)
    {
        this.cnt = cnt;
        this.acc = acc;
        this.gyro = gyro;
        this.mag = mag;
        this.angVel = angVel;
        this.quat = quat;
        this.fsr = fsr;
        this.batt = batt;
    }
}
