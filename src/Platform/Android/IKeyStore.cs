namespace Platform.Android;

/// <summary>A protected key store: one secret key per alias, made on first use.</summary>
public interface IKeyStore
{
    /// <summary>The key of <paramref name="alias"/>, made and kept when there is none yet; throws when the store
    /// cannot be reached or holds a damaged key (which it leaves untouched).</summary>
    byte[] GetOrCreateKey(string alias);
}
