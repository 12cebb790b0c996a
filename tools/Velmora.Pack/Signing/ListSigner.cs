using Res.Trust;

namespace Velmora.Pack.Signing;

/// <summary>Writes the signature file of a list: its statement, the signature of the statement and the table of the listed files' SHA-256.</summary>
public static class ListSigner
{
    /// <param name="files">every listed file's name and bytes, in the list's order</param>
    public static byte[] Sign(string listName, ReadOnlySpan<byte> listBytes, string version, IEnumerable<KeyValuePair<string, byte[]>> files,
        DateTimeOffset expires, SigningKey key)
    {
        var hashes = files.Select(f => KeyValuePair.Create(f.Key, ListVerification.Sha256(f.Value))).ToArray();
        var table = FileHashTable.Write(hashes);
        var statement = new ListStatement
        {
            List = listName,
            Size = listBytes.Length,
            Sha256 = ListVerification.Sha256(listBytes),
            Version = version,
            Expires = ListStatement.ToStatementTime(expires),
            KeyId = key.KeyId,
            FileCount = hashes.Length,
            FilesSha256 = ListVerification.Sha256(table),
        }.ToJson();
        return SignedEnvelope.Write(statement, key.Sign(statement), table);
    }

    /// <summary>A key file: <paramref name="signer"/> introduces <paramref name="introduce"/> and retires <paramref name="retire"/>.</summary>
    public static byte[] SignRotation(SigningKey signer, IEnumerable<ContentKey> introduce, IEnumerable<string> retire)
    {
        var statement = new KeyRotation { KeyId = signer.KeyId, Introduces = introduce.ToArray(), Retires = retire.ToArray() }.ToJson();
        return SignedEnvelope.Write(statement, signer.Sign(statement));
    }
}
