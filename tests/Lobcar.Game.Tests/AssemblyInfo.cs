// Worlds publish themselves as the current world, and the game keeps static state: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
