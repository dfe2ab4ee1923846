// Each test drives its own engine on its own thread, and everything ambient (the current engine,
// the log, the clock, the global generator, the game's static edges) is per thread, so test
// classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
