// Each test's host owns its world and the toolkit's registries, so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
