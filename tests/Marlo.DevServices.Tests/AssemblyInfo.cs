// Builds share the client settings in force and the system temp folder, and the client side keeps
// process-wide singletons and one current world: these tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
