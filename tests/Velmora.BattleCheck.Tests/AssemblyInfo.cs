// a replay points the battle's tables at its input for the whole process, so replays run one at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
