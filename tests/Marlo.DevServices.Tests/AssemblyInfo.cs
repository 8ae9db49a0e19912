// Each test starts its services on ports the system chooses, over folders of its own, and no test keeps a
// host's settings outside its host, so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
