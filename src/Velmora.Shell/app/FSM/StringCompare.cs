namespace FSM;

/// <summary>Compares state names character by character, case-sensitive; one instance serves every machine.</summary>
public sealed class StringCompare : IEqualityComparer<string>
{
    public static readonly StringCompare DefaultInstance = new();

    private StringCompare()
    {
    }

    public bool Equals(string? x, string? y) => string.Equals(x, y, StringComparison.Ordinal);

    public int GetHashCode(string obj) => obj.GetHashCode();
}
