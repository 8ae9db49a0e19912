// Every build writes into a folder of its own and reads the settings it is given, so test classes run
// side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
