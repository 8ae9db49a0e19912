// The players these tests start share the sample build in the player's own folder and pick virtual
// display numbers by what is free at the moment; such tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
