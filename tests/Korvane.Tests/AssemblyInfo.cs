// Engine and game state (the current runtime, the service locator, the log sinks, the clocks) is process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
