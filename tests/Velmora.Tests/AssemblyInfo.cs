// The settings touch process-wide state (environment, engine log sink, the running player), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
