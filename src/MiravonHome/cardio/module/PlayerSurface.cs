using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>Shows a video player's current frame on the object's raw image; the backdrop colour while there is none.</summary>
public class PlayerSurface : Component
{
    public VideoPlayer? Player;
    public Color Backdrop = Color.FromBytes(58, 66, 80);

    protected override void LateUpdate()
    {
        if (GetComponent<RawImage>() is not { } image) return;
        image.texture = Player?.texture;
        image.color = image.texture == null ? Backdrop : Color.white;
    }
}
