/*
 * Writes header and samples in one pass, as the sizes follow from the frame count at two bytes a
 * frame.
 */
namespace Platform.Tests.Audio;

/// <summary>Writes a 16-bit mono WAV file of a soft tone.</summary>
public static class WavFile
{
    public static void Write(string path, int rate, int frames)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8.ToArray()); w.Write(36 + frames * 2); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(frames * 2);
        // Peaks at about a quarter of full scale. The phase moves 0.1 radian a frame, so pitch
        // follows the rate: about 702 Hz at 44100.
        for (int i = 0; i < frames; i++) w.Write((short)(Math.Sin(i * 0.1) * 8000));
    }
}
