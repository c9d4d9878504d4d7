namespace Platform.VideoCall;

/// <summary>
/// The picture a machine without a camera sends: a figure (head and shoulders, its shirt in the sender's tint) on a
/// soft background, a dot that circles once every two seconds, and the frame's number in binary along the bottom
/// (32 cells in the lower left corner, light for 1), so a receiver can tell frames apart and see them move.
/// </summary>
public static class TestPattern
{
    public static void Draw(Span<byte> rgba, int width, int height, long frame, (byte r, byte g, byte b) tint)
    {
        int strip = height, cells = height - height / 14, cellsWidth = width / 2;
        float cx = width * 0.5f, headY = height * 0.36f, headR = height * 0.15f;
        float shoulderY = height * 0.62f, bodyW = width * 0.2f;
        double angle = frame * Math.PI / 15.0;
        float dotX = width * 0.82f + (float)Math.Cos(angle) * height * 0.1f, dotY = height * 0.25f + (float)Math.Sin(angle) * height * 0.1f;
        float dotR = height * 0.035f;
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            for (int x = 0; x < width; x++)
            {
                byte r, g, b;
                if (y >= cells && x < cellsWidth)
                {
                    int bit = x * 32 / cellsWidth;
                    byte v = ((frame >> (31 - bit)) & 1) != 0 ? (byte)230 : (byte)30;
                    r = g = b = v;
                }
                else
                {
                    // Background: a vertical blend from slate to a lighter grey-blue.
                    float t = (float)y / strip;
                    r = (byte)(52 + 70 * t); g = (byte)(63 + 72 * t); b = (byte)(82 + 70 * t);
                    float dx = x - cx, dy = y - headY;
                    float sx = Math.Abs(x - cx) - bodyW, sy = y - shoulderY;
                    bool head = dx * dx + dy * dy <= headR * headR;
                    bool body = y >= shoulderY && (sx <= 0 || sx * sx + sy * sy <= (height * 0.12f) * (height * 0.12f)) && sx <= height * 0.12f
                                || y >= shoulderY - height * 0.08f && Math.Abs(x - cx) <= bodyW * 0.9f && y > headY + headR * 0.9f;
                    float ex = x - dotX, ey = y - dotY;
                    if (ex * ex + ey * ey <= dotR * dotR) { r = 255; g = 255; b = 255; }
                    else if (head) { r = 214; g = 220; b = 226; }
                    else if (body) { r = tint.r; g = tint.g; b = tint.b; }
                }
                row[x * 4] = r; row[x * 4 + 1] = g; row[x * 4 + 2] = b; row[x * 4 + 3] = 255;
            }
        }
    }

    /// <summary>Reads the number back from a (decoded, so slightly blurred) frame.</summary>
    public static long ReadCounter(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int y = height - height / 28, cellsWidth = width / 2;
        long n = 0;
        for (int bit = 0; bit < 32; bit++)
        {
            int x = (bit * cellsWidth + cellsWidth / 2) / 32;
            int i = (y * width + x) * 4;
            n = (n << 1) | (rgba[i] + rgba[i + 1] + rgba[i + 2] > 3 * 128 ? 1L : 0L);
        }
        return n;
    }
}
