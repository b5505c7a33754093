// The framework keeps class-wide state (the injector, the wait system, the pools), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
