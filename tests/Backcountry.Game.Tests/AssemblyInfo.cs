// The game's statics (database instance, scene-loading requests, events) are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
