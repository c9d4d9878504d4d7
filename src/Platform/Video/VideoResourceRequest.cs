using Platform.Scenes;

namespace Platform.Video;

/// <summary>A load of a packaged video clip; a routine can yield it or poll <see cref="isDone"/>.</summary>
public sealed class VideoResourceRequest : CustomYieldInstruction
{
    private bool done;
    private VideoClip? result;

    public string path { get; }
    public bool isDone => done;
    /// <summary>The clip; null while loading and when there is no such packaged clip.</summary>
    public VideoClip? asset => done ? result : null;
    public override bool keepWaiting => !done;

    internal VideoResourceRequest(string path) => this.path = path;

    internal void Complete(VideoClip? clip)
    {
        result = clip;
        done = true;
    }
}
