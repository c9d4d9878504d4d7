namespace MiravonHome.Server.Media;

/// <summary>One media file the server offers under its key: what it is and how it is made.</summary>
public sealed record MediaItem(string Key, MediaKind Kind, string Source, string Voice = "")
{
    /// <summary>A video's length in seconds; 0 for the exercise clip's own (two repetitions).</summary>
    public double Seconds { get; init; }

    public string Extension => Kind switch { MediaKind.Video => ".mp4", MediaKind.Audio => ".mp3", _ => ".png" };

    public string ContentType => Kind switch { MediaKind.Video => "video/mp4", MediaKind.Audio => "audio/mpeg", _ => "image/png" };
}
