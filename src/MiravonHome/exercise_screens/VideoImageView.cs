using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>The full-screen video image: the video's frames as they are, or the backdrop colour while there is no video.</summary>
public class VideoImageView : Component
{
    public Color backdrop = Color.FromBytes(58, 66, 80);

    protected override void LateUpdate()
    {
        if (GetComponent<RawImage>() is { } img) img.color = img.texture == null ? backdrop : Color.white;
    }
}
