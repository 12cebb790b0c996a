namespace Res;

/// <summary>Two resources of one name and the bundle involved.</summary>
public sealed class ResBundleErrorInfo
{
    public string resName { get; set; } = string.Empty;

    public string resConflictName { get; set; } = string.Empty;

    public string resABName { get; set; } = string.Empty;
}
