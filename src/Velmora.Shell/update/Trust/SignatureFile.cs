namespace Res.Trust;

/// <summary>Where a list's signature file is: beside the list, its name and ".sig".</summary>
public static class SignatureFile
{
    public const string Suffix = ".sig";

    /// <summary>The signature's path or URL for the list's.</summary>
    public static string Of(string list) => list + Suffix;

    /// <summary>The key file's path or URL beside the list's.</summary>
    public static string KeyFileBeside(string list) => list[..(list.LastIndexOf('/') + 1)] + KeyRotation.FileName;
}
