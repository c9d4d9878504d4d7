/*
 * Checks OggOpus in both directions: the checksums and pages it makes, and the packets its Reader
 * takes out of a stream. One test walks ffmpeg's own output page by page as the reference, so it
 * needs an ffmpeg with libopus; the other writes pages and reads them back.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Platform.VideoCall;

namespace Platform.Tests.VideoCall;

/// <summary>The Ogg framing of a call's sound, checked against pages ffmpeg writes itself.</summary>
public sealed class OggOpusTests
{
    private static byte[] FfmpegOgg()
    {
        var psi = new ProcessStartInfo(Platform.Video.Ffmpeg.FfmpegPath) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-f", "lavfi", "-i", "sine=f=440:d=0.2", "-ac", "1", "-ar", "48000", "-c:a", "libopus",
                                  "-frame_duration", "20", "-f", "ogg", "-page_duration", "20000", "pipe:1" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var all = new MemoryStream();
        // Errors are read while the sound is being copied; left unread, a full error pipe could
        // stall ffmpeg and the copy would never end.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(all);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err.Result);
        return all.ToArray();
    }

    [Fact]
    public void Pages_carry_the_checksum_ffmpeg_gives_its_own_and_the_reader_takes_every_packet_out()
    {
        var ogg = FfmpegOgg();
        int at = 0, pages = 0;
        var packets = new List<byte[]>();
        while (at < ogg.Length)
        {
            // An Ogg page has a 27-byte header whose last byte counts the segments, then one
            // length byte per segment, then the data. Segments of 255 and 45 bytes make 27 + 2 +
            // 300 = 329.
            int segments = ogg[at + 26];
            int size = 27 + segments + ogg.AsSpan(at + 27, segments).ToArray().Sum(b => b);
            var page = ogg.AsSpan(at, size).ToArray();
            uint stored = BinaryPrimitives.ReadUInt32LittleEndian(page.AsSpan(22));
            // The checksum is defined over the page with its own field zeroed. The page is a copy,
            // so the stream read further down stays intact.
            page.AsSpan(22, 4).Clear();
            Assert.Equal(stored, OggOpus.Crc(page));
            // With 20-ms pages each page holds one whole packet, in one or more segments.
            packets.Add(ogg.AsSpan(at + 27 + segments, size - 27 - segments).ToArray());
            at += size;
            pages++;
        }
        // 0.2 s in 20-ms packets is 10 sound pages, and two header pages come before them.
        Assert.True(pages > 10);

        // A page made here for one of those packets is the same page ffmpeg would check: its checksum holds.
        var made = OggOpus.Page(packets[5], 960 * 4, 5, false);
        uint ours = BinaryPrimitives.ReadUInt32LittleEndian(made.AsSpan(22));
        made.AsSpan(22, 4).Clear();
        Assert.Equal(OggOpus.Crc(made), ours);

        var reader = new OggOpus.Reader(new MemoryStream(ogg));
        var read = new List<byte[]>();
        while (reader.Next().GetAwaiter().GetResult() is { } packet) read.Add(packet);
        Assert.Equal("OpusHead", System.Text.Encoding.ASCII.GetString(read[0], 0, 8));
        Assert.Equal("OpusTags", System.Text.Encoding.ASCII.GetString(read[1], 0, 8));
        Assert.Equal(packets.Skip(2).Select(Convert.ToHexString), read.Skip(2).Select(Convert.ToHexString));
    }

    /// <summary>
    /// A packet's segment lengths end with one below 255: 254 fits in one segment, 255 needs 255
    /// and 0, 600 needs 255, 255 and 90. An empty packet must come back as an empty array, since
    /// null means the end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(254)]
    [InlineData(255)]
    [InlineData(600)]
    public void A_packet_of_any_length_goes_into_one_page_and_comes_out_whole(int length)
    {
        var packet = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        var stream = new MemoryStream();
        stream.Write(OggOpus.Page(packet, 960, 2, false));
        // The second packet shows that the reader stops exactly where the first one ends.
        stream.Write(OggOpus.Page(new byte[] { 1, 2, 3 }, 1920, 3, false));
        stream.Position = 0;
        var reader = new OggOpus.Reader(stream);
        Assert.Equal(packet, reader.Next().GetAwaiter().GetResult());
        Assert.Equal(new byte[] { 1, 2, 3 }, reader.Next().GetAwaiter().GetResult());
        Assert.Null(reader.Next().GetAwaiter().GetResult());
    }
}
