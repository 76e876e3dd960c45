// The game's component singletons and the world are process-wide: one game runs at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
// An error line a test did not declare fails it (a component that throws every frame is a failure, not noise).
[assembly: Tempered.TestSupport.FailOnLoggedError]
