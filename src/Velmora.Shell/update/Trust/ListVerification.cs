using System.Security.Cryptography;
using Velmora.Engine;

namespace Res.Trust;

/// <summary>
/// The check of a list against its signature file, before anything it lists is used: the signature is a
/// trusted key's signature of the statement, the statement names exactly this list (its name, version, size
/// and SHA-256), it has not expired, and its file table is the one it names and lists exactly the list's
/// files. A list that fails throws <see cref="ContentRefusedException"/> saying why.
/// </summary>
public static class ListVerification
{
    /// <param name="source">the list's place (a URL or a path), for the messages</param>
    /// <param name="listName">the list's file name: "Files.txt" or "index.dat"</param>
    /// <param name="listVersion">the version the list itself gives</param>
    /// <param name="listedNames">every file name the list gives</param>
    /// <param name="signatureFile">the signature file's bytes; null when there is none</param>
    public static SignedList Verify(string source, string listName, ReadOnlySpan<byte> listBytes, string listVersion,
        IReadOnlyCollection<string> listedNames, byte[]? signatureFile, TrustedKeyRing keys, DateTimeOffset now)
    {
        if (signatureFile is null)
        {
            if (TrustSettings.Current.RequireSignedContent)
                throw new ContentRefusedException($"{source} has no signature file, and this client takes signed content only");
            Log.Warning("{0} has no signature file; it is taken unsigned because RequireSignedContent is false", source);
            return SignedList.Unsigned;
        }
        var signatureSource = source + SignatureFile.Suffix;
        var (envelope, statement) = CheckSignature(source, listName, listVersion, signatureFile, keys, now);
        if (statement.Size != listBytes.Length || Sha256(listBytes) != statement.Sha256)
            throw new ContentRefusedException($"{source} is not the list its signature signs: it has {listBytes.Length} bytes and another SHA-256 than the signed {statement.Size} bytes");
        if (envelope.Files is not { } table || Sha256(table.Span) != statement.FilesSha256)
            throw new ContentRefusedException($"{signatureSource}: its file table is {(envelope.Files is null ? "missing" : "not the one its statement signs")}");
        var hashes = FileHashTable.Parse(table.Span, signatureSource);
        if (hashes.Count != statement.FileCount || hashes.Count != listedNames.Count || !listedNames.All(hashes.ContainsKey))
            throw new ContentRefusedException($"{signatureSource}: its file table does not give exactly the {listedNames.Count} files of the list");
        return SignedList.Of(statement, hashes);
    }

    /// <summary>
    /// The signature's own check, the part whose cost does not grow with the list: the statement is a trusted
    /// key's, it signs a list of this name and version, and it has not expired.
    /// </summary>
    public static (SignedEnvelope Envelope, ListStatement Statement) CheckSignature(string source, string listName, string listVersion, byte[] signatureFile,
        TrustedKeyRing keys, DateTimeOffset now)
    {
        var signatureSource = source + SignatureFile.Suffix;
        var envelope = SignedEnvelope.Parse(signatureFile, signatureSource);
        var statement = ListStatement.Parse(envelope.Signed, signatureSource);
        if (statement.List != listName)
            throw new ContentRefusedException($"{signatureSource} signs a {statement.List}, not a {listName}");
        var key = keys.Find(statement.KeyId) ?? throw new ContentRefusedException(keys.IsRetired(statement.KeyId)
            ? $"{source} is signed by the key {statement.KeyId}, which was retired"
            : $"{source} is signed by the key {statement.KeyId}, which this client does not trust");
        if (!key.Verify(envelope.Signed.Span, envelope.Signature))
            throw new ContentRefusedException($"{signatureSource}: its signature is not the key {statement.KeyId}'s signature of its statement (the signature or the statement was changed)");
        if (statement.Version != listVersion)
            throw new ContentRefusedException($"{signatureSource} signs the list of version {statement.Version}, but {source} is of version {listVersion}");
        if (now >= statement.Expires)
            throw new ContentRefusedException($"{signatureSource} expired at {statement.Expires:u}; the clock reads {now:u}");
        return (envelope, statement);
    }

    /// <summary>The SHA-256 of the bytes in 64 lower-case hexadecimal digits, the form statements give.</summary>
    public static string Sha256(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
