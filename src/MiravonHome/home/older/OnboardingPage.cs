/*
 * Runs a four-slide onboarding by shifting the pivots of two rects, with scrollIndex as the one
 * record of the current slide. Buttons and swipes go through changeSlide, which either starts an
 * animated move or ends in finish, and canScroll shuts that path while a move runs. onFrame
 * derives the slider position, the jump button and the next label from scrollIndex, so the slide
 * code leaves them alone. init must have filled the objective buttons before enter opens input;
 * exit rewinds to the first slide.
 */
using Platform.Animation;
using System.Collections;
using System.Numerics;
using MiravonHome.ExerciseScreens.Widgets;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// The page "onboardingPage": four slides that slide sideways (buttons or swipes), the last one the choice of at most
/// three objectives; finishing hands the chosen objectives to the store and opens the patient data wizard.
/// </summary>
public class OnboardingPage : OlderMenuPage
{
    public const int LastSlide = 3;
    public const float SlideSeconds = 0.8f, FadeSeconds = 0.3f;

    public RectTransform? scroll;
    public RectTransform? scroll2;
    public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public List<RectSlider> sliders = new();
    public GameObject? sliParent;
    /// <summary>Title and subtitle of slides 1 to 3, in that order.</summary>
    public List<Text> texts = new();
    public List<Color> colors = new();
    public List<ObjButton> objButtons = new();

    public bool canScroll;
    public int scrollIndex;
    public float sliderPerc;

    public override void init()
    {
        base.init();
        for (int i = 1; i <= 4; i++)
        {
            SetText("title" + i, "ONBOARD_TITLE_" + i);
            SetText("subtitle" + i, "ONBOARD_SUBTITLE_" + i);
        }
        SetText("jumpBtLabel", "JUMP_LABEL");
        SetText("nextBtLabel", "NEXT_LABEL");
        Bind("nextButton", () => changeSlide(1));
        Bind("jumpButton", finish);
        foreach (var s in sliders) s.setParent(sliParent, false);
        scrollIndex = 0;
        goToSlide(0, false);
        objButtons = m_Widgets!.comps.Values.OfType<ObjButton>().OrderBy(b => b.gameObject.name, StringComparer.Ordinal).ToList();
        // Local objectives win whenever they are non-null, so an empty local array leaves the
        // buttons unfilled instead of falling back to the definitions.
        var offered = Local?.objectives ?? MiravonHome.Store.LocalDBMgr.Definitions.objectives.ToArray();
        // Pairs by index in ordinal name order, so renaming a button can change which objective it
        // shows; surplus buttons or objectives are skipped.
        for (int i = 0; i < objButtons.Count && i < offered.Length; i++) objButtons[i].fill(offered[i]);
    }

    public override void enter(GUIMgr.Direction dir)
    {
        base.enter(dir);
        sliderPerc = 0;
        EventNotification.center.addListnerOn(typeof(OnSwipe), this, onSwipe);
        canScroll = true;
    }

    /// <summary>
    /// Rewinding happens here because enter does not reposition the slides; it relies on finding
    /// slide 0 already in place.
    /// </summary>
    public override void exit(GUIMgr.Direction dir)
    {
        EventNotification.center.removeListnerOn(typeof(OnSwipe), this);
        canScroll = false;
        scrollIndex = 0;
        goToSlide(0, false);
        foreach (var b in objButtons) b.deactivate();
        base.exit(dir);
    }

    /// <summary>
    /// With the anchored position held at zero, raising the pivot's x moves the rect left by that
    /// share of its width: slide 2 gives 0.5 here and 2/3 for scroll2.
    /// </summary>
    private static Vector2 ScrollPivot(int i) => new(i * 0.25f, 0.5f);
    private static Vector2 Scroll2Pivot(int i) => new(i / 3f, 0.5f);

    public void goToSlide(int i, bool animate)
    {
        if (!animate)
        {
            // Halts a running Slide before it can set canScroll again; after an interrupted move,
            // input stays shut until enter.
            StopAllRoutines();
            Place(scroll, ScrollPivot(i));
            Place(scroll2, Scroll2Pivot(i));
            return;
        }
        StartRoutine(Slide(i));
    }

    private static void Place(RectTransform? rt, Vector2 pivot)
    {
        if (rt == null) return;
        rt.pivot = pivot;
        rt.anchoredPosition = Vector2.Zero;
    }

    private IEnumerator Slide(int i)
    {
        canScroll = false;
        if (scroll2 != null) StartRoutine(Move(scroll2, Scroll2Pivot(i), Vector2.Zero, SlideSeconds, curve));
        // Only this move is waited for; scroll2 runs alongside with the same duration and curve.
        if (scroll != null) yield return Move(scroll, ScrollPivot(i), Vector2.Zero, SlideSeconds, curve);
        Place(scroll, ScrollPivot(i));
        canScroll = true;
        if (i <= 2) StartRoutine(FadeTexts(i));
    }

    /// <summary>The reached slide's title and subtitle fade in, the other two slides' fade out, in the slide's colour.</summary>
    private IEnumerator FadeTexts(int i)
    {
        var tint = i < colors.Count ? colors[i] : Contrast.Ink;
        for (float t = 0; ; t += Time.deltaTime)
        {
            // Clamping makes the last pass use exactly 1, so the final alphas are written before
            // the loop ends; at 0.15 s the value is 0.5.
            float a = Math.Clamp(t / FadeSeconds, 0, 1);
            // Texts come in pairs, so k / 2 is the slide number: entries 2 and 3 belong to slide
            // 1.
            for (int k = 0; k < texts.Count; k++)
                texts[k].color = tint with { a = k / 2 == i ? a : 1 - a };
            if (a >= 1) yield break;
            yield return null;
        }
    }

    /// <summary>One slide on or back; past the last slide the onboarding ends.</summary>
    public void changeSlide(int delta)
    {
        // Requests made during a move are dropped, not queued.
        if (!canScroll || scrollIndex < 0 || scrollIndex > LastSlide) return;
        if (scrollIndex + delta > LastSlide)
        {
            finish();
            return;
        }
        // Going back from slide 0 clamps to 0 and still replays the move, closing input meanwhile.
        scrollIndex = Math.Clamp(scrollIndex + delta, 0, LastSlide);
        goToSlide(scrollIndex, true);
    }

    public void onSwipe(EventNotification.Notification n)
    {
        if (n is not OnSwipe swipe) return;
        switch (swipe.sAction.direction)
        {
            case SwipeDirection.Left or SwipeDirection.UpLeft or SwipeDirection.DownLeft:
                // a swipe never finishes the onboarding
                if (scrollIndex < LastSlide) changeSlide(1);
                break;
            case SwipeDirection.Right or SwipeDirection.UpRight or SwipeDirection.DownRight:
                changeSlide(-1);
                break;
        }
    }

    public override void onFrame()
    {
        foreach (var s in sliders)
        {
            // Covers a tenth of the remaining distance once per slider per frame: heading for 0.5
            // from 0, it reaches 0.05, then 0.095.
            sliderPerc += (scrollIndex * 0.5f - sliderPerc) * 0.1f;
            s.setPosition(sliderPerc, true, 0);
        }
        var jump = WidgetOf<QXButton>("jumpButton");
        jump?.gameObject.SetActive(scrollIndex != LastSlide);
        SetText("nextBtLabel", scrollIndex == LastSlide ? "END_LABEL" : "NEXT_LABEL");
        ApplyChoiceRule(objButtons);
    }

    /// <summary>The chosen objectives go to the store, then the patient data wizard opens.</summary>
    public void finish()
    {
        // Read the choices before leaving the page, since exit deactivates the buttons; with
        // nothing chosen, an empty list is passed.
        Store.createNewObjectiveForPatient(objButtons.Where(b => b.active).Select(b => b.objId).ToList());
        Show(PatientDataId);
    }
}
