namespace Platform.Video;

/// <summary>What ffprobe tells of a file's first video stream (and whether it has sound).</summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, long FrameCount, double Length, bool HasAudio);
