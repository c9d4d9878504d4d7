namespace Platform.VideoCall;

/// <summary>
/// The picture a machine without a camera sends: colour bars with a bar that sweeps across once every two seconds
/// and a frame counter in binary along the bottom, so a receiver can tell frames apart and see them move.
/// </summary>
public static class TestPattern
{
    private static readonly (byte r, byte g, byte b)[] Bars =
    {
        (235, 235, 235), (235, 235, 16), (16, 235, 235), (16, 235, 16), (235, 16, 235), (235, 16, 16), (16, 16, 235), (40, 40, 40),
    };

    public static void Draw(Span<byte> rgba, int width, int height, long frame, (byte r, byte g, byte b) tint)
    {
        int sweep = (int)(frame * 8 % width);
        int bits = height - height / 8;
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            for (int x = 0; x < width; x++)
            {
                (byte r, byte g, byte b) c;
                if (y >= bits)
                {
                    int bit = x * 32 / width;
                    c = ((frame >> (31 - bit)) & 1) != 0 ? ((byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0);
                }
                else if (Math.Abs(x - sweep) < 6) c = tint;
                else c = Bars[x * Bars.Length / width];
                row[x * 4] = c.r; row[x * 4 + 1] = c.g; row[x * 4 + 2] = c.b; row[x * 4 + 3] = 255;
            }
        }
    }

    /// <summary>Reads the counter back from a (decoded, so slightly blurred) frame.</summary>
    public static long ReadCounter(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int y = height - height / 16;
        long n = 0;
        for (int bit = 0; bit < 32; bit++)
        {
            int x = (bit * width + width / 2) / 32;
            int i = (y * width + x) * 4;
            n = (n << 1) | (rgba[i] + rgba[i + 1] + rgba[i + 2] > 3 * 128 ? 1L : 0L);
        }
        return n;
    }
}
