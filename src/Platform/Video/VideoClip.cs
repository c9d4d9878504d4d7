namespace Platform.Video;

/// <summary>A video file given to a player as a clip (source <see cref="VideoSource.VideoClip"/>) rather than by URL.</summary>
public sealed class VideoClip
{
    public string name { get; }
    public string originalPath { get; }

    public VideoClip(string originalPath)
    {
        this.originalPath = originalPath;
        name = Path.GetFileNameWithoutExtension(originalPath);
    }
}
