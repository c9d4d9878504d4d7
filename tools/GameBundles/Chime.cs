namespace GameBundles;

/// <summary>Short sounds made here as 16-bit mono WAV: notes that ring out.</summary>
public static class Chime
{
    private const int Rate = 22050;

    /// <summary>Notes (Hz) one after another, each <paramref name="noteSeconds"/> long with a soft decay.</summary>
    public static byte[] Notes(double noteSeconds, params double[] frequencies)
    {
        int per = (int)(Rate * noteSeconds);
        var samples = new short[per * frequencies.Length + Rate / 5];
        for (int n = 0; n < frequencies.Length; n++)
            for (int i = n * per; i < samples.Length; i++)
            {
                double t = (i - n * per) / (double)Rate;
                double v = Math.Sin(2 * Math.PI * frequencies[n] * t) * Math.Exp(-t * 9) * 0.35 + Math.Sin(4 * Math.PI * frequencies[n] * t) * Math.Exp(-t * 14) * 0.1;
                samples[i] = (short)Math.Clamp(samples[i] + v * short.MaxValue, short.MinValue, short.MaxValue);
            }
        return Wav(samples);
    }

    /// <summary>A soft low rumble that loops without a seam: smoothed noise faded in and out at the loop's ends.</summary>
    public static byte[] Rumble(double seconds)
    {
        int n = (int)(Rate * seconds);
        var samples = new short[n];
        var random = new Random(7);
        double y = 0;
        for (int i = 0; i < n; i++)
        {
            y += (random.NextDouble() * 2 - 1 - y) * 0.04;
            double edge = Math.Min(1, Math.Min(i, n - 1 - i) / (Rate * 0.05));
            samples[i] = (short)(y * edge * 0.5 * short.MaxValue);
        }
        return Wav(samples);
    }

    /// <summary>A short dull knock: a low note that dies at once.</summary>
    public static byte[] Knock()
    {
        int n = Rate / 8;
        var samples = new short[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            samples[i] = (short)(Math.Sin(2 * Math.PI * 180 * t) * Math.Exp(-t * 40) * 0.6 * short.MaxValue);
        }
        return Wav(samples);
    }

    /// <summary>
    /// A ball rolling over a lawn, looping without a seam: a hiss of brighter noise beating a few times a second as
    /// the ball turns, faded in and out at the loop's ends.
    /// </summary>
    public static byte[] Roll(double seconds)
    {
        int n = (int)(Rate * seconds);
        var samples = new short[n];
        var random = new Random(11);
        double low = 0, high = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double white = random.NextDouble() * 2 - 1;
            low += (white - low) * 0.25;
            high = white - low;
            // Four turns a second over the loop, a whole number of them so that the loop joins.
            double turn = 0.65 + 0.35 * Math.Sin(2 * Math.PI * Math.Round(4 * seconds) / seconds * t);
            double edge = Math.Min(1, Math.Min(i, n - 1 - i) / (Rate * 0.05));
            samples[i] = (short)Math.Clamp((0.5 * low + 0.18 * high) * turn * edge * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return Wav(samples);
    }

    /// <summary>A ball landing on a lawn: a soft low thump under a short brush of noise.</summary>
    public static byte[] Thud()
    {
        int n = Rate / 5;
        var samples = new short[n];
        var random = new Random(5);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double thump = Math.Sin(2 * Math.PI * (95 - 40 * t) * t) * Math.Exp(-t * 22);
            double brush = (random.NextDouble() * 2 - 1) * Math.Exp(-t * 60);
            samples[i] = (short)Math.Clamp((0.7 * thump + 0.25 * brush) * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return Wav(samples);
    }

    private static byte[] Wav(short[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
