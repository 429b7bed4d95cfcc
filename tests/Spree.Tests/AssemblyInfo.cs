// Game tests share the game's static state, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
