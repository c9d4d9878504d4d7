using System.Collections;
using System.Numerics;
using Platform.Animation;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>
/// The start animation of a repetition exercise: the frames of "Sprites/AnnouncementImage" at up to 24 a second,
/// holding while the pause modal is open; its text shows after 0.25 s and hides at the 85th frame. After the last
/// frame it lets the repetition page show quality and hides itself. Showing it again restarts it.
/// </summary>
public class AnnouncementImage : Component
{
    public const int TextFrames = 85;

    public Sprite[] sprites = Array.Empty<Sprite>();
    public string spriteName = "AnnouncementImage";
    public Image? image;
    private SpriteFrameAnimation? anim;

    public int cnt => anim?.cnt ?? 0;
    public float lastFrame => anim?.lastFrame ?? 0;
    public bool doOnce => anim?.finished ?? false;

    protected override void Awake()
    {
        spriteName = "AnnouncementImage";
        image = GetComponent<Image>();
        transform.position = new Vector3(1450, 250, transform.position.Z);
        anim = GetComponent<SpriteFrameAnimation>() ?? gameObject.AddComponent<SpriteFrameAnimation>();
        anim.image = image;
        anim.holdWhile = PauseModalOpen;
        anim.FrameShown += OnFrame;
        anim.Finished += OnFinished;
    }

    private static bool PauseModalOpen() => GameObject.FindAll("PauseModal").Any(o => o.activeInHierarchy);

    protected override void OnEnable()
    {
        if (anim == null) return;
        anim.Restart();
        if (sprites.Length == 0) sprites = AnnouncementSprites.LoadAll("Sprites/" + spriteName);
        anim.sprites = sprites;
        StartRoutine(ShowText());
    }

    private IEnumerator ShowText()
    {
        yield return new WaitForSeconds(0.25f);
        TransformEx.EnableAllChildren(transform);
    }

    private void OnFrame(int count)
    {
        if (count == TextFrames) HideChildren();
    }

    private void OnFinished()
    {
        SetCanShowQuality();
        gameObject.SetActive(false);
    }

    private static void SetCanShowQuality()
    {
        var page = GameObject.FindAll("RepetitionPage").FirstOrDefault();
        if (page?.GetComponent<IQualityGate>() is { } gate) gate.canShowQuality = true;
    }

    protected override void OnDisable() => HideChildren();

    private void HideChildren() => TransformEx.DisableAllChildren(transform);

    /// <summary>A wait of 1.5 repetitions before quality may be shown (nothing starts it).</summary>
    public IEnumerator waitOneRep(float activityDuration, int repetitions)
    {
        float seconds = 1.5f * (activityDuration / Math.Max(1, repetitions));
        Debug.Log("Going to wait for " + seconds + " seconds");
        yield return new WaitForSeconds(seconds);
        Debug.Log("Now i can show the arrow");
        SetCanShowQuality();
        gameObject.SetActive(false);
    }
}
