using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.VideoCall;

/// <summary>
/// Shows a call stream in the raw image of its object: the local camera (uid 0, no channel), the shared screen or a
/// remote member (uid and channel). Each new frame of the stream is copied into the image's texture once per frame.
/// </summary>
public sealed class VideoSurface : Component
{
    /// <summary>The engine whose streams are shown; by default the one initialised last.</summary>
    public RtcEngine? engine;
    public uint uid { get; private set; }
    public string? channelId { get; private set; }
    public VideoSourceType sourceType { get; private set; }
    public bool surfaceEnabled { get; private set; }
    /// <summary>How many frames this surface has put on screen.</summary>
    public long FramesShown { get; private set; }

    private Texture2D? texture;
    private long seen;

    public void SetForUser(uint uid = 0, string? channelId = null, VideoSourceType source = VideoSourceType.CameraPrimary)
    {
        this.uid = uid;
        this.channelId = channelId;
        sourceType = source;
        seen = 0;
    }

    public void SetEnable(bool on) => surfaceEnabled = on;

    protected internal override void Update()
    {
        if (!surfaceEnabled) return;
        var frame = (engine ?? RtcEngine.Default)?.FrameOf(uid, channelId, sourceType);
        var image = gameObject.GetComponent<RawImage>();
        if (frame == null || image == null) return;
        if (texture == null || texture.width != frame.Width || texture.height != frame.Height)
        {
            texture = new Texture2D(frame.Width, frame.Height) { name = "call " + sourceType + " " + uid };
            seen = 0;
        }
        if (!frame.CopyTo(texture.Pixels, ref seen)) return;
        texture.Apply();
        image.texture = texture;
        FramesShown++;
    }
}
