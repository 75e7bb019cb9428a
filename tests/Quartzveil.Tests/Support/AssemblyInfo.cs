// The game's managers keep static state, as the components expect; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
