namespace Res.Trust;

/// <summary>
/// A list that passed its signature check, with the SHA-256 the signature gives each listed file; or a list
/// taken without a signature (only where the settings allow unsigned content), which vouches for no file.
/// </summary>
public sealed class SignedList
{
    private readonly IReadOnlyDictionary<string, string> _sha256;

    private SignedList(ListStatement? statement, IReadOnlyDictionary<string, string> sha256)
    {
        Statement = statement;
        _sha256 = sha256;
    }

    /// <summary>A list taken unsigned: the files are checked by their listed MD5 alone.</summary>
    public static SignedList Unsigned { get; } = new(null, new Dictionary<string, string>());

    /// <summary>The signature's statement; null for a list taken unsigned.</summary>
    public ListStatement? Statement { get; }

    public bool IsSigned => Statement is not null;

    public static SignedList Of(ListStatement statement, IReadOnlyDictionary<string, string> sha256) => new(statement, sha256);

    /// <summary>The signed SHA-256 of a listed file, or null (a file the signature does not list, or any file of an unsigned list).</summary>
    public string? Sha256Of(string name) => _sha256.GetValueOrDefault(name);

    /// <summary>Why a file with this SHA-256 is not the one listed as <paramref name="name"/>, or null when it is (or the list is unsigned).</summary>
    public string? Mismatch(string name, string sha256)
    {
        if (!IsSigned)
            return null;
        var signed = Sha256Of(name);
        if (signed is null)
            return $"the signature lists no file {name}";
        return signed == sha256 ? null : $"its SHA-256 {(sha256.Length == 0 ? "cannot be taken" : sha256)} is not the signed {signed}";
    }
}
