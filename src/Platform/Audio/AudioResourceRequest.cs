using Platform.Scenes;

namespace Platform.Audio;

/// <summary>An asynchronous load of a packaged audio resource; a routine can yield it or poll <see cref="isDone"/>.</summary>
public sealed class AudioResourceRequest : CustomYieldInstruction
{
    private volatile bool done;
    private AudioClip? result;

    public string path { get; }
    public bool isDone => done;
    /// <summary>The loaded clip; null while loading and when the resource does not exist.</summary>
    public AudioClip? asset => done ? result : null;
    public override bool keepWaiting => !done;

    internal AudioResourceRequest(string path) => this.path = path;

    internal void Complete(AudioClip? clip)
    {
        result = clip;
        done = true;
    }
}
