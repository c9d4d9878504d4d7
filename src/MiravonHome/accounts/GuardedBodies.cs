namespace MiravonHome.Accounts;

/// <summary>
/// Lets one body through the post layer's guard of recently sent bodies again: calls whose answer the screen waits
/// for (the update check, a consent the server refused) must be sent each time, not silently held back.
/// </summary>
public static class GuardedBodies
{
    public static void Forget(string body)
    {
        var buffer = BufferClass.buffer;
        if (!buffer.Contains(body)) return;
        var kept = buffer.Where(b => b != body).ToList();
        buffer.Clear();
        foreach (var b in kept) buffer.Enqueue(b);
    }
}
