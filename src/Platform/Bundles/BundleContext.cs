using System.Text;
using Platform.Audio;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Bundles;

/// <summary>
/// What a component builder may read while an object is made from a template: the bundle's entries by path
/// (images and sounds decoded once and shared by every object made from the bundle) and the object tree being made.
/// A missing or undecodable entry gives null and a logged error.
/// </summary>
public sealed class BundleContext
{
    private readonly BundleAssets assets;

    internal BundleContext(BundleAssets assets, GameObject root)
    {
        this.assets = assets;
        Root = root;
    }

    public string BundleName => assets.BundleName;
    /// <summary>The top object of the tree being made. An object's children are made before its own components, so a
    /// builder can find them by name.</summary>
    public GameObject Root { get; }

    public byte[]? ReadBytes(string path) => assets.Bytes(path);
    public string? ReadText(string path) => assets.Bytes(path) is { } b ? Encoding.UTF8.GetString(b) : null;
    public Texture2D? LoadTexture(string path) => assets.Texture(path);
    public Sprite? LoadSprite(string path, float pixelsPerUnit = 100) => assets.Sprite(path, pixelsPerUnit);
    public AudioClip? LoadAudioClip(string path) => assets.Clip(path);
}
