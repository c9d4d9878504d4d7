using Platform.Android;

namespace MiravonHome.Tests.Store;

/// <summary>
/// A key store a test controls: it gives one fixed key, or fails like a missing, unreadable or damaged store.
/// Installed on creation, the previous store is put back on Dispose.
/// </summary>
public sealed class FakeKeyStore : IKeyStore, IDisposable
{
    private readonly IKeyStore previous = KeyStore.Current;
    public byte[] Key { get; set; } = Enumerable.Range(1, KeyStore.KeySize).Select(i => (byte)i).ToArray();
    /// <summary>When set, every request for a key fails with this error.</summary>
    public Exception? Failure { get; set; }

    public FakeKeyStore() => KeyStore.Current = this;

    public byte[] GetOrCreateKey(string alias) => Failure != null ? throw Failure : (byte[])Key.Clone();

    public void Dispose() => KeyStore.Current = previous;
}
