// The engine keeps one current world and one log; tests that run worlds must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
