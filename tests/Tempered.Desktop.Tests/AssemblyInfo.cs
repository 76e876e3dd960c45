// The engine's statics (the current world, Rng) are process-wide; the smoke tests start real processes
// and each takes seconds. Running the classes one after another keeps both simple and predictable.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// An error line a test did not declare fails it (a component that throws every frame is a failure, not noise).
[assembly: Tempered.TestSupport.FailOnLoggedError]
