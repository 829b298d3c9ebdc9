// The game keeps its state in statics (the game-state list, the current world, the preference caches),
// as a component engine does; tests therefore run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
