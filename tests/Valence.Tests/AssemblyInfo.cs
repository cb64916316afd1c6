// Game components keep cross-scene state in static fields, as the game does; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
