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
