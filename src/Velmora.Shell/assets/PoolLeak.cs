/// <summary>What a pool has not got back, or keeps that is gone: its name, what the objects are and how many.</summary>
public sealed record PoolLeak(string Pool, string What, int Count);
