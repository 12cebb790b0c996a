using Velmora.Pack.Signing;

namespace Velmora.EndToEnd.Infrastructure;

/// <summary>
/// The signing key of the test run, as a studio's key: its pair in a scratch folder, every pack of the
/// tests signed with it, and the public file given to the game with --trusted-key (TrustedKeys).
/// </summary>
public static class TestKey
{
    private static readonly string s_folder = Path.Combine(Path.GetTempPath(), "velmora-e2e-key-" + Environment.ProcessId);
    private static readonly Lazy<SigningKey> s_key = new(Create);

    /// <summary>The public key file, for TrustedKeys.</summary>
    public static string PublicPath
    {
        get
        {
            _ = s_key.Value;
            return Path.Combine(s_folder, SigningKey.PublicFileName);
        }
    }

    /// <summary>How the tests' packs are signed.</summary>
    public static PackSigning Signing => new(s_key.Value, DateTimeOffset.UtcNow.AddDays(30));

    private static SigningKey Create()
    {
        var key = SigningKey.Create();
        if (Directory.Exists(s_folder))
            Directory.Delete(s_folder, recursive: true);
        key.WritePair(s_folder);
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => Directory.Delete(s_folder, recursive: true);
        return key;
    }
}
