// The engine in use and the singletons are static, as in the game; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
