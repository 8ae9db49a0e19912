// The engine keeps one current world and the toolkit keeps class-wide registries; tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
