// The engine's facades read the one running player, so tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
