namespace MiravonHome.Server.Media;

/// <summary>
/// The making slots (ffmpeg and espeak-ng runs at once). A free slot goes to the media someone asked for first,
/// in the order they were asked, then to the background job's, in its order.
/// </summary>
internal sealed class MakingSlots(int count)
{
    private sealed class Waiter(string key)
    {
        public readonly string Key = key;
        public readonly TaskCompletionSource Ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public LinkedListNode<Waiter>? Node;
    }

    private readonly object gate = new();
    private readonly LinkedList<Waiter> urgent = new(), background = new();
    private int free = count;

    public async Task Take(string key, bool isUrgent, CancellationToken stop)
    {
        Waiter w;
        lock (gate)
        {
            if (free > 0) { free--; return; }
            w = new Waiter(key);
            w.Node = (isUrgent ? urgent : background).AddLast(w);
        }
        using (stop.Register(() =>
        {
            lock (gate)
            {
                if (w.Node?.List == null) return;
                w.Node.List.Remove(w.Node);
            }
            w.Ready.TrySetCanceled(stop);
        }))
        {
            await w.Ready.Task.ConfigureAwait(false);
        }
    }

    /// <summary>Moves the background job's waiting making of <paramref name="key"/> among the asked-for ones.</summary>
    public void Hurry(string key)
    {
        lock (gate)
        {
            for (var n = background.First; n != null; n = n.Next)
            {
                if (n.Value.Key != key) continue;
                background.Remove(n);
                urgent.AddLast(n);
                return;
            }
        }
    }

    public void Release()
    {
        Waiter? next = null;
        lock (gate)
        {
            var list = urgent.Count > 0 ? urgent : background.Count > 0 ? background : null;
            if (list == null) { free++; return; }
            next = list.First!.Value;
            list.RemoveFirst();
        }
        next.Ready.TrySetResult();
    }

    /// <summary>Keys waiting for a slot, in the order they will get one.</summary>
    public IReadOnlyList<string> Waiting() { lock (gate) return urgent.Concat(background).Select(w => w.Key).ToList(); }
}
