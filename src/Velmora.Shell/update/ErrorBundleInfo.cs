namespace Res;

/// <summary>The resource-name conflicts found in the bundles.</summary>
public sealed class ErrorBundleInfo(List<ResBundleErrorInfo> resFileConflictMap)
{
    public List<ResBundleErrorInfo> resFileConflictMap = resFileConflictMap;
}
