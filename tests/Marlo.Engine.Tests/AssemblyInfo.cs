// Each test's host owns its world, registries and log listeners, so test classes run side by side; the
// ones that change the web proxy or the log's sinks, or listen to the whole process, are in the
// "engine-static" collection, which runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
