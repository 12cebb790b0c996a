using System.Security.Cryptography;
using System.Text;
using NSec.Cryptography;

namespace Res.Trust;

/// <summary>
/// An Ed25519 public key that may sign content, and its id: the first 16 hexadecimal digits of the
/// SHA-256 of its 32 raw bytes. Read from the PEM text a key generator writes ("-----BEGIN PUBLIC
/// KEY-----", as the packer's keygen and openssl write it) or from the raw key in Base64.
/// </summary>
public sealed class ContentKey
{
    public const int RawLength = 32;
    private const string PemHeader = "-----BEGIN PUBLIC KEY-----";

    private readonly PublicKey _key;

    private ContentKey(PublicKey key, byte[] raw)
    {
        _key = key;
        Raw = raw;
        KeyId = IdOf(raw);
    }

    public string KeyId { get; }

    /// <summary>The key's 32 bytes.</summary>
    public ReadOnlyMemory<byte> Raw { get; }

    public string RawBase64 => Convert.ToBase64String(Raw.Span);

    /// <summary>Reads a key's text; anything else throws <see cref="InvalidDataException"/> saying why.</summary>
    public static ContentKey Parse(string text)
    {
        var trimmed = text.Trim();
        if (trimmed.StartsWith(PemHeader, StringComparison.Ordinal))
        {
            if (!PublicKey.TryImport(SignatureAlgorithm.Ed25519, Encoding.ASCII.GetBytes(trimmed), KeyBlobFormat.PkixPublicKeyText, out var pem) || pem is null)
                throw new InvalidDataException("it is a public key in PEM form, but not an Ed25519 one");
            return new ContentKey(pem, pem.Export(KeyBlobFormat.RawPublicKey));
        }
        byte[] raw;
        try
        {
            raw = Convert.FromBase64String(trimmed);
        }
        catch (FormatException)
        {
            throw new InvalidDataException($"it is neither an Ed25519 public key in PEM form ({PemHeader}) nor {RawLength} bytes in Base64");
        }
        return FromRaw(raw);
    }

    /// <summary>Reads a key file; a missing or unreadable one throws <see cref="InvalidDataException"/> naming it.</summary>
    public static ContentKey Load(string path)
    {
        string text;
        try
        {
            var file = new FileInfo(path);
            // a key is a few lines: a large file is not one and is not read whole
            if (file.Exists && file.Length > 4096)
                throw new InvalidDataException($"{path} is no public key file: it holds {file.Length} bytes");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"the key file {path} cannot be read: {e.Message}", e);
        }
        try
        {
            return Parse(text);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path} is no public key: {e.Message}", e);
        }
    }

    public static ContentKey FromRaw(ReadOnlySpan<byte> raw)
    {
        if (raw.Length != RawLength || !PublicKey.TryImport(SignatureAlgorithm.Ed25519, raw, KeyBlobFormat.RawPublicKey, out var key) || key is null)
            throw new InvalidDataException($"an Ed25519 public key is {RawLength} bytes, not {raw.Length}");
        return new ContentKey(key, raw.ToArray());
    }

    /// <summary>The id of a raw key.</summary>
    public static string IdOf(ReadOnlySpan<byte> raw) => Convert.ToHexStringLower(SHA256.HashData(raw))[..16];

    /// <summary>Whether <paramref name="signature"/> is this key's signature of exactly <paramref name="data"/>.</summary>
    public bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature) =>
        signature.Length == SignatureAlgorithm.Ed25519.SignatureSize && SignatureAlgorithm.Ed25519.Verify(_key, data, signature);

    /// <summary>The key as PEM text, the form of a ".pub" file.</summary>
    public string ToPem() => Encoding.ASCII.GetString(_key.Export(KeyBlobFormat.PkixPublicKeyText));

    public override string ToString() => KeyId;
}
