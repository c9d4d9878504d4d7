namespace Platform.Scenes;

/// <summary>Something a routine can yield that decides by itself when the routine resumes.</summary>
public abstract class CustomYieldInstruction
{
    /// <summary>True while the routine must keep waiting; polled once per frame.</summary>
    public abstract bool keepWaiting { get; }
}
