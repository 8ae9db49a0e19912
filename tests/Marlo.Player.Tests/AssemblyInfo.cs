// The engine keeps one current world; tests that run worlds or start displays must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
