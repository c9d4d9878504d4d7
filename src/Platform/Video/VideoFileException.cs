namespace Platform.Video;

/// <summary>A file the player can't play: missing, not a video, or no decoder on the machine.</summary>
public sealed class VideoFileException(string message) : Exception(message);
