// Settings, the log and the engine's current world are process-wide; tests that set them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
