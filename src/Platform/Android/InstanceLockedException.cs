namespace Platform.Android;

/// <summary>The data folder is in use by another running program.</summary>
public sealed class InstanceLockedException : IOException
{
    /// <summary>The process id of the holder; -1 when its lock file does not say.</summary>
    public int HolderProcessId { get; }
    public string LockFile { get; }

    public InstanceLockedException(string lockFile, int holder, Exception inner)
        : base("the data folder is in use by " + (holder > 0 ? "process " + holder : "another process") + " (" + lockFile + ")", inner)
    {
        LockFile = lockFile;
        HolderProcessId = holder;
    }
}
