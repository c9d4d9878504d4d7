namespace Platform.Android;

/// <summary>The key store of private key files in <see cref="KeyStore.Folder"/>.</summary>
public sealed class FileKeyStore : IKeyStore
{
    public byte[] GetOrCreateKey(string alias) => KeyStore.GetOrCreateFileKey(alias);
}
