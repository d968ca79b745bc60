// The game keeps static state (saved progress, events, singletons): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
