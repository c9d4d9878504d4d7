using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>Draws the video player of its object or its parent into its raw image while the player has a picture; otherwise the raw
/// image is off and what lies under it (a still picture) shows.</summary>
public class ClipSurface : Component
{
    protected override void Update()
    {
        var raw = GetComponent<RawImage>();
        var player = GetComponentInParent<VideoPlayer>();
        if (raw == null) return;
        raw.texture = player?.texture;
        raw.enabled = player is { isPrepared: true, texture: not null };
    }
}
