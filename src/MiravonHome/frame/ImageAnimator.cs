using System.Collections;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Shows its pictures one after another, 0.12 s of real time each, over and over while shown.</summary>
public class ImageAnimator : Component
{
    public const float FrameSeconds = 0.12f;

    public List<Sprite> sprites = new();
    public Image? ImageComponent;

    protected override void OnEnable()
    {
        ImageComponent = GetComponent<Image>();
        StartRoutine(Animate());
    }

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator Animate()
    {
        while (gameObject.activeInHierarchy)
        {
            // An empty list shows what the image had and waits for pictures to come.
            if (sprites.Count == 0 || ImageComponent == null)
            {
                yield return new WaitForSecondsRealtime(FrameSeconds);
                continue;
            }
            for (int i = 0; i < sprites.Count; i++)
            {
                ImageComponent.sprite = sprites[i];
                yield return new WaitForSecondsRealtime(FrameSeconds);
            }
        }
    }
}
