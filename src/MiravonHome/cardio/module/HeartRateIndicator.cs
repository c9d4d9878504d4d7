/*
 * Polls the connected devices in Update and turns the strap's rate into text, colours and
 * notifications. While no device with "polar" in its name is connected, the display and state are
 * cleared; otherwise, after the start wait, CheckHeartRate reads the strap cached in PolarH10.
 * Three flags remember which states were announced, so a state is posted on entry and not again on
 * the following frames. Start has to run first because it fetches the device manager, and Build
 * assembles the object with the picture and gradient that the state changes swap.
 */
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// Shows the chest strap's heart rate inside a view of the cardio module, turns white on a gradient at the patient's
/// limits and tells the controller, with the enclosing view as sender, when readings start and when the rate becomes
/// high, too high or normal again. The alarm clears only below 90 % of the training limit.
/// </summary>
public class HeartRateIndicator : Element
{
    public const string WHITE_COLOR_HEX = "#FFFFFF";
    public const string GRAY_COLOR_HEX = "#333333";
    private const float StartWait = 4f;

    public Text? HeartRateText;
    public Text? SecondaryText;
    /// <summary>
    /// HeartRateGradient compares by reference with this instance, so the high state must put this
    /// very object on the picture, not an equal copy.
    /// </summary>
    public Material? GradientMaterial;
    /// <summary>The vector image whose material shows the high state; the indicator's own when not set.</summary>
    public Graphic? Picture;
    public DeviceManager? DeviceManager;
    public bool HeartRateNotNull;
    public bool HeartRateHigh;
    /// <summary>
    /// Stays true while the rate falls back between the two limits, so it can be true together with
    /// HeartRateHigh.
    /// </summary>
    public bool HeartRateTooHigh;
    public PolarDevice? PolarH10;
    public float timer;

    protected override void Start()
    {
        timer = 0;
        HeartRateNotNull = HeartRateHigh = HeartRateTooHigh = false;
        DeviceManager = BLEListener.Instance?.DeviceManager;
        // A picture assigned before Start, as Build does, is kept; the component lookup is only
        // the fallback.
        Picture ??= GetComponent<SvgImage>();
        SetMaterial(null);
        if (ContainsPolar()) PolarH10 = FirstPolar();
    }

    protected override void Update()
    {
        var devices = DeviceManager?.ConnectedDevices;
        if (devices == null || devices.Count == 0)
        {
            SetText("-");
            Reset();
            return;
        }
        // Asks the live device list, because PolarH10 can still hold a strap that has already left
        // it.
        if (!ContainsPolar())
        {
            SetText("-");
            HeartRateNotNull = false;
            Reset();
            return;
        }
        // The timer advances only in frames with a strap connected and Reset leaves it alone. The
        // wait therefore applies once after Start, and a strap that reconnects later is looked up
        // at once.
        if (timer > StartWait)
        {
            if (PolarH10 != null) CheckHeartRate();
            else
            {
                // A strap found here is read on the next update; this frame still shows "-".
                LookUpStrap();
                SetText("-");
                HeartRateNotNull = false;
            }
        }
        timer += Time.deltaTime;
    }

    public bool ContainsPolar() => FirstPolar() != null;

    /// <summary>
    /// Takes the first device with "polar" in its name, ignoring case and treating a missing name
    /// as empty. If that device is not a PolarDevice the result is null, and later matches are not
    /// tried.
    /// </summary>
    private PolarDevice? FirstPolar() =>
        DeviceManager?.ConnectedDevices.FirstOrDefault(d => (d.Name ?? "").ToLowerInvariant().Contains("polar")) as PolarDevice;

    private void LookUpStrap()
    {
        var parent = transform.parent?.gameObject;
        if (parent != null && parent.name == "CheckPanel") Debug.Log(parent.name + " contains PolarH10");
        PolarH10 = FirstPolar();
    }

    private void CheckHeartRate()
    {
        try
        {
            int rate = PolarH10!.HeartRate;
            // A rate of zero or less counts as no reading: the look turns neutral and the strap is
            // looked up again, but the flags stay, so the next positive rate does not post
            // HeartRateNotNull again.
            if (rate <= 0)
            {
                SetText("-");
                SetMaterial(null);
                ChangeTextColor(GRAY_COLOR_HEX);
                LookUpStrap();
                return;
            }
            SetText(rate.ToString(System.Globalization.CultureInfo.InvariantCulture));
            int max = User.MaxFC, alert = User.AlertFC;
            if (!HeartRateNotNull)
            {
                HeartRateNotNull = true;
                var view = FindParentWithType(gameObject);
                Post(CardioModuleNotification.HeartRateNotNull, view, view == null ? Array.Empty<object>() : new object[] { view });
                // A first reading already at the limit posts HeartRateNormal before the checks
                // below post the high state, so the receiver gets both, in that order.
                if (rate >= max)
                {
                    Post(CardioModuleNotification.HeartRateNormal);
                    HeartRateHigh = false;
                }
            }

            // The higher limit is tested first, as a rate above it would also pass the test
            // against max. With max 120 and alert 140, a rate of 145 posts HeartRateTooHigh, and
            // falling to 130 then posts HeartRateHigh.
            if (rate >= alert)
            {
                if (!HeartRateTooHigh)
                {
                    HeartRateTooHigh = true;
                    Raise(CardioModuleNotification.HeartRateTooHigh);
                }
            }
            else if (rate >= max)
            {
                if (!HeartRateHigh)
                {
                    HeartRateHigh = true;
                    Raise(CardioModuleNotification.HeartRateHigh);
                }
            }
            else if (HeartRateTooHigh)
            {
                // After a too-high alarm the rate must drop below 90 % of max: with max 120, 110
                // changes nothing and 107 clears both flags. A rate that was only high clears as
                // soon as it is under max, at 119.
                if (rate < max - 0.1 * max)
                {
                    HeartRateTooHigh = HeartRateHigh = false;
                    Lower();
                }
            }
            else if (HeartRateHigh)
            {
                HeartRateHigh = false;
                Lower();
            }
        }
        catch (Exception e)
        {
            // The exception ends here, so a failed reading costs one frame and Update tries again
            // on the next.
            Debug.LogError(string.Format("Got an exception in CheckHeartRate() method for {0}, exception type: {1}", gameObject.name, e.GetType()));
        }
    }

    private void Raise(string path)
    {
        SetMaterial(GradientMaterial);
        ChangeTextColor(WHITE_COLOR_HEX);
        Post(path);
    }

    private void Lower()
    {
        SetMaterial(null);
        ChangeTextColor(GRAY_COLOR_HEX);
        Post(CardioModuleNotification.HeartRateNormal);
    }

    private void Post(string path) => Post(path, FindParentWithType(gameObject), Array.Empty<object>());

    /// <summary>
    /// Without an enclosing view nothing is sent, since the view is the sender the receiver gets;
    /// the callers' flags are already set by then.
    /// </summary>
    private void Post(string path, GameObject? view, object[] data)
    {
        if (view == null) return;
        var application = app;
        if (application == null)
        {
            Debug.LogWarning("No application object for " + path);
            return;
        }
        application.Notify(path, view, data);
    }

    /// <summary>
    /// Forgetting the strap and the flags makes the next connection start afresh, with a new lookup
    /// and a new HeartRateNotNull.
    /// </summary>
    private void Reset()
    {
        SetMaterial(null);
        ChangeTextColor(GRAY_COLOR_HEX);
        HeartRateNotNull = HeartRateHigh = HeartRateTooHigh = false;
        PolarH10 = null;
    }

    private void SetMaterial(Material? material)
    {
        if (Picture != null) Picture.material = material!;
    }

    private void SetText(string text)
    {
        if (HeartRateText != null) HeartRateText.text = text;
    }

    /// <summary>
    /// A string that does not parse as a colour leaves both texts as they are.
    /// </summary>
    public void ChangeTextColor(string hex)
    {
        if (!Color.TryParseHtml(hex, out var color)) return;
        if (HeartRateText != null) HeartRateText.color = color;
        if (SecondaryText != null) SecondaryText.color = color;
    }

    /// <summary>
    /// An indicator of <paramref name="size"/> centred at <paramref name="centre"/> of <paramref name="parent"/>: a
    /// rounded plate that turns into a red gradient while the rate is high, a heart, the rate and its caption "bpm".
    /// </summary>
    public static HeartRateIndicator Build(GameObject parent, string name, System.Numerics.Vector2 centre, System.Numerics.Vector2 size)
    {
        var go = ExerciseScreens.ScreenKit.Centred(parent, name, centre, size);
        var plate = go.AddComponent<Image>();
        plate.color = Color.white;
        plate.cornerRadius = 24;
        plate.raycastTarget = false;
        var edge = go.AddComponent<Outline>();
        edge.effectColor = CardioArt.Line;
        edge.effectDistance = new System.Numerics.Vector2(3, -3);
        var indicator = go.AddComponent<HeartRateIndicator>();
        // The plate itself is the picture, so the gradient fills the whole card and not the heart.
        indicator.Picture = plate;
        var gradient = new Material("HeartRateGradient");
        gradient.SetColor("_Color1", Color.FromBytes(0xC6, 0x28, 0x28));
        gradient.SetColor("_Color2", Color.FromBytes(0x8E, 0x1B, 0x10));
        indicator.GradientMaterial = gradient;
        // The offsets span 96 - 24 = 72 by 36 + 36 = 72, matching the SVG's view box; the texts
        // start at 112, clear of the heart.
        var heart = ExerciseScreens.ScreenKit.Box(go, "Heart", new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(0, 0.5f),
            new System.Numerics.Vector2(24, -36), new System.Numerics.Vector2(96, 36));
        var heartSvg = heart.AddComponent<SvgImage>();
        heartSvg.raycastTarget = false;
        heartSvg.LoadSvg("<svg xmlns='http://www.w3.org/2000/svg' width='72' height='72' viewBox='0 0 72 72'>" +
            "<path d='M36 64 C14 48 4 36 4 22 C4 11 12 4 22 4 C28 4 33 8 36 13 C39 8 44 4 50 4 C60 4 68 11 68 22 C68 36 58 48 36 64 Z' fill='#D64545'/></svg>");
        indicator.HeartRateText = ExerciseScreens.ScreenKit.Label(go, "HeartRateText", "", 56, CardioArt.Ink, TextAnchor.MiddleLeft,
            new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(112, 8), new System.Numerics.Vector2(-96, -8));
        indicator.HeartRateText.text = "-";
        indicator.SecondaryText = ExerciseScreens.ScreenKit.Label(go, "SecondaryText", "BPM", 28, CardioArt.Ink, TextAnchor.MiddleRight,
            new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(112, 8), new System.Numerics.Vector2(-24, -8));
        return indicator;
    }

    /// <summary>The nearest ancestor of <paramref name="child"/> that carries a view.</summary>
    public GameObject? FindParentWithType(GameObject child)
    {
        // The walk starts at the parent, so a view on the child itself does not count.
        for (var t = child.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<View>() != null) return t.gameObject;
        Debug.Log("Parent not found");
        return null;
    }
}
