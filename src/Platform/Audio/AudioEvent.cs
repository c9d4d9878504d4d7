namespace Platform.Audio;

/// <summary>One thing a source asked of the backend: what (clip), where (the source's object), how loud (linear gain)
/// and when (scaled and unscaled game time).</summary>
public sealed record AudioEvent(AudioEventKind Kind, string Source, string? Clip, float Gain, float Time, float UnscaledTime);
