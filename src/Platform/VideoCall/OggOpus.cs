using System.Buffers.Binary;

namespace Platform.VideoCall;

/// <summary>
/// The Ogg framing of an Opus stream as ffmpeg reads and writes it on a pipe. The sender's encoder writes Ogg pages,
/// from which the bare Opus packets are taken (only those travel); the receiver's decoder is given a stream of its
/// own: the two header packets, then one page per received packet.
/// </summary>
internal static class OggOpus
{
    public const int SampleRate = 48000;
    /// <summary>Samples of one 20 ms packet at 48 kHz, mono.</summary>
    public const int PacketSamples = 960;
    private const uint Serial = 0x4D48_4F50;
    private static readonly uint[] crcTable = BuildCrc();

    private static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int b = 0; b < 8; b++) r = (r & 0x8000_0000) != 0 ? (r << 1) ^ 0x04C1_1DB7 : r << 1;
            t[i] = r;
        }
        return t;
    }

    public static uint Crc(ReadOnlySpan<byte> data)
    {
        uint crc = 0;
        foreach (var b in data) crc = (crc << 8) ^ crcTable[((crc >> 24) & 0xFF) ^ b];
        return crc;
    }

    /// <summary>One page holding one whole packet (packets of a call are far below the 65 025 bytes a page holds).</summary>
    public static byte[] Page(ReadOnlySpan<byte> packet, long granule, uint sequence, bool first)
    {
        int lacing = packet.Length / 255 + 1;
        var page = new byte[27 + lacing + packet.Length];
        "OggS"u8.CopyTo(page);
        page[4] = 0;
        page[5] = (byte)(first ? 2 : 0);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), Serial);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(18), sequence);
        page[26] = (byte)lacing;
        for (int i = 0; i < lacing - 1; i++) page[27 + i] = 255;
        page[27 + lacing - 1] = (byte)(packet.Length % 255);
        packet.CopyTo(page.AsSpan(27 + lacing));
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), Crc(page));
        return page;
    }

    /// <summary>The identification header: mono, no pre-skip (a call trims nothing), 48 kHz, no gain.</summary>
    public static byte[] Head()
    {
        var h = new byte[19];
        "OpusHead"u8.CopyTo(h);
        h[8] = 1;
        h[9] = 1;
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(10), 0);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(12), SampleRate);
        return h;
    }

    public static byte[] Tags()
    {
        var vendor = "MiravonHome"u8;
        var t = new byte[8 + 4 + vendor.Length + 4];
        "OpusTags"u8.CopyTo(t);
        BinaryPrimitives.WriteUInt32LittleEndian(t.AsSpan(8), (uint)vendor.Length);
        vendor.CopyTo(t.AsSpan(12));
        return t;
    }

    /// <summary>Reads an Ogg stream's packets in order (packets spanning pages are joined); false at its end.</summary>
    public sealed class Reader(Stream input)
    {
        private readonly MemoryStream pending = new();
        private readonly Queue<byte[]> ready = new();
        private readonly byte[] header = new byte[27];
        private readonly byte[] lacing = new byte[255];

        public async Task<byte[]?> Next()
        {
            while (ready.Count == 0)
            {
                if (!await Ivf.ReadExactly(input, header)) return null;
                if (!header.AsSpan(0, 4).SequenceEqual("OggS"u8)) throw new IOException("not an Ogg stream");
                int segments = header[26];
                var table = lacing.AsMemory(0, segments);
                if (!await Ivf.ReadExactly(input, table)) return null;
                int size = 0;
                foreach (var l in table.Span) size += l;
                var body = new byte[size];
                if (!await Ivf.ReadExactly(input, body)) return null;
                int at = 0;
                foreach (var l in lacing.AsSpan(0, segments))
                {
                    pending.Write(body, at, l);
                    at += l;
                    if (l < 255)
                    {
                        ready.Enqueue(pending.ToArray());
                        pending.SetLength(0);
                    }
                }
            }
            return ready.Dequeue();
        }
    }
}
