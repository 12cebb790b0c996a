// Packing checks templates through the engine's component registry and some tests open the results
// with a running player, which the engine's facades read: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
