// Each test drives its own engine on its own thread, so test classes run side by side; the few
// that need process-wide state to themselves join the SharedClockAndRandom collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
