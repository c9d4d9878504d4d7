using Platform.Scenes;
using Platform.Ui;

namespace Platform.Animation;

/// <summary>
/// Shows <see cref="sprites"/> one after another on an image: a frame changes when at least
/// <see cref="frameInterval"/> (1/24 s) of scaled time has passed since the last change, and that change's time
/// becomes the new reference, so at 60 frames a second a change comes every third frame (20 a second). While
/// <see cref="holdWhile"/> says so the frame holds and the count does not advance. <see cref="FrameShown"/> is
/// raised with the count after each change, <see cref="Finished"/> once the last sprite has been shown.
/// </summary>
public class SpriteFrameAnimation : Component
{
    public const float DefaultFrameInterval = 1f / 24f;

    public Sprite[] sprites = Array.Empty<Sprite>();
    public Image? image;
    public float frameInterval = DefaultFrameInterval;
    /// <summary>The next frame to show.</summary>
    public int cnt;
    /// <summary>Time of the last frame change.</summary>
    public float lastFrame;
    public bool finished;
    public Func<bool>? holdWhile;

    public event Action<int>? FrameShown;
    public event Action? Finished;

    public void Restart()
    {
        cnt = 0;
        lastFrame = 0;
        finished = false;
    }

    protected internal override void Awake() => image ??= GetComponent<Image>();

    protected internal override void Update() => Step();

    /// <summary>One frame's work: called by the animation's own update.</summary>
    public void Step()
    {
        if (finished || image == null || sprites.Length == 0) return;
        if (holdWhile?.Invoke() == true) return;
        float now = Time.time;
        if (now - lastFrame < frameInterval) return;
        lastFrame = now;
        image.sprite = sprites[Math.Min(cnt, sprites.Length - 1)];
        cnt++;
        FrameShown?.Invoke(cnt);
        if (cnt >= sprites.Length)
        {
            cnt = 0;
            finished = true;
            Finished?.Invoke();
        }
    }
}
