// raylib has one window per process and the engine keeps static state: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
