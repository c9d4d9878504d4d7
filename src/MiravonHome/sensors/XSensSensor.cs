using System.Buffers.Binary;

namespace MiravonHome.Sensors;

/// <summary>Stand-alone decoder of a 40-byte Xsens orientation payload with its separate 4-byte counter.</summary>
public class XSensSensor
{
    public const int PayloadLength = 40;

    /// <summary>
    /// Decodes orientation (w, x, y, z), acceleration and angular velocity, turns the orientation into the
    /// application frame (k · q · i: w' = y, x' = −z, y' = w, z' = −x) and returns an <see cref="XSensPacket"/>.
    /// A payload or counter too short to decode gives no packet and a logged error.
    /// </summary>
    public Packet? decodeO(byte[] raw, byte[] packetCounter)
    {
        if (raw == null || raw.Length < PayloadLength || packetCounter == null || packetCounter.Length < 4)
        {
            Debug.LogError("XSensSensor: cannot decode an orientation payload of " + (raw?.Length ?? 0) + " bytes with a counter of "
                           + (packetCounter?.Length ?? 0) + " bytes");
            return null;
        }
        float F(int offset) => BinaryPrimitives.ReadSingleLittleEndian(raw.AsSpan(offset, 4));
        float w = F(0), x = F(4), y = F(8), z = F(12);
        var acc = new[] { F(16), F(20), F(24) };
        var angVel = new[] { F(28), F(32), F(36) };
        int cnt = BinaryPrimitives.ReadInt32LittleEndian(packetCounter.AsSpan(0, 4));
        var quat = Filter.quatProd(Filter.quatProd(new float[] { 0, 0, 0, 1 }, new[] { w, x, y, z }), new float[] { 0, 1, 0, 0 });
        return new XSensPacket(cnt, acc, new float[3], new float[3], angVel, quat, Array.Empty<int>(), -1);
    }
}
