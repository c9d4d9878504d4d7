/*
 * Drives a cardio session as a chain of views: a view sends a notification, OnNotification finds
 * its handler in the route table, and the handler hides one view, shows the next and updates the
 * session. Setup must run first, because it creates the session and picks the motion sensor that
 * the handlers use. PrepareExercise then builds a repetition counter and enables the exercise
 * view, and the exercise's start notification launches ExecuteAlgorithm, which feeds sensor
 * batches to that counter. When batches stop, ExecuteAlgorithm waits on the Disconnected flag
 * while CheckConnection tries to revive the stream. A sensor given up on comes back as a
 * notification that pauses the exercise and opens the problems panel.
 */
using System.Collections;
using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The controller of the cardio module "CardioModule" of the scene "main". It builds the session when the module
/// starts, routes every view notification by "sender name.event path", walks the session's views (tools, stretching,
/// strap check, strips, sensor position, exercise, end of exercise, end of session), counts repetitions every frame
/// from the motion sensor's acceleration, and handles a lost heart-rate strap or motion sensor.
/// </summary>
public class CardioController : Controller
{
    public const string PatientScene = "Patient";

    /// <summary>Seconds the acceleration may stay still before "exercise.nomovement".</summary>
    public float NO_MOVEMENT_TIME = 4;
    /// <summary>The timestamp entries of the last batch read from the motion sensor.</summary>
    public List<float[]> Timestamps = new();
    /// <summary>
    /// Replaced by PrepareExercise for the exercise at hand and null before that. The exercise view
    /// is handed the same instance, so both see one repetition count.
    /// </summary>
    public VelkosAlgorithm? Algorithm;
    /// <summary>
    /// Chosen by name from the connected devices, and set to null when the motion sensor is lost so
    /// that a later search can fill it again.
    /// </summary>
    public AbstractDevice? Device;
    /// <summary>
    /// Device as its concrete type, set when counting starts or a lost sensor is found again.
    /// XSensNow prefers it to Device.
    /// </summary>
    public XSensDevice? XSens;
    public CardioSession? Session;
    /// <summary>The current exercise's total time when it was last paused.</summary>
    public float TimeWhenPaused;
    public DeviceManager? DeviceManager;
    /// <summary>The motion sensor delivered no data; the counting routine waits while it is set.</summary>
    public bool Disconnected;

    public View? ToolsView;
    public AlertView? AlertView;
    public View? LostHeartView;
    public Selectable? CheckPannelForwordButton;
    public Selectable? CheckPannelExtendButtonPanel;
    private ICardioExerciseView? exerciseView;

    /// <summary>The keys received, in order.</summary>
    internal readonly List<string> Received = new();

    /// <summary>
    /// Kept so that StartCounting can stop an earlier run before starting another.
    /// </summary>
    private Routine? counting;
    private Routine? recovery;
    /// <summary>Set by the recovery routine when it has declared the sensor lost.</summary>
    private bool declaredLost;
    /// <summary>
    /// Keys are matched exactly, case included. A key without an entry only logs a warning.
    /// </summary>
    private readonly Dictionary<string, Action<object[]>> routes;

    public CardioController()
    {
        // The handlers read Session, Device and the views when they run, not here, so the table
        // can be built before Setup has filled them.
        routes = new Dictionary<string, Action<object[]>>
        {
            ["ToolsView.button.clicked"] = _ =>
            {
                Hide("ToolsView");
                // The stream stays off during stretching and strap placement; the sensor view's
                // button starts it again.
                if (XSensNow is { } x)
                {
                    x.StopStream();
                    x.ClearBuffer();
                }
                ShowWithSession("AllungamentoView");
            },
            ["ToolsView.buttonback.clicked"] = _ => LoadPatient(),
            ["AllungamentoView.activity.paused"] = _ => Show("PauseView", "AllungamentoView"),
            ["AllungamentoView.pause.continue"] = _ =>
            {
                (View("AllungamentoView") as AllungamentoView)?.UnpauseAllungamento();
                Hide("PauseView");
            },
            ["AllungamentoView.pause.exit"] = _ => LoadPatient(),
            ["AllungamentoView.allungamento.ended"] = _ =>
            {
                Show("CheckPanel");
                // Hiding is more than cosmetic here: the stretching view queues its sequence and
                // result records when it is disabled.
                Hide("AllungamentoView");
            },
            ["CheckPanel.exercise.started"] = _ =>
            {
                Hide("CheckPanel");
                ShowWithSession("StripView");
            },
            ["CheckPanel.buttonback.clicked"] = _ => LoadPatient(),
            ["CheckPanel.check.heartRateNotNull"] = _ => CheckPanelUsable(true),
            ["CheckPanel.check.heartRateNormal"] = _ => CheckPanelUsable(true),
            ["CheckPanel.check.heartRateHigh"] = _ => CheckPanelUsable(false),
            ["CheckPanel.check.heartRateTooHigh"] = _ => CheckPanelUsable(false),
            ["StripView.button.clicked"] = _ =>
            {
                Hide("StripView");
                // This enables the exercise view before the sensor view is shown, so both are
                // active together. Handlers that pause or resume therefore also check that the
                // sensor view is gone.
                PrepareExercise();
                ShowWithSession("SensorView");
            },
            ["StripView.buttonback.clicked"] = _ => LoadPatient(),
            ["SensorView.button.clicked"] = _ =>
            {
                XSensNow?.StartStream();
                Hide("SensorView");
            },
            ["SensorView.buttonback.clicked"] = _ =>
            {
                Hide("SensorView");
                ShowWithSession("StripView");
            },
            ["ExerciseView.exercise.started"] = _ =>
            {
                // Two repetitions' worth of stillness is allowed: 3 s a repetition gives a limit
                // of 6 s. It is set before counting starts because the counting routine compares
                // against it.
                if (Current is { } e) NO_MOVEMENT_TIME = 2 * e.SingleRepetitionTime;
                Debug.Log("Exercise started");
                StartCounting();
            },
            ["ExerciseView.activity.paused"] = _ =>
            {
                Show("PauseView", "ExerciseView");
                // Resume hands this time back to the exercise view when the patient continues.
                TimeWhenPaused = Current?.TotalTime ?? 0;
            },
            ["ExerciseView.pause.continue"] = _ =>
            {
                Resume();
                Hide("PauseView");
            },
            ["ExerciseView.pause.painContinue"] = data =>
            {
                var pain = PainRecord(data);
                // Without a valid pain value nothing changes and the pause view stays open.
                if (pain == null) return;
                Current!.PainValues.Add(pain);
                Debug.Log(string.Format("PAIN_CONTINUE: {0} - {1}", Current.TotalTime, ExerciseView?.GetEffectiveDuration()));
                Resume();
                Hide("PauseView");
            },
            ["ExerciseView.pause.pain"] = data =>
            {
                var pain = PainRecord(data);
                if (pain == null) return;
                // The flag and the pain value are stored before End, because End sends the
                // exercise's records.
                Current!.HasExitWithPain = true;
                Current.PainValues.Add(pain);
                End("PAIN: {0} - {1}");
                Hide("PauseView");
                ShowWithSession("EndExerciseView");
                Hide("ExerciseView");
            },
            ["ExerciseView.pause.exit"] = _ =>
            {
                ExerciseView?.SendData();
                LoadPatient();
            },
            ["ExerciseView.exercise.ended"] = data =>
            {
                XSensNow?.StopStream();
                // The samples join the session's total only if the first data item is a sequence
                // of integers; other data is ignored and the exercise still ends.
                if (data.Length > 0 && data[0] is IEnumerable<int> samples) Session?.TotalHeartSamples.AddRange(samples);
                End("END EXER: {0} - {1}");
                ShowWithSession("EndExerciseView");
                Hide("ExerciseView");
            },
            ["ExerciseView.exercise.nomovement"] = _ =>
            {
                // The lost-strap view takes precedence: while it is open, a report of no movement
                // is dropped.
                if (IsActive("LostHeartView")) return;
                ExerciseView?.StopExercise();
                ExerciseView?.PauseExercise();
                Show("NoMovementView");
            },
            ["ExerciseView.check.heartRateTooHigh"] = _ =>
            {
                // The alarm replaces a no-movement prompt that may be open, so the patient is not
                // faced with both.
                Hide("NoMovementView");
                Show("AlertView");
                ExerciseView?.StopExercise();
                ExerciseView?.StartTrackTimeAboveAlert();
                ExerciseView?.PauseExercise();
            },
            ["ExerciseView.check.heartRateNormal"] = _ => ExerciseView?.UnStopExercise(),
            ["ExerciseView.check.heartRateHigh"] = _ => { },
            ["ExerciseView.check.heartRateNotNull"] = _ => { },
            ["NoMovementView.exercise.retry"] = _ =>
            {
                Hide("PauseView");
                Restart();
            },
            ["NoMovementView.exercise.skip"] = _ =>
            {
                End("SKIP: {0} - {1}");
                Hide("PauseView");
                Hide("NoMovementView");
                ShowWithSession("EndExerciseView");
                Hide("ExerciseView");
            },
            ["AlertView.button.clicked"] = _ =>
            {
                // The duration is fixed and the records are sent while the exercise view is still
                // enabled; it is hidden last.
                CloseWithEffectiveDuration();
                Hide("AlertView");
                ShowWithSession("EndExerciseView");
                ExerciseView?.DisableAlertPanel();
                Hide("ExerciseView");
            },
            ["AlertView.pause.exit"] = _ =>
            {
                CloseWithEffectiveDuration();
                LoadPatient();
            },
            ["AlertView.buttonback.clicked"] = _ => LoadPatient(),
            ["AlertView.check.heartRateNormal"] = _ => AlertForward(true),
            ["AlertView.check.heartRateHigh"] = _ => AlertForward(false),
            ["AlertView.check.heartRateTooHigh"] = _ => AlertForward(false),
            ["LostHeartView.button.clicked"] = _ =>
            {
                if (IsActive("ExerciseView"))
                {
                    // Resumes only an exercise that was already running. With the sensor view open
                    // or the start listener still active, OnStrapLost did not pause anything.
                    if (!IsActive("SensorView") && ExerciseView?.getInitListenerGoActiveStatus() == false)
                        ExerciseView.UnpauseExercise(TimeWhenPaused);
                    if (XSensNow is { } x)
                    {
                        // The buffer is emptied before the stream restarts, so that samples from
                        // before the interruption don't reach the repetition counter.
                        x.ClearBuffer();
                        x.StartStream();
                    }
                }
                Hide("LostHeartView");
            },
            ["LostHeartView.buttonback.clicked"] = _ =>
            {
                if (IsActive("ExerciseView"))
                {
                    Debug.Log("Interrupting training");
                    CloseWithEffectiveDuration();
                }
                // The one exit that loads the scene synchronously; the other routes use the
                // asynchronous default.
                LoadPatient(async: false);
            },
            ["LostHeartView.check.heartRateNotNull"] = _ => { },
            ["EndExerciseView.nextexercise.prepare"] = _ => PrepareNextExercise(),
            ["EndExerciseView.session.ended"] = _ =>
            {
                ShowWithSession("EndSessionView");
                Hide("EndExerciseView");
            },
            ["EndExerciseView.button.clicked"] = _ => LoadPatient(),
            ["EndSessionView.button.clicked"] = _ => LoadPatient(),
            // No view of this module is named "EndPanel"; the routes stay for an end panel that reports through the
            // module, and the home scene is "Patient", whatever case a sender would expect.
            ["EndPanel.button.clicked"] = _ => LoadPatient(),
            ["EndPanel.buttonback.clicked"] = _ =>
            {
                Hide("EndPanel");
                Timestamps.Clear();
                ToolsView?.Enable(Array.Empty<object>());
            },
            ["DeviceManager.sensor.lost"] = _ => OnStrapLost(),
            ["DeviceManager.xsens.lost"] = _ => OnMotionSensorLost(),
            ["SensorProblemsPanel.xsens.found"] = _ => OnMotionSensorFound(),
            ["VideoCallEndedPopUp.videocall.exit"] = _ => LoadPatient(),
        };
    }

    /// <summary>The exercise view of the child "ExerciseView" (set by the module builder, or found there).</summary>
    public ICardioExerciseView? ExerciseView
    {
        get
        {
            // The cached view is looked up again once its object is destroyed, so callers don't
            // keep a dead reference. The result is null if no child has a suitable component.
            if (exerciseView == null || exerciseView.gameObject.IsDestroyed)
                exerciseView = ChildNamed("ExerciseView")?.GetComponents<Component>().OfType<ICardioExerciseView>().FirstOrDefault();
            return exerciseView;
        }
        set => exerciseView = value;
    }

    /// <summary>
    /// Null without a session or when the index is past the last exercise, as with an empty list,
    /// so callers must check it before use.
    /// </summary>
    private VELKOSExercise? Current => Session != null && Session.Exercises.Count > Session.CurrentIndex ? Session.CurrentExercise : null;

    /// <summary>The motion sensor in use: the counting routine's, or the device taken at the start.</summary>
    private XSensDevice? XSensNow => XSens ?? Device as XSensDevice;

    public override void Setup()
    {
        base.Setup();
        // Runs before the heart-rate limits are logged, so the log shows the values in force.
        User.SetFCValuesIfOffline();
        Debug.Log(string.Format("CARDIO CONTROLLER - User MINFC {0}, MAXFC {1}, ALERTFC {2}", User.MinFC, User.MaxFC, User.AlertFC));
        DeviceManager = BLEListener.Instance?.DeviceManager;
        Timestamps.Clear();
        Session = new CardioSession();

        // The tools view receives its data by position: number of exercises, whole minutes,
        // session.
        GetViewFromName("ToolsView")?.Enable(new object[] { ExerciseCount(Session), WholeMinutes(Session.Duration), Session });

        var devices = DeviceManager?.ConnectedDevices;
        if (devices != null && devices.Count > 0)
        {
            // Finding no sensor here is not final: StartCounting searches again when an exercise
            // starts.
            var motion = FirstMotionSensor();
            if (motion != null)
            {
                Device = motion;
                Debug.Log("CARDIO CONTROLLER - Setting Device...");
            }
            else Debug.Log("CARDIO CONTROLLER - XSens device not found.");
        }
    }

    /// <summary>The session's exercises, a bilateral one counted once.</summary>
    public static int ExerciseCount(CardioSession session) => session.Exercises.Count(e => !(e.Bilateral && e.Side == Activity.Side.RIGHT));

    /// <summary>Whole minutes of a length in seconds: an hour-long session is 60 minutes, not 0.</summary>
    public static int WholeMinutes(float seconds) => (int)(seconds / 60);

    public override void OnNotification(string eventPath, object target, object[] data)
    {
        base.OnNotification(eventPath, target, data);
        string key = KeyOf(eventPath, target);
        // Recorded before the lookup, so keys without a route are listed too.
        Received.Add(key);
        // Null data becomes an empty array, which lets the handlers test data.Length directly.
        if (routes.TryGetValue(key, out var route)) route(data ?? Array.Empty<object>());
        else Debug.LogWarning("No case implemented for " + key);
    }

    // ---- the views ----

    private GameObject? ChildNamed(string name)
    {
        // Looks at direct children only, unlike FindUnder, which searches the whole subtree.
        foreach (var child in transform.Children)
            if (child.gameObject.name == name) return child.gameObject;
        return null;
    }

    private View? View(string name) => GetViewFromName(name);

    /// <summary>
    /// False for a missing child, and also for one that is switched on under an inactive parent.
    /// </summary>
    private bool IsActive(string name) => ChildNamed(name) is { } go && go.activeInHierarchy;

    private void Show(string name, params object[] data) => View(name)?.Enable(data);

    private void ShowWithSession(string name)
    {
        // Without a session the view is still enabled, but with no data.
        if (Session != null) Show(name, Session);
        else Show(name);
    }

    /// <summary>
    /// Calls the view's own Disable, so whatever the view does on closing, such as queueing
    /// records, happens here. A missing view is skipped.
    /// </summary>
    private void Hide(string name) => View(name)?.Disable(Array.Empty<object>());

    private void LoadPatient(bool async = true)
    {
        if (async) Runtime.Current.Scenes.LoadSceneAsync(PatientScene);
        else Runtime.Current.Scenes.LoadScene(PatientScene);
    }

    /// <summary>
    /// Works on the panel's named children and also on the two assigned fields, so either way of
    /// wiring the buttons is enough. The workout prompt appears only while the buttons are usable.
    /// </summary>
    private void CheckPanelUsable(bool usable)
    {
        var check = ChildNamed("CheckPanel");
        if (check != null)
        {
            SetInteractable(check, "ForwardButton", usable);
            SetInteractable(check, "ExtendButtonPanel", usable);
        }
        if (CheckPannelForwordButton != null) CheckPannelForwordButton.interactable = usable;
        if (CheckPannelExtendButtonPanel != null) CheckPannelExtendButtonPanel.interactable = usable;
        if (check != null) FindUnder(check.transform, "LetsWorkoutPanel")?.SetActive(usable);
    }

    private void AlertForward(bool usable)
    {
        // The assigned field wins; the child is looked up only when the field is null.
        var alert = AlertView ?? View("AlertView") as AlertView;
        if (alert?.ForwardButton != null) alert.ForwardButton.interactable = usable;
    }

    // ---- the exercise ----

    /// <summary>A pain report from the pause view's data: the value and the exercise's whole seconds so far.</summary>
    private PainValues? PainRecord(object[] data)
    {
        var current = Current;
        if (current == null) return null;
        // The first item is read through its text, so both the number 7 and the string "7" are
        // accepted. "7.5", a null item or empty data is logged and gives no record.
        if (data.Length == 0 || !int.TryParse(data[0]?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            Debug.LogError("A pain report without a pain value: " + (data.Length > 0 ? data[0] : "nothing"));
            return null;
        }
        // The cast drops the fraction: a report at 42.9 s is stored as 42.
        return new PainValues(value, (int)current.TotalTime);
    }

    /// <summary>The exercise closed on its effective duration: logged, its time set, its records queued.</summary>
    private void End(string format)
    {
        var current = Current;
        var view = ExerciseView;
        if (current == null || view == null) return;
        // Logged before the next line overwrites TotalTime, so the message shows the old total
        // beside the effective duration.
        Debug.Log(string.Format(format, current.TotalTime, view.GetEffectiveDuration()));
        // Must come before SendData, so that the effective duration is in place when the records
        // are made.
        current.TotalTime = view.GetEffectiveDuration();
        view.SendData();
    }

    /// <summary>
    /// The same closing as End without the log line. It does nothing if there is no current
    /// exercise or no exercise view.
    /// </summary>
    private void CloseWithEffectiveDuration()
    {
        var current = Current;
        var view = ExerciseView;
        if (current == null || view == null) return;
        current.TotalTime = view.GetEffectiveDuration();
        view.SendData();
    }

    /// <summary>The exercise from the strip view again, with its samples, pauses and pain reports emptied.</summary>
    private void Restart()
    {
        if (Current is { } e)
        {
            e.PauseValues.Clear();
            e.PainValues.Clear();
            e.HeartRateSamples.Clear();
            // HeartRateSamples is a list of lists; after clearing, one empty inner list is put
            // back so that the collection is never left without one.
            e.HeartRateSamples.Add(new List<int>());
        }
        Hide("NoMovementView");
        // Confirming the strip view leads to PrepareExercise, which builds a new counter, so
        // repetitions from the abandoned attempt don't carry over.
        ShowWithSession("StripView");
        Hide("ExerciseView");
    }

    private void Resume()
    {
        ExerciseView?.UnpauseExercise(TimeWhenPaused);
        // The counting routine doesn't read while the exercise is paused, so samples may have
        // piled up. Dropping them keeps movements made during the pause out of the count.
        XSensNow?.ClearBuffer();
        // Also releases a counting routine that is waiting for the sensor to recover.
        Disconnected = false;
    }

    /// <summary>The repetition counter of the current exercise, and the exercise view shown for it.</summary>
    public void PrepareExercise()
    {
        var e = Current;
        if (e == null)
        {
            Debug.LogWarning("No exercise to prepare");
            return;
        }
        Algorithm = new VelkosAlgorithm(e.Threshold, e.SignalFlip, e.AxialComponent, false, e.Code ?? "");
        var diagnostics = DiagnosticsText();
        if (diagnostics != null)
            diagnostics.text = string.Format("Exercise {0}\n Threshold: {1}\n SignalFlip: {2}\n Axial component: {3}", e.Code, e.Threshold, e.SignalFlip, e.AxialComponent);
        // Rounded to milliseconds, with ties going to the even digit: 0.0625 becomes 0.062.
        float duration = (float)Math.Round(e.Duration, 3, MidpointRounding.ToEven);
        // The view reads these by position: duration, video name, counter, session. Session can't
        // be null here, because Current was found through it.
        Show("ExerciseView", duration, e.VideoName, Algorithm, Session!);
    }

    /// <summary>The text of the first child of the exercise view's "DebugPanel".</summary>
    private Text? DiagnosticsText()
    {
        // Returns null if the view, the panel, its first child or the text is missing; callers
        // treat the diagnostics as optional.
        var view = ChildNamed("ExerciseView");
        var panel = view == null ? null : FindUnder(view.transform, "DebugPanel");
        if (panel == null || panel.transform.childCount == 0) return null;
        return panel.transform.GetChild(0).gameObject.GetComponentInChildren<Text>(true);
    }

    private void PrepareNextExercise()
    {
        if (Session == null) return;
        // Taken before CurrentIndex moves, because Current follows the index and would then return
        // the new exercise.
        var previous = Current;
        Timestamps.Clear();
        var next = Session.FollowingExercise;
        if (next == null) return;
        // Compared by reference, since the two sides of an exercise can share a code and a search
        // by code could stop at the wrong one.
        int index = Session.Exercises.FindIndex(e => ReferenceEquals(e, next));
        if (index < 0) return;
        Session.CurrentIndex = index;
        var sensorView = View("SensorView");
        if (previous != null && next.Code == previous.Code && next.Side != previous.Side)
        {
            // Same exercise on the other side: the sensor stays where it is.
            if (sensorView != null) app?.Notify(CardioModuleNotification.ButtonClicked, sensorView, Array.Empty<object>());
        }
        else ShowWithSession("SensorView");
        // Cleared only after the following exercise has been read and made current.
        Session.ClearFollowingExercise();
        // Reads Current, so it has to come after the index change. The strip view is not shown
        // between exercises, which is why the counter is prepared here.
        PrepareExercise();
        Hide("EndExerciseView");
    }

    // ---- lost sensors ----

    private void OnStrapLost()
    {
        var view = ExerciseView;
        // Pauses only an exercise that is really running: its view is active, the sensor view no
        // longer covers it and the start listener is off. A missing view makes the comparison
        // false.
        if (IsActive("ExerciseView") && !IsActive("SensorView") && view?.getInitListenerGoActiveStatus() == false)
        {
            TimeWhenPaused = Current?.TotalTime ?? 0;
            view.PauseExercise();
        }
        else if (IsActive("CheckPanel"))
        {
            var check = ChildNamed("CheckPanel")!;
            SetInteractable(check, "ForwardButton", false);
            SetInteractable(check, "ExtendButtonPanel", false);
            FindUnder(check.transform, "LetsWorkoutPanel")?.SetActive(false);
        }
        // Shown whichever branch ran, even when there was nothing to pause or disable.
        Show("LostHeartView");
        if (Device is { } d)
        {
            // The motion sensor is silenced as well, so no samples gather while the patient sees
            // to the strap. Confirming the lost-strap view during an exercise starts it again.
            d.StopStream();
            (d as XSensDevice)?.ClearBuffer();
        }
    }

    private void OnMotionSensorLost()
    {
        var view = ExerciseView;
        // An exercise that is already paused is left alone, so the time saved by the earlier pause
        // is not overwritten.
        if (IsActive("ExerciseView") && view != null && !view.Paused && !IsActive("SensorView") && !view.getInitListenerGoActiveStatus())
        {
            TimeWhenPaused = Current?.TotalTime ?? 0;
            view.PauseExercise();
        }
        // Both references are cleared because XSensNow falls back from one to the other; leaving
        // either would keep the lost sensor in use.
        Device = null;
        XSens = null;
        ChildNamed("SensorProblemsPanel")?.SetActive(true);
        Disconnected = false;
    }

    private void OnMotionSensorFound()
    {
        if (!IsActive("ExerciseView")) return;
        // A device that is still assigned is kept; the search runs only after a loss has cleared
        // it.
        if (Device == null)
        {
            var motion = FirstMotionSensor();
            if (motion != null)
            {
                Device = motion;
                XSens = motion as XSensDevice;
                Debug.Log("XSens device assigned");
            }
            else Debug.Log("XSens device not found.");
        }
        // The exercise starts over from the strip view whether or not the search found a sensor.
        Restart();
    }

    /// <summary>
    /// Takes the first connected device whose name contains either word, ignoring case. A device
    /// without a name is treated as having an empty one and doesn't match.
    /// </summary>
    private AbstractDevice? FirstMotionSensor() =>
        DeviceManager?.ConnectedDevices.FirstOrDefault(d => (d.Name ?? "").ToLowerInvariant() is var n && (n.Contains("xsens") || n.Contains("movella")));

    private void DeclareLost(XSensDevice? sensor)
    {
        // Removed before the notification goes out, so that FirstMotionSensor can't pick the lost
        // sensor again.
        if (sensor != null) DeviceManager?.ConnectedDevices.Remove(sensor);
        // Routes are keyed by the sender's name, so without a device manager its name is sent as
        // plain text instead.
        var sender = (object?)DeviceManager ?? (object)"DeviceManager";
        app?.Notify(CardioModuleNotification.XSensLost, sender, Array.Empty<object>());
    }

    // ---- counting repetitions ----

    private void StartCounting()
    {
        // A sensor that connected after the module started would otherwise never count a repetition.
        if (Device == null && FirstMotionSensor() is { } motion)
        {
            Device = motion;
            Debug.Log("XSens device assigned");
        }
        // Reading the sensor empties its buffer, so two counting routines running at once would
        // take samples from each other.
        StopRoutine(counting);
        StopRoutine(recovery);
        counting = StartRoutine(ExecuteAlgorithm());
    }

    /// <summary>Every frame, the acceleration samples that arrived since the last frame go to the repetition counter.</summary>
    public IEnumerator ExecuteAlgorithm()
    {
        Disconnected = false;
        declaredLost = false;
        // stillTime measures a patient who isn't moving, stallTime a sensor whose timestamp isn't
        // advancing. They lead to different notifications.
        float stillTime = 0, stallTime = 0;
        // Zero stands for no timestamp seen yet and keeps the stall timer from starting.
        int lastTimestamp = 0;
        var diagnostics = DiagnosticsText();
        XSens = Device as XSensDevice;

        while (ExerciseView is { Paused: true }) yield return null;

        Debug.Log("Clearing sensor buffer and counted repetitions");
        if (Algorithm != null) Algorithm.RepetitionCounter = 0;
        // Held locally because OnMotionSensorLost sets the XSens field to null while this routine
        // may still be running.
        var sensor = XSens;
        if (sensor == null || Algorithm == null) yield break;
        sensor.ClearBuffer();
        // A previous value of 0 means there is nothing to compare with yet. The difference then
        // stays 0, so the first sample counts as still.
        float previous = 0, difference = 0;

        while (true)
        {
            var view = ExerciseView;
            // The slider reaching 1 marks the end of the exercise, and a missing slider counts as
            // 0. Leftover samples are dropped before the routine ends.
            if (view == null || (view.TimeSlider?.value ?? 0) >= 1)
            {
                sensor.ClearBuffer();
                yield return null;
                yield break;
            }
            // A paused frame skips everything below, so neither the still time nor the stall time
            // grows during a pause.
            if (view.Paused)
            {
                if (diagnostics != null) diagnostics.text = "Exercise paused\n";
                yield return null;
                continue;
            }

            // Reading also empties the buffer, so a sample is handed to the counter at most once.
            var batch = sensor.ReadElementsFromBufferAndClear();
            batch.TryGetValue("Timestamp", out var stamps);
            batch.TryGetValue("Accelerometer", out var acceleration);
            if (stamps == null || acceleration == null)
            {
                Debug.Log("Not found key [\"Timestamp\"]  or [\"Accelerometer\"] !");
                if (diagnostics != null) diagnostics.text = "Not found key [\"Timestamp\"]  or [\"Accelerometer\"]\n";
                Disconnected = true;
            }
            else Timestamps = stamps;

            // An unchanged timestamp adds the frame's time, and a new one resets the timer. With
            // frames of 0.5 s, the fourth repeat makes exactly 2 s and passes; the fifth makes 2.5
            // s and the sensor is declared lost without a recovery attempt.
            if (lastTimestamp == 0 || lastTimestamp != sensor.Timestamp) stallTime = 0;
            else
            {
                stallTime += Time.deltaTime;
                if (stallTime > 2)
                {
                    DeclareLost(sensor);
                    yield break;
                }
            }
            lastTimestamp = sensor.Timestamp;

            if (Disconnected)
            {
                StopRoutine(recovery);
                // CheckConnection clears Disconnected on every way out, which ends the wait below;
                // declaredLost then tells a lost sensor from a recovered one.
                recovery = StartRoutine(CheckConnection(sensor));
                while (Disconnected) yield return null;
                if (declaredLost) yield break;
                // Goes back for a fresh batch, because the one just read may lack its timestamps
                // or acceleration.
                continue;
            }

            // The lists are paired by index, so the longer one's surplus is ignored. Neither is
            // null here: a missing key sets Disconnected, and that branch never reaches this line.
            int n = Math.Min(stamps!.Count, acceleration!.Count);
            for (int i = 0; i < n; i++)
            {
                var a = acceleration[i];
                if (a.Length < 3) continue;
                // Stillness is checked only until the first repetition is counted; after that the
                // patient may rest without triggering the prompt.
                if (Algorithm.RepetitionCounter <= 0)
                {
                    if (previous != 0) difference = Math.Abs(previous - a[Component(a)]);
                    // Compares neighbouring samples on the watched axis: 9.80 to 9.75 is still,
                    // while 9.80 to 9.50 is movement and resets the timer.
                    if (difference <= 0.1f)
                    {
                        stillTime += Time.deltaTime;
                        if (stillTime > NO_MOVEMENT_TIME)
                        {
                            // The exercise view's object is the sender, so the key starts with its
                            // name. The routine ends here; a new one begins with the next exercise
                            // start.
                            app?.Notify(CardioModuleNotification.NoMovement, view.gameObject, Array.Empty<object>());
                            yield break;
                        }
                    }
                    else stillTime = 0;
                }
                if (diagnostics != null)
                    diagnostics.text = string.Format("{0} : repetitions\n", Algorithm.RepetitionCounter) + "TIMESTAMPS\n" +
                        string.Format("{0}\n", stamps[i].Length > 0 ? stamps[i][0] : 0) + "ACCELEROMETER\n" +
                        string.Format("{0} : X\n", a[0]) + string.Format("{0} : Y\n", a[1]) + string.Format("{0} : Z\n", a[2]);
                int timestamp = stamps[i].Length > 0 ? (int)stamps[i][0] : 0;
                // The counter gets the first three components in X, Y, Z order, and a sample with
                // an empty timestamp entry is passed with time 0.
                Algorithm.Execute(timestamp, new double[] { a[0], a[1], a[2] });
                previous = a[Component(a)];
            }
            yield return null;
        }
    }

    /// <summary>The acceleration component the counter watches, kept within the sample.</summary>
    private int Component(float[] sample) => Math.Clamp(Algorithm?.Component ?? 0, 0, sample.Length - 1);

    /// <summary>Restarts a silent sensor's stream up to three times, 0.1 s apart, and declares it lost at the fourth empty read.</summary>
    public IEnumerator CheckConnection(XSensDevice? xsens)
    {
        // Good reads need not be consecutive. Batches read in this routine only prove that the
        // sensor is alive; their samples are not counted.
        int tries = 0, goodReads = 0;
        while (true)
        {
            // With no sensor to test, the flag is cleared at once so that the waiting routine
            // can't hang.
            if (xsens == null)
            {
                Disconnected = false;
                Debug.Log("Sensor just lost some packets");
                yield break;
            }
            var batch = xsens.ReadElementsFromBufferAndClear();
            // With a silent sensor, the reads at about 0, 0.1 and 0.2 s restart the stream, and
            // the one at about 0.3 s gives up.
            if (batch.ContainsKey("Timestamp")) goodReads++;
            else if (tries >= 3)
            {
                Debug.Log(string.Format("Enabling lost sensor panel, time {0}", Current?.TotalTime ?? 0));
                // Set before Disconnected is cleared, so the counting routine wakes up knowing
                // that it must end.
                declaredLost = true;
                DeclareLost(xsens);
                Disconnected = false;
                yield break;
            }
            else
            {
                xsens.StartStream();
                tries++;
            }
            yield return new WaitForSecondsRealtime(0.1f);
            // Three good reads are required, so a single late packet doesn't pass for a recovery.
            if (goodReads > 2)
            {
                Disconnected = false;
                Debug.Log("Sensor just lost some packets");
                yield break;
            }
        }
    }

    // ---- helpers ----

    private static void SetInteractable(GameObject panel, string name, bool value)
    {
        var go = FindUnder(panel.transform, name);
        if (go == null)
        {
            Debug.LogWarning(name + " not found in " + panel.name);
            return;
        }
        // Affects components on the found object itself, not on its children. A canvas group is
        // covered too, since a panel may be a group instead of a button.
        foreach (var s in go.GetComponents<Selectable>()) s.interactable = value;
        foreach (var g in go.GetComponents<CanvasGroup>()) g.interactable = value;
    }

    /// <summary>The first object of that name below the root, depth first, inactive ones included.</summary>
    private static GameObject? FindUnder(Transform root, string name)
    {
        // An earlier child's whole subtree is searched before the next sibling, so a deep match
        // there wins over a later direct child of the same name.
        foreach (var child in root.Children)
        {
            if (child.gameObject.name == name) return child.gameObject;
            var deeper = FindUnder(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
