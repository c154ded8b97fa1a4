// Tests build runtimes of their own, but console and file output are shared; keep runs predictable.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
