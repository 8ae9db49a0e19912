// Builds share the client settings in force and the system temp folder; they must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
