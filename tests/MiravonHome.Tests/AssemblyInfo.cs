// Each test class runs in a context of its own (its runtime, time, settings and managers), so classes run in
// parallel; pauses of workers take no wall time there.
[assembly: TestFramework("Fixtures.IsolatedTestFramework", "Fixtures")]
// Classes marked [LongFlow] start first, so that none of them starts late and runs alone at the end.
[assembly: TestCollectionOrderer("Fixtures.LongFlowsFirst", "Fixtures")]
