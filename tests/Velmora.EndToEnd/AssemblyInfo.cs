// The game's composition sets process-wide state (the running player, the log sink), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
