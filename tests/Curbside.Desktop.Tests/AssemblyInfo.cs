// Test classes run in parallel, each window class on a virtual display of its own (its class fixture); the tests of
// one class run one after another, so one display never shows two windows at once.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
