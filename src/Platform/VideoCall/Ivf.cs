using System.Buffers.Binary;

namespace Platform.VideoCall;

/// <summary>The IVF container's framing, which ffmpeg reads and writes on a pipe: a 32-byte file header, then a 12-byte header per frame.</summary>
internal static class Ivf
{
    public static byte[] FileHeader(int width, int height, int fps)
    {
        var h = new byte[32];
        "DKIF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(4), 0);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(6), 32);
        "VP80"u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(12), (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(14), (ushort)height);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), (uint)fps);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(20), 1);
        return h;
    }

    public static byte[] FrameHeader(int size, long pts)
    {
        var h = new byte[12];
        BinaryPrimitives.WriteUInt32LittleEndian(h, (uint)size);
        BinaryPrimitives.WriteInt64LittleEndian(h.AsSpan(4), pts);
        return h;
    }

    /// <summary>A VP8 key frame has the lowest bit of its first byte clear.</summary>
    public static bool IsKeyFrame(ReadOnlySpan<byte> packet) => packet.Length > 0 && (packet[0] & 1) == 0;

    public static Task<bool> ReadExactly(Stream s, byte[] buffer) => ReadExactly(s, buffer.AsMemory());

    public static async Task<bool> ReadExactly(Stream s, Memory<byte> buffer)
    {
        int got = 0;
        while (got < buffer.Length)
        {
            int n = await s.ReadAsync(buffer[got..]);
            if (n == 0) return false;
            got += n;
        }
        return true;
    }
}
