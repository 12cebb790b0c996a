using System.Text;
using NSec.Cryptography;
using Res.Trust;

namespace Velmora.Pack.Signing;

/// <summary>
/// The private half of a content signing key (Ed25519). Its file is PEM text of the PKCS #8 form
/// ("-----BEGIN PRIVATE KEY-----"), as keygen and openssl write it; the public half goes to the clients.
/// </summary>
public sealed class SigningKey : IDisposable
{
    public const string PrivateFileName = "signing.key";
    public const string PublicFileName = "signing.pub";

    private readonly Key _key;

    private SigningKey(Key key)
    {
        _key = key;
        PublicKey = ContentKey.FromRaw(key.PublicKey.Export(KeyBlobFormat.RawPublicKey));
    }

    public ContentKey PublicKey { get; }

    public string KeyId => PublicKey.KeyId;

    public static SigningKey Create() =>
        new(Key.Create(SignatureAlgorithm.Ed25519, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport }));

    /// <summary>Reads a private key file; one that is missing or holds no Ed25519 private key throws <see cref="InvalidDataException"/> saying so.</summary>
    public static SigningKey Load(string path)
    {
        byte[] text;
        try
        {
            text = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"the signing key {path} cannot be read: {e.Message}", e);
        }
        var parameters = new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport };
        if (!Key.TryImport(SignatureAlgorithm.Ed25519, text, KeyBlobFormat.PkixPrivateKeyText, out var key, in parameters) || key is null)
            throw new InvalidDataException($"{path} holds no Ed25519 private key in PEM form (-----BEGIN PRIVATE KEY-----)");
        return new SigningKey(key);
    }

    public byte[] Sign(ReadOnlySpan<byte> data) => SignatureAlgorithm.Ed25519.Sign(_key, data);

    /// <summary>Writes "signing.key" (readable by its owner alone) and "signing.pub" into the folder; an existing key is never replaced.</summary>
    public void WritePair(string folder)
    {
        Directory.CreateDirectory(folder);
        var privatePath = Path.Combine(folder, PrivateFileName);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(privatePath, options))
            stream.Write(_key.Export(KeyBlobFormat.PkixPrivateKeyText));
        File.WriteAllText(Path.Combine(folder, PublicFileName), PublicKey.ToPem().TrimEnd() + "\n", new UTF8Encoding(false));
    }

    public void Dispose() => _key.Dispose();
}
