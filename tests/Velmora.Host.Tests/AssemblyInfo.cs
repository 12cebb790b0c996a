// the engine's facades read the one running player
[assembly: CollectionBehavior(DisableTestParallelization = true)]
