using Microsoft.Data.Sqlite;

namespace MiravonHome.Store;

/// <summary>
/// Store writes of a running session that the store refused (a full disk, a file that can't be written) and that
/// are kept, in their order, to be written again: a refused write never stops the session, and what the patient
/// was shown as done is not lost while the program runs. A write joins the queue behind any write still waiting,
/// so the store gets them in the order they were made. The kept object <see cref="PendingWritesRetry"/> tries the
/// queue again every <see cref="RetrySeconds"/>; the exercise scene tells the patient while writes wait.
/// </summary>
public sealed class PendingWrites
{
    /// <summary>Real seconds between two tries of the waiting writes.</summary>
    public const float RetrySeconds = 5f;

    private static readonly Ambient<PendingWrites> current = new(static () => new PendingWrites());
    public static PendingWrites Instance => current.Value;

    private readonly Queue<(string what, Action write)> waiting = new();

    public int Count => waiting.Count;
    public bool Any => waiting.Count > 0;

    /// <summary>
    /// Writes now, or keeps the write when the store refuses it (or when writes made before it still wait).
    /// <paramref name="write"/> must leave nothing half done when it throws (one transaction). Returns true when
    /// it reached the store now. Errors other than the store's reach the caller.
    /// </summary>
    public bool Run(string what, Action write)
    {
        if (waiting.Count > 0) Retry();
        if (waiting.Count == 0)
        {
            try
            {
                write();
                return true;
            }
            catch (Exception e) when (IsStoreRefusal(e))
            {
                Debug.LogError(what + " could not be stored (" + e.Message + "); kept to be stored again");
            }
        }
        else Debug.LogWarning(what + " waits behind " + waiting.Count + " store writes not yet done");
        waiting.Enqueue((what, write));
        PendingWritesRetry.Ensure();
        return false;
    }

    /// <summary>Writes the waiting writes in order until one is refused again; true when none is left.</summary>
    public bool Retry()
    {
        while (waiting.Count > 0)
        {
            var (what, write) = waiting.Peek();
            try { write(); }
            catch (Exception e) when (IsStoreRefusal(e))
            {
                Debug.LogWarning(what + " still can't be stored (" + e.Message + "); " + waiting.Count + " store writes wait");
                return false;
            }
            catch (Exception e)
            {
                // A fault of the write itself would fail every time: it is logged and does not hold the others back.
                waiting.Dequeue();
                Debug.LogError(what + " failed and is dropped: " + e);
                continue;
            }
            waiting.Dequeue();
            Debug.Log(what + " stored after all");
        }
        return true;
    }

    /// <summary>The store's own refusals: nothing wrong with the write, the store could not take it now.</summary>
    public static bool IsStoreRefusal(Exception e) => e is SqliteException or IOException;

    /// <summary>Forgets the waiting writes (tests start from none).</summary>
    public void Clear() => waiting.Clear();
}
