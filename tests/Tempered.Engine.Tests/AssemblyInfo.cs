// One world runs per process at a time: the statics (Time, Input, SceneManager) talk to it.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
// An error line a test did not declare fails it (a component that throws every frame is a failure, not noise).
[assembly: Tempered.TestSupport.FailOnLoggedError]
