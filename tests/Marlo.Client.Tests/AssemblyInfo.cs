// The system keeps process-wide singletons and one current world; its tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
