// The client side keeps process-wide singletons and one current world; these tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
