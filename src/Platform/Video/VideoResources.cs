using Platform.Scenes;

namespace Platform.Video;

/// <summary>
/// Packaged video clips by path ("SanvorixVideos/tapis-up"): a file under the packaged "assets/Resources" folder
/// (.mp4, .webm or .mkv). A load only looks the file up, so it completes inside the call; the request is still a
/// yield instruction, as the callers wait on it frame by frame.
/// </summary>
public static class VideoResources
{
    private static readonly string[] Extensions = { ".mp4", ".webm", ".mkv" };

    private static readonly Ambient<string> folderValue = new(static () => Path.Combine(AppContext.BaseDirectory, "assets", "Resources"));
    public static string Folder { get => folderValue.Value; set => folderValue.Value = value; }

    /// <summary>The request's clip is null when no packaged file has that path.</summary>
    public static VideoResourceRequest LoadAsync(string path)
    {
        var request = new VideoResourceRequest(path);
        VideoClip? clip = null;
        if (!path.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(path))
            foreach (var ext in Extensions)
            {
                var file = Path.Combine(Folder, path + ext);
                if (File.Exists(file))
                {
                    clip = new VideoClip(file);
                    break;
                }
            }
        request.Complete(clip);
        return request;
    }
}
