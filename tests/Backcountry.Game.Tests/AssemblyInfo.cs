// The game's statics are process-wide, so every test class belongs to one collection that runs its tests one at a
// time, unless the class names a collection of its own with [Collection]. Only classes that touch no game runtime and
// no static of the game do that (pure generators and checks, and tests whose game runs in a child process); their
// collections run side by side with the shared one. See ParallelCollections.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]
