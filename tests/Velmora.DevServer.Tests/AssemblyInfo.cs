// The protocol's Lua side runs in the shell's one Lua environment, a process-wide slot: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
