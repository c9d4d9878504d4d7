// The runtime, the store and the publish/subscribe centre are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
