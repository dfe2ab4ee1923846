// Engine state (the current runtime, the log sinks, the clocks) is process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
