/*
 * Takes one object through its whole life, from creation through a timed routine, deactivation and
 * reactivation to destruction, and checks the order of its callbacks.
 */
using System.Collections;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class SmokeTests
{
    /// <summary>
    /// Keeps its calls per instance, unlike the namespace's Probe with its shared journal, which
    /// this nested class hides here.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Lifecycle_and_routine_run_in_order()
    {
        var rt = Runtime.CreateHeadless();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        var log = new List<float>();
        IEnumerator R() { yield return new WaitForSeconds(1f); log.Add(Time.time); }
        p.StartRoutine(R());
        // 70 frames of 1/60 s make about 1.17 s, so the one-second wait ends before the
        // deactivation below, which would stop the routine.
        rt.Steps(70, 1f / 60f);
        go.SetActive(false);
        go.SetActive(true);
        EngineObject.Destroy(go);
        // Carries out the requested destruction, which adds the final OnDisable and OnDestroy.
        rt.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, p.Calls.Take(4));
        // Leaving out the updates, the first three calls are Awake, OnEnable and Start. Skipping
        // them leaves one pair from switching off and on and one from the destruction.
        Assert.Equal(new[] { "OnDisable", "OnEnable", "OnDisable", "OnDestroy" }, p.Calls.Where(c => c != "Update").Skip(3));
        Assert.Single(log);
        Assert.InRange(log[0], 1f, 1.05f);
        Assert.Null(GameObject.Find("a"));
    }
}
