// Each test's host owns its managers, settings and current world, so test classes run side by side; the
// few that change what the whole process shares are in the "process-wide" collection, which runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
