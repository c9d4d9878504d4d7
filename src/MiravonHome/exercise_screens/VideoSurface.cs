using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>Shows the video manager's current frame in the raw image of its object.</summary>
public class VideoSurface : Component
{
    protected override void Update()
    {
        var raw = GetComponent<RawImage>();
        var player = Base.instance?.videoMgr?.videoPlayer;
        if (raw == null) return;
        raw.texture = player?.texture;
        raw.enabled = player?.texture != null && player.isPrepared;
    }
}
