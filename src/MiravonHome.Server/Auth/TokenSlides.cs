using System.Collections.Concurrent;

namespace MiravonHome.Server.Auth;

/// <summary>Which token had its expiry written when: many calls of one tablet at once write it once, and then not
/// again for a minute.</summary>
internal sealed class TokenSlides
{
    private readonly ConcurrentDictionary<long, long> written = new();
    private readonly long interval = (long)TokenService.SlideStep.TotalSeconds;

    /// <summary>True for the one caller that should write token <paramref name="tokenId"/>'s expiry now.</summary>
    public bool Claim(long tokenId, long now)
    {
        if (written.Count > 50_000)
            foreach (var (id, at) in written)
                if (now - at >= interval) written.TryRemove(KeyValuePair.Create(id, at));
        while (true)
        {
            if (written.TryGetValue(tokenId, out var at))
            {
                if (now - at < interval) return false;
                if (written.TryUpdate(tokenId, now, at)) return true;
            }
            else if (written.TryAdd(tokenId, now)) return true;
        }
    }
}
