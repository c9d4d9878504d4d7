using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>
/// The asynchronous load of a template: the bundle's images and sounds are decoded one per frame, so the frame rate
/// holds while it loads. A routine can yield it; <see cref="asset"/> is null when the load failed.
/// </summary>
public sealed class AssetBundleRequest : CustomYieldInstruction
{
    private readonly Runtime runtime;
    private readonly BundleAssets? assets;
    private readonly string[] pending;
    private readonly Func<BundleTemplate?> finish;
    private int next;

    internal AssetBundleRequest(BundleAssets? assets, Func<BundleTemplate?> finish)
    {
        runtime = Runtime.Current;
        this.assets = assets;
        this.finish = finish;
        pending = assets?.MediaEntries() ?? [];
        runtime.FrameStart += Advance;
    }

    public bool isDone { get; private set; }
    /// <summary>0 to 1: the share of the bundle's media decoded so far; 1 once done.</summary>
    public float progress => isDone ? 1f : pending.Length == 0 ? 0f : next / (float)(pending.Length + 1);
    public BundleTemplate? asset { get; private set; }
    public event Action<AssetBundleRequest>? completed;
    public override bool keepWaiting => !isDone;

    private void Advance()
    {
        if (isDone) return;
        if (next < pending.Length)
        {
            assets!.Decode(pending[next++]);
            return;
        }
        runtime.FrameStart -= Advance;
        asset = finish();
        isDone = true;
        try { completed?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
