using Res.Trust;
using Velmora.Pack.Signing;

namespace Velmora.Hosting;

/// <summary>
/// The dev run's content signing key: made on the first pack beside the build output, never in the
/// repository, and kept there, so later packs sign with the same key. The dev run trusts it; a release
/// build trusts the studio's keys instead.
/// </summary>
public static class DevSigningKey
{
    public const string FolderName = "dev-signing-key";

    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The key pair beside the build output, made when there is none yet.</summary>
    public static SigningKey LoadOrCreate(TextWriter log)
    {
        var path = Path.Combine(Folder, SigningKey.PrivateFileName);
        if (File.Exists(path))
            return SigningKey.Load(path);
        var key = SigningKey.Create();
        key.WritePair(Folder);
        log.WriteLine($"velmora: made the dev signing key {key.KeyId} in {Folder}");
        return key;
    }

    /// <summary>The public half the dev run trusts.</summary>
    public static ContentKey PublicKey() => ContentKey.Load(Path.Combine(Folder, SigningKey.PublicFileName));
}
