namespace MiravonHome.Media;

/// <summary>
/// The packaged background music, made by the program itself: fourteen calm playlist tracks ("Music/1" … "Music/14",
/// 20 to 40 s each, so that the next one can start 6 s before the end) and a seamless looping warm-up and cool-down
/// track ("Music/warmup-cooldown"). Each track has its own tempo, key, mode, chord progression and arpeggio; the
/// same name always gives the same sound.
/// </summary>
public static class ProceduralMusic
{
    public const int SampleRate = 22050;
    public const string WarmUpCoolDown = "warmup-cooldown";

    private static readonly int[][] Progressions =
    {
        new[] { 0, 5, 3, 4 }, new[] { 0, 3, 4, 0 }, new[] { 0, 4, 5, 3 }, new[] { 5, 3, 0, 4 },
        new[] { 0, 2, 3, 4 }, new[] { 0, 5, 1, 4 }, new[] { 3, 4, 0, 0 },
    };

    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    private static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };

    private static readonly object registerGate = new();
    // Registered once in each context: the resources' makers are kept per context.
    private static readonly Ambient<bool> registeredValue = new();
    private static ref bool registered => ref registeredValue.Value;

    /// <summary>Makes the tracks the packaged resources "Music/…" (once per process).</summary>
    public static void EnsureRegistered()
    {
        lock (registerGate)
        {
            if (registered) return;
            registered = true;
            AudioResources.Register("Music", Make);
        }
    }

    /// <summary>Seconds of track <paramref name="name"/>; 0 for a name that is no track.</summary>
    public static float LengthOf(string name)
    {
        if (name == WarmUpCoolDown) return 32f;
        if (!int.TryParse(name, out int n) || n < 1 || n > 14) return 0f;
        float beat = 60f / Tempo(n);
        // Whole bars of four beats, between 20 and 40 s.
        float wanted = 21f + (n * 7 % 19);
        return MathF.Round(wanted / (4 * beat)) * 4 * beat;
    }

    private static int Tempo(int n) => 72 + (n * 11 % 40);

    // A track's samples depend on its name alone: each is computed once in the process (several seconds of
    // processor for all fifteen) and every clip of that name shares them, as loads of one resource already do.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<short[]?>> made = new();

    public static AudioClip? Make(string name)
    {
        if (LengthOf(name) <= 0) return null;
        var pcm = made.GetOrAdd(name, n => new Lazy<short[]?>(() => Compute(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
        return pcm == null ? null : AudioClip.Create(name, pcm.Length, 1, SampleRate, pcm);
    }

    private static short[]? Compute(string name)
    {
        float seconds = LengthOf(name);
        if (seconds <= 0) return null;
        bool loop = name == WarmUpCoolDown;
        int n = loop ? 15 : int.Parse(name);
        var rng = new Random(1000 + n);
        int tempo = loop ? 64 : Tempo(n);
        int root = 45 + (n * 5 % 12); // A2 and up, in fifths
        int[] scale = (n % 3) switch { 0 => Minor, 1 => Major, _ => Dorian };
        int[] prog = Progressions[n % Progressions.Length];
        float beat = 60f / tempo;
        float bar = 4 * beat;
        int frames = (int)(seconds * SampleRate);
        var mix = new float[frames];

        int bars = (int)MathF.Round(seconds / bar);
        for (int b = 0; b < bars; b++)
        {
            int degree = prog[b % prog.Length];
            float t0 = b * bar;
            // Pad: the chord's three tones, soft attack and release over the bar.
            foreach (int step in new[] { 0, 2, 4 })
                Tone(mix, t0, bar * 1.02f, Note(root + 12, scale, degree + step), 0.06f, attack: 0.4f, release: 0.5f, harmonic: 0.25f);
            // Bass on the first and third beats.
            Tone(mix, t0, beat * 1.8f, Note(root, scale, degree), 0.12f, attack: 0.02f, release: 0.3f, harmonic: 0.5f);
            Tone(mix, t0 + 2 * beat, beat * 1.8f, Note(root, scale, degree), 0.1f, attack: 0.02f, release: 0.3f, harmonic: 0.5f);
            if (loop) continue;
            // Arpeggio in eighths, a pattern of its own per track.
            int pattern = rng.Next(4);
            for (int e = 0; e < 8; e++)
            {
                int idx = pattern switch { 0 => e % 3, 1 => (e * 2) % 5, 2 => 4 - e % 5, _ => e % 4 };
                float t = t0 + e * beat / 2;
                Pluck(mix, t, beat * 1.5f, Note(root + 24, scale, degree + idx), 0.07f);
            }
            // A soft hat on the off-beats after the first bars.
            if (b >= 2) for (int k = 0; k < 4; k++) Hat(mix, t0 + k * beat + beat / 2, 0.012f, rng);
        }

        // The playlist tracks fade in and out; the looping one must join itself without a seam.
        if (!loop) Envelope(mix, 1.0f, 2.5f);
        else Wrap(mix);
        var pcm = new short[frames];
        float peak = 0f;
        foreach (var v in mix) peak = Math.Max(peak, Math.Abs(v));
        float scaleBy = peak > 0 ? 0.7f / peak : 0f;
        for (int i = 0; i < frames; i++) pcm[i] = (short)(Math.Clamp(mix[i] * scaleBy, -1f, 1f) * 32000);
        return pcm;
    }

    private static float Note(int rootMidi, int[] scale, int degree)
    {
        int octave = degree / 7, d = degree % 7;
        if (d < 0) { d += 7; octave--; }
        int midi = rootMidi + 12 * octave + scale[d];
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    private static void Tone(float[] mix, float start, float length, float freq, float amp, float attack, float release, float harmonic)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        float w = 2 * MathF.PI * freq / SampleRate;
        for (int i = 0; i < n; i++)
        {
            int at = (s0 + i) % mix.Length;
            float t = i / (float)SampleRate;
            float env = Math.Min(1f, t / attack) * Math.Min(1f, (length - t) / release);
            mix[at] += amp * env * (MathF.Sin(w * i) + harmonic * MathF.Sin(2 * w * i));
        }
    }

    private static void Pluck(float[] mix, float start, float length, float freq, float amp)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        float w = 2 * MathF.PI * freq / SampleRate;
        for (int i = 0; i < n && s0 + i < mix.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * 5f) * Math.Min(1f, t / 0.005f);
            mix[s0 + i] += amp * env * (MathF.Sin(w * i) + 0.3f * MathF.Sin(3 * w * i) * MathF.Exp(-t * 9f));
        }
    }

    private static void Hat(float[] mix, float start, float amp, Random rng)
    {
        int s0 = (int)(start * SampleRate), n = SampleRate / 20;
        float prev = 0;
        for (int i = 0; i < n && s0 + i < mix.Length; i++)
        {
            float noise = (float)(rng.NextDouble() * 2 - 1);
            float high = noise - prev; // a simple high-pass: the hiss without the rumble
            prev = noise;
            mix[s0 + i] += amp * high * MathF.Exp(-i / (SampleRate * 0.012f));
        }
    }

    private static void Envelope(float[] mix, float fadeIn, float fadeOut)
    {
        int a = (int)(fadeIn * SampleRate), r = (int)(fadeOut * SampleRate);
        for (int i = 0; i < a && i < mix.Length; i++) mix[i] *= i / (float)a;
        for (int i = 0; i < r && i < mix.Length; i++) mix[mix.Length - 1 - i] *= i / (float)r;
    }

    // Tones were written round the end into the start already; only the first and last samples are eased together.
    private static void Wrap(float[] mix)
    {
        int k = SampleRate / 100;
        for (int i = 0; i < k; i++)
        {
            float f = i / (float)k;
            float a = mix[i], b = mix[mix.Length - k + i];
            mix[mix.Length - k + i] = b * (1 - f) + a * f;
        }
    }
}
