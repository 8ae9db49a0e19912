// Each test's host owns its world, registries and log listeners, so test classes run side by side; the
// ones that change the log's sinks or listen to the whole process share the "engine-static" collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
