// The engine keeps one world, one scheduler and one window: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
