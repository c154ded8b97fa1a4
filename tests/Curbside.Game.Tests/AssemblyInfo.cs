// Test classes run in parallel: every test builds a runtime of its own, and nothing that outlasts a scene is kept
// per process (it lives in the runtime's services). Tests write only to folders of their own.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
