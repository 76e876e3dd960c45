// The game's component singletons and the world are process-wide: one game runs at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
