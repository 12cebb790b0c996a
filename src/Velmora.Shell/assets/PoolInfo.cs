using Velmora.Engine;

/// <summary>How the scripts describe a pool.</summary>
public sealed class PoolInfo
{
    public string poolName = string.Empty;

    public ObjectTemplate? poolTemplate;

    public int poolSize;

    public bool fixedSize;
}
