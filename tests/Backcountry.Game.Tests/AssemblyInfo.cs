// The game's statics are process-wide, so every test class belongs to one shared collection whose tests run one at a
// time, unless the class names a collection of its own with [Collection(nameof(TheClass))]. Only a class that builds
// no game runtime and touches no static of the game does that (pure generators and checks, and tests whose game runs
// in a child process, see ChildGame); such collections run side by side with the shared one. A new class that uses
// the fixtures needs nothing: it joins the shared collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]
