namespace MiravonHome.Results;

/// <summary>
/// A card turned about its vertical axis: the angle squeezes it horizontally, and past 90° its back face shows
/// instead of the front one.
/// </summary>
public class FlipCard : Widget
{
    public GameObject? front, back;
    private float angleY;

    public float rotationY
    {
        get => angleY;
        set
        {
            angleY = value;
            float c = MathF.Cos(angleY * MathF.PI / 180);
            var s = transform.localScale;
            transform.localScale = new System.Numerics.Vector3(Math.Max(0.02f, Math.Abs(c)), s.Y, s.Z);
            // Faces are hidden by transparency, not deactivated, so the routines of their rings keep running.
            Face(front, c >= 0);
            Face(back, c < 0);
        }
    }

    private static void Face(GameObject? face, bool shown)
    {
        if (face == null) return;
        var group = face.GetComponent<Platform.Ui.CanvasGroup>() ?? face.AddComponent<Platform.Ui.CanvasGroup>();
        group.alpha = shown ? 1 : 0;
    }
}
