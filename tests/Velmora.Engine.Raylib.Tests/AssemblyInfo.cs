// The engine's facades read the one running player, and the window is one per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
