// The engine keeps its world in static state, and a process has one window: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
