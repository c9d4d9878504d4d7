/*
 * Turns one joint angle per frame into input for a whole gallery of widgets. Start finds the
 * sensor address and sets the widgets' limits; Update then gets the angle from ReadAngle, derives
 * speed and a 0 to 1 fraction from it, and passes these on. ReadAngle also connects the sensor and
 * starts its stream, one step per frame as each becomes possible. A repetition is counted when the
 * angle has reached 60° and then drops below 50°, and the count drives the sonar, sets, counter
 * and toasts. Widget fields may be null, and those widgets are skipped.
 */
using System.Numerics;
using MiravonHome.ExerciseScreens.Curves;
using Platform.Ui;
using MiravonHome.ExerciseScreens.Widgets;
using Graph = MiravonHome.ExerciseScreens.Widgets.Graph;

namespace MiravonHome.Showcase.ExerciseScreens.Widgets;

/// <summary>
/// Feeds the widget gallery from the inertial sensor: connects the first simulated Xsens sensor of the host (unless
/// it is connected already), starts its stream and each frame hands its sagittal joint angle to every widget. A
/// repetition is counted each time the angle rises through 60°.
/// </summary>
public class WidgetGalleryFeed : Component
{
    public const float MaxAngle = 120, RepThreshold = 60, GraphSeconds = 20;

    public Text? status;
    public Platform.Animation.Animator? liveDot;
    public Graph? graph;
    public RectSlider? slider;
    public GraphManager? ribbon;
    public BullsEye? bullsEye;
    public Sonar? sonar;
    public SetsCounter? sets;
    public Histogram? histogram;
    public HistogramMultiZone? multiZone;
    public Gauge? gauge;
    public CircularBar? circular;
    public Text? circularText;
    public ProgressNumbers? counter;
    public MultiProgressBar? multiBar;
    public ProgressBar? bar;
    public ProgressChapter? chapters;
    public Matrix? matrix;
    public Arrow? arrow;
    public GameObject? announcement;
    public List<YASButton> choices = new();
    public List<Text> choiceLabels = new();
    public GameObject? toastTemplate;
    public CrossFadeCircle? crossFade;

    public const int RepsPerSet = 5, Sets = 4;

    public string? sensorAddress;
    public float angle;
    public bool hasAngle;
    public int reps;
    /// <summary>
    /// streamStarted and connectAsked keep the stream and the connection from being asked for again
    /// each frame; above remembers that the angle has reached the threshold and not yet come back
    /// down.
    /// </summary>
    private bool streamStarted, above, connectAsked;
    /// <summary>
    /// peak is the highest angle since the last counted repetition; ribbonClock and nextAnchor are
    /// seconds since the ribbon was last restarted.
    /// </summary>
    private float prevAngle, peak, ribbonClock, nextAnchor, nextAnnouncement = 0.5f;
    /// <summary>
    /// Starting positions of the counter's reels, in the order unit, decimal, h. ResetCounter puts
    /// them back.
    /// </summary>
    private readonly Vector3[] reelStart = new Vector3[3];
    private readonly List<Vector3> unitDigitStart = new();
    private readonly int[,] heat = new int[Matrix.Cols, Matrix.Rows];

    /// <summary>Set by tests and the benchmark to feed an angle of their own instead of the sensor's.</summary>
    public Func<float>? angleSource;

    protected override void Start()
    {
        sensorAddress = Platform.Ble.BleHost.Settings.Peripherals.FirstOrDefault(p => p.Kind == Platform.Ble.PeripheralKind.Xsens)?.Address;
        StartGraph();
        StartRibbon();
        slider?.setParent(graph?.gameObject, false);
        bullsEye?.setLimits(new Vector2(-20, 20), new Vector2(-15, 15));
        sonar?.init();
        sonar?.setUp(RepsPerSet * Sets);
        sonar?.changeColor(WidgetGalleryScene.Strong, Theme.mainColor);
        sets?.init();
        sets?.createSets(Sets);
        sets?.setCurrSet(0);
        histogram?.setLimits(new Vector2(0, MaxAngle));
        histogram?.useZone(true);
        histogram?.setZone(90, 30);
        histogram?.useLine(true);
        multiZone?.setLimits(new Vector2(0, MaxAngle));
        multiZone?.useZone(true);
        multiZone?.setZones(30, 20, 90, 20);
        chapters?.setUp(5);
        if (counter != null)
        {
            // Taken before any repetition can move the reels; read later, they would no longer be
            // the starting positions.
            reelStart[0] = counter.unitNumber?.localPosition ?? default;
            reelStart[1] = counter.decimalNumber?.localPosition ?? default;
            reelStart[2] = counter.hNumber?.localPosition ?? default;
            if (counter.unitNumber != null) foreach (var d in counter.unitNumber.Children) unitDigitStart.Add(d.localPosition);
        }
        if (announcement != null) announcement.SetActive(false);
    }

    private void StartGraph()
    {
        if (graph == null) return;
        // The number of line pieces for 20 s at 20 points a second, 400 points. The cast drops the
        // fraction and the added 1 makes up for it: at 150 points a piece, 400 / 150 gives 2, plus
        // 1 is 3, room for 450.
        graph.init(1 + (uint)(GraphSeconds * 20 / graph.m_PointsPerLineRenderer), GraphSeconds, MaxAngle, 0);
        graph.RePlay();
    }

    private void StartRibbon()
    {
        if (ribbon == null) return;
        // Running routines are stopped before the reset, and the clocks return to zero with the
        // ribbon because FeedRibbon places its points by them.
        ribbon.StopAllRoutines();
        ribbon.reset();
        ribbon.init(new Vector2(RectTransform.Of(ribbon.gameObject).rect.width / 2, 0), 10, MaxAngle, 0);
        RectTransform.Of(ribbon.gameObject).anchoredPosition = Vector2.Zero;
        ribbon.wantedPos = Vector2.Zero;
        ribbonClock = 0;
        nextAnchor = 0;
        ribbon.draw = true;
        ribbon.Play();
    }

    /// <summary>The angle of this frame: the test's or benchmark's source, else the sensor's once it streams.</summary>
    private bool ReadAngle(out float value)
    {
        // A source of its own bypasses the sensor completely: no connection, no status text and no
        // check that the value is finite.
        if (angleSource != null)
        {
            value = angleSource();
            return true;
        }
        value = 0;
        var devices = MiravonHome.Sensors.BLEListener.Instance?.DeviceManager;
        if (devices == null || sensorAddress == null)
        {
            Status(WidgetGalleryScene.T("WIDGET_GALLERY_NO_BLUETOOTH"));
            return false;
        }
        var device = devices.GetDevice(sensorAddress) as XSensDevice;
        if (device == null)
        {
            // The connection is asked for once; until the device appears, later frames only
            // refresh the status.
            if (!connectAsked)
            {
                connectAsked = true;
                devices.ConnectDevice(sensorAddress);
            }
            Status(WidgetGalleryScene.T("WIDGET_GALLERY_CONNECTING").Replace("{0}", sensorAddress));
            return false;
        }
        var measure = devices.QXDeviceMgr?.device(sensorAddress)?.measure;
        if (measure == null) return false;
        if (!streamStarted)
        {
            streamStarted = true;
            device.StartStream();
        }
        // A zero timestamp is taken to mean that no sample has arrived yet, so the angle is not
        // read.
        if (device.Timestamp == 0) return false;
        value = measure.getAngle(Planes.SAGITTAL, Planes.SAGITTAL, false, SensPosition.STAND_FORWARD);
        Status(device.Name + " · " + value.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "°");
        // A value that is not finite counts as not live, and Update then holds the last good
        // angle.
        return float.IsFinite(value);
    }

    private void Status(string text)
    {
        // Called every frame, so the text is assigned only when it differs.
        if (status != null && status.text != text) status.text = text;
    }

    protected override void Update()
    {
        // a chosen answer's face is dark: its text turns white
        for (int i = 0; i < choices.Count && i < choiceLabels.Count; i++) choiceLabels[i].color = choices[i].active ? Color.white : Color.FromBytes(30, 38, 51);
        bool live = ReadAngle(out var a);
        liveDot?.SetBool("streaming", live);
        if (!live)
        {
            // Before the first reading nothing is fed. After a dropout the last angle is held,
            // which makes the speed 0 while the widgets keep running.
            if (!hasAngle) return;
            a = angle;
        }
        hasAngle = true;
        // The floor prevents a division by zero in a frame without elapsed time. Speed is in
        // degrees per second: 3° in 0.02 s gives 150.
        float dt = Math.Max(Time.deltaTime, 1e-4f);
        float speed = (a - prevAngle) / dt;
        prevAngle = angle = a;
        float frac = Math.Clamp(a / MaxAngle, 0, 1);

        if (graph != null)
        {
            // A full graph is restarted before the new point is added, so the point goes into the
            // fresh one.
            if (graph.m_GraphFull) StartGraph();
            graph.AddPoint(a);
            slider?.setPosition(graph.currentPercValue, false, 0);
        }
        FeedRibbon(a);
        // The horizontal centre is 45° and each unit is 2.5°, so 95° gives 20, the right limit.
        // Vertically 90° per second gives 15, the upper limit; faster movement goes past it, up to
        // 25.
        bullsEye?.setValue(new Vector2((a - 45) / 2.5f, Math.Clamp(speed / 6, -25, 25)));
        bullsEye?.setLimits(new Vector2(-20, 20), new Vector2(-15, 15));
        histogram?.setValue(a, true);
        histogram?.setLine(peak);
        multiZone?.setValue(a, true);
        multiZone?.zoneActive(a < 60, a >= 60);
        gauge?.setValue(Math.Clamp(Math.Abs(speed) / 120, 0, 1));
        circular?.fillBar(frac * 100, false);
        if (circularText != null) circularText.text = MathF.Round(frac * 100).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        multiBar?.setValue(frac);
        // Scaled to reach 1 at 96° (0.8 × 1.25); at the full 120° the bar receives 1.25.
        bar?.setValue(frac * 1.25f);
        chapters?.setValue(frac);
        FeedHeat(frac);
        // Runs before the sonar and the sets, so a repetition finished in this frame shows on them
        // at once.
        CountRepetition(a);
        sonar?.setReps(reps);
        // Integer division gives the set, and the remainder wraps it: repetitions 0 to 4 are set
        // 0, 5 to 9 set 1, and 20 starts again at set 0.
        sets?.setCurrSet(reps / RepsPerSet % Sets);

        // First shown after half a second. It must have become inactive again, and 10 s must have
        // passed since it was last shown, before it returns.
        if (announcement != null && Time.time >= nextAnnouncement && !announcement.activeSelf)
        {
            announcement.SetActive(true);
            nextAnnouncement = Time.time + 10;
        }
    }

    private void FeedRibbon(float a)
    {
        if (ribbon == null || ribbon.graph == null) return;
        ribbonClock += Time.deltaTime;
        // Anchors are at least a quarter of a second apart, whatever the frame rate.
        if (ribbonClock >= nextAnchor)
        {
            // the anchors run half a width ahead of the present line, so the ribbon is drawn up to it
            ribbon.AddPoint(a, ribbonClock + ribbon.maxTime / 2, 1);
            nextAnchor = ribbonClock + 0.25f;
        }
        // Starts the ribbon afresh after a minute, which also sets its clock back to zero.
        if (ribbonClock > 60) StartRibbon();
    }

    private void FeedHeat(float frac)
    {
        if (matrix == null) return;
        // The hot spot's column follows the angle, while its row swings with time between 10% and
        // 90% of the height.
        float cx = frac * (Matrix.Cols - 1), cy = (Matrix.Rows - 1) * (0.5f + 0.4f * MathF.Sin(Time.time * 1.3f));
        for (int c = 0; c < Matrix.Cols; c++)
            for (int r = 0; r < Matrix.Rows; r++)
            {
                float d2 = (c - cx) * (c - cx) + (r - cy) * (r - cy);
                // Heat is 255 at the centre and fades with the squared distance: at a squared
                // distance of 6 it is 255 / e, cut to 93.
                heat[c, r] = (int)(255 * MathF.Exp(-d2 / 6));
            }
        matrix.updateCols(heat);
    }

    private void CountRepetition(float a)
    {
        peak = Math.Max(peak, a);
        // Two thresholds keep a trembling angle near 60° from counting twice. With 55, 62, 58, 48
        // the flag is set at 62, 58 changes nothing, and 48 counts one repetition with a peak of
        // 62.
        if (!above && a >= RepThreshold)
        {
            above = true;
            return;
        }
        if (above && a < RepThreshold - 10)
        {
            above = false;
            reps++;
            liveDot?.SetTrigger("repetition");
            // The arrow's strength is the peak against 90°: 62 gives about 0.69, and 90 or more
            // gives 1. It has to be used before peak is cleared below.
            arrow?.StartArrow(Math.Clamp(peak / 90, 0, 1));
            peak = 0;
            if (counter != null)
            {
                // A counter that has run to its end is put back to its starting look before it
                // takes the next step.
                if (counter.finished) ResetCounter();
                counter.IncrementToLimit(10);
            }
        }
    }

    private void ResetCounter()
    {
        if (counter == null) return;
        if (counter.unitNumber != null)
        {
            counter.unitNumber.localPosition = reelStart[0];
            // Bounded by both counts, so a reel whose number of digits has changed since Start
            // does not cause an index error.
            for (int i = 0; i < unitDigitStart.Count && i < counter.unitNumber.childCount; i++) counter.unitNumber.GetChild(i).localPosition = unitDigitStart[i];
        }
        if (counter.decimalNumber != null) counter.decimalNumber.localPosition = reelStart[1];
        if (counter.hNumber != null)
        {
            counter.hNumber.localPosition = reelStart[2];
            counter.hNumber.gameObject.SetActive(false);
        }
        counter.enabled = false;
        counter.enabled = true;
    }

    public void StartTransition()
    {
        if (crossFade == null) return;
        // The circle's state is put back before the click, so the transition can be played
        // repeatedly.
        crossFade.loaded = false;
        crossFade.t = 0;
        crossFade.OnClick();
        // Nothing is loaded in the gallery; a timer reports the loading as done 2.5 s after the
        // click.
        Invoke(() => crossFade.loaded = true, 2.5f);
    }

    public void ShowToast()
    {
        if (toastTemplate == null) return;
        // A copy is shown beside the template, which stays available for the next toast.
        var go = Instantiate(toastTemplate, toastTemplate.transform.parent, false);
        var toast = go.GetComponent<ToastMessage>()!;
        // The kind follows the repetition count, so it changes as repetitions are done; toasts
        // shown at the same count look alike.
        var kind = (GUIMgr.ToastType)(reps % 3);
        toast.SetMessage(kind switch
        {
            GUIMgr.ToastType.SUCCESS => WidgetGalleryScene.T("WIDGET_GALLERY_TOAST_SAVED"),
            GUIMgr.ToastType.WARNING => WidgetGalleryScene.T("WIDGET_GALLERY_TOAST_BATTERY"),
            _ => WidgetGalleryScene.T("WIDGET_GALLERY_TOAST_LOST"),
        }, kind, true, 3);
    }
}
