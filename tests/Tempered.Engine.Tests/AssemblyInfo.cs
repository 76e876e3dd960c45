// One world runs per process at a time: the statics (Time, Input, SceneManager) talk to it.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
