using Platform.Ble;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Cardio;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Tests.Sensors.Ble;

namespace MiravonHome.Tests.Cardio;

public class CardioControllerTests : IDisposable
{
    private readonly CardioStore store = new();

    public void Dispose() => store.Dispose();

    private sealed class ExerciseView : View, ICardioExerciseView
    {
        public GameObject? listener;
        public int pauses;
        public bool Paused => false;
        public Slider? TimeSlider => null;
        public void PauseExercise() => pauses++;
        public void UnpauseExercise(float from) { }
        public void StopExercise() { }
        public void UnStopExercise() { }
        public void StartTrackTimeAboveAlert() { }
        public void DisableAlertPanel() { }
        public void SendData() { }
        public int GetEffectiveDuration() => 0;
        public bool getInitListenerGoActiveStatus() => listener != null && listener.activeSelf;
    }

    private sealed class Module
    {
        public CardioController Controller = null!;
        public ExerciseView Exercise = null!;
        public View Sensor = null!;
        public GameObject Check = null!, LostHeart = null!, Forward = null!, Extend = null!, LetsWorkout = null!;
    }

    private static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.SetActive(active);
        return go;
    }

    private static Module Build(bool exerciseActive, bool listenerActive, bool sensorViewActive, bool checkActive)
    {
        var root = new GameObject("CardioModule");
        var m = new Module { Controller = root.AddComponent<CardioController>() };
        var exercise = Child(root, "ExerciseView", exerciseActive);
        m.Exercise = exercise.AddComponent<ExerciseView>();
        m.Exercise.listener = Child(exercise, "StartListener", listenerActive);
        m.Sensor = Child(root, "SensorView", sensorViewActive).AddComponent<View>();
        m.LostHeart = Child(root, "LostHeartView", false);
        m.LostHeart.AddComponent<View>();
        m.Check = Child(root, "CheckPanel", checkActive);
        m.Forward = Child(m.Check, "ForwardButton");
        m.Forward.AddComponent<Button>();
        m.Extend = Child(Child(m.Check, "Buttons"), "ExtendButtonPanel");
        m.Extend.AddComponent<CanvasGroup>();
        m.LetsWorkout = Child(m.Check, "LetsWorkoutPanel");
        m.Controller.exerciseView = m.Exercise;
        m.Controller.sensorView = m.Sensor;
        m.Controller.checkPanel = m.Check;
        m.Controller.Session = new CardioSession();
        m.Controller.Session.Exercises.Add(new VELKOSExercise { TotalTime = 42.5f });
        return m;
    }

    [Theory]
    // exercise running: paused at its time, the check panel is left alone
    [InlineData(true, false, false, true, true, false)]
    // the exercise waits for its start: the check panel is locked instead
    [InlineData(true, true, false, true, false, true)]
    // the sensor view is up: no pause, the check panel is locked
    [InlineData(true, false, true, true, false, true)]
    // neither a running exercise nor the check panel: only the lost view
    [InlineData(false, false, false, false, false, false)]
    public void A_lost_sensor_pauses_the_running_exercise_or_locks_the_check_panel_and_shows_the_lost_view(
        bool exerciseActive, bool listenerActive, bool sensorViewActive, bool checkActive, bool paused, bool locked)
    {
        var rt = Runtime.CreateHeadless();
        var m = Build(exerciseActive, listenerActive, sensorViewActive, checkActive);
        rt.Step();
        m.Controller.OnNotification(CardioModuleNotification.SensorLost, new GameObject("DeviceManager"), Array.Empty<object>());

        Assert.Equal(paused ? 1 : 0, m.Exercise.pauses);
        Assert.Equal(paused ? 42.5f : 0f, m.Controller.pauseTime);
        Assert.Equal(!locked, m.Forward.GetComponent<Button>()!.interactable);
        Assert.Equal(!locked, m.Extend.GetComponent<CanvasGroup>()!.interactable);
        Assert.Equal(!locked, m.LetsWorkout.activeSelf);
        Assert.True(m.LostHeart.activeSelf);
    }

    [Fact]
    public void Other_senders_and_events_change_nothing()
    {
        var rt = Runtime.CreateHeadless();
        var m = Build(true, false, false, true);
        rt.Step();
        m.Controller.OnNotification(CardioModuleNotification.SensorLost, new GameObject("Scanner"), Array.Empty<object>());
        m.Controller.OnNotification("sensor.found", new GameObject("DeviceManager"), Array.Empty<object>());
        Assert.Equal(0, m.Exercise.pauses);
        Assert.False(m.LostHeart.activeSelf);
        Assert.Equal(new[] { "Scanner.sensor.lost", "DeviceManager.sensor.found" }, m.Controller.Received);
    }

    [Fact]
    public void A_lost_strap_stops_the_xsens_stream_the_module_holds_and_empties_its_buffer()
    {
        using var f = new BleFixture();
        f.StartListener();
        var dot = f.Connect<XSensDevice>(f.Dot);
        dot.StartStream();
        Assert.True(f.Rt.StepUntil(() => dot.PropertiesBuffer.TryGetValue("Timestamp", out var l) && l.Count > 5, 2));
        var m = Build(true, false, false, false);
        m.Controller.xsensDevice = dot;
        int stopsBefore = BleHost.Plugin!.Calls.Count(c => c.StartsWith("write(01001A"));

        m.Controller.OnNotification(CardioModuleNotification.SensorLost, f.Devices, Array.Empty<object>());

        Assert.Equal(stopsBefore + 1, BleHost.Plugin.Calls.Count(c => c.StartsWith("write(01001A")));
        Assert.All(dot.PropertiesBuffer.Values, l => Assert.Empty(l));
        Assert.Equal(1, m.Exercise.pauses);
    }
}
