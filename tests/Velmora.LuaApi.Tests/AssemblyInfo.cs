// the host-globals test replaces the shell's shared Lua environment, which the others read
[assembly: CollectionBehavior(DisableTestParallelization = true)]
