// Each test class runs in a context of its own (its runtime, time, settings and managers), so classes run in
// parallel; pauses of workers take no wall time there.
[assembly: TestFramework("Fixtures.IsolatedTestFramework", "Fixtures")]
