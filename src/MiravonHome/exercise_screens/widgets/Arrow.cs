using System.Collections;
using System.Numerics;
using Platform.Animation;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>
/// The quality label of a repetition: shown with a percentage, it fades in, stays 2 s, fades out and hides. Each
/// call hides the label 2 s after itself (an earlier call is not cancelled). It keeps itself from leaving the bottom
/// of the screen (lifted once each time it is shown).
/// </summary>
public class Arrow : Component
{
    public Vector2 ScreenBounds;
    public float SpriteHeight;
    public float quality;
    public Text? qualityText;

    // lifted once per showing: lifted again every frame, a label still low would run off sideways 105 px a frame
    private bool lifted;

    private CanvasGroup Group => GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void Awake()
    {
        // the UI's world units are window pixels: the top-right corner of the window
        ScreenBounds = UiSystem.ScreenSize;
        SpriteHeight = RectTransform.Of(gameObject).rect.height;
    }

    protected override void OnEnable()
    {
        lifted = false;
        Group.alpha = 0;
        StartRoutine(AlphaFade.In(Group, 0.1f));
    }

    public void StartArrow(float _quality)
    {
        quality = _quality;
        gameObject.SetActive(true);
        StartRoutine(Hide(2));
    }

    private IEnumerator Hide(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        yield return AlphaFade.Out(Group, 0.1f);
        gameObject.SetActive(false);
    }

    public void Reset() => gameObject.SetActive(false);

    /// <summary>The label's text for a quality 0..1: the percentage rounded half to even, then "%".</summary>
    public static string QualityText(float q) =>
        MathF.Round(q * 100, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    protected override void Update()
    {
        if (qualityText != null) qualityText.text = QualityText(quality);
        var p = transform.position;
        if (p.Y - SpriteHeight < 0 && !lifted)
        {
            lifted = true;
            transform.localPosition = new Vector3(p.X + 105, Math.Clamp(p.Y, 0, ScreenBounds.Y) + 30, p.Z);
        }
    }
}
