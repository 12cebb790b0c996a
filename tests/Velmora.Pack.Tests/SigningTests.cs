/*
 * Drives PackCommand as a command line would and then checks the files it leaves with the
 * verification types of Res.Trust. Each test first makes keys with keygen, since signing and
 * rotation read them from disk. Trusting swaps the process-wide trust settings and data path, so
 * it has to be in place before TrustedKeyRing.Load and disposed afterwards. That shared state also
 * relies on the tests of this assembly running one at a time.
 */
using Res;
using Res.Trust;
using Velmora.Pack.Signing;

namespace Velmora.Pack.Tests;

/// <summary>The packer's keys and signatures: keygen, signed packs that verify and repeat byte for byte, rotate-key.</summary>
public sealed class SigningTests : IDisposable
{
    /// <summary>
    /// The instant that "--expires 2030-01-01" must produce: midnight UTC at the start of that day.
    /// </summary>
    private static readonly DateTimeOffset s_expires = new(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    private string Keys => Path.Combine(_content.Root, "keys");

    private int Run(params string[] args) => PackCommand.Run(args, new StringWriter(), new StringWriter(), _ => null);

    [Fact]
    public void Keygen_writes_a_private_key_for_its_owner_alone_and_a_public_key_and_never_replaces_them()
    {
        Assert.Equal(0, Run("keygen", "--out", Keys));
        var key = File.ReadAllBytes(Path.Combine(Keys, SigningKey.PrivateFileName));

        // Unix file modes don't exist on Windows. The comparison is exact, so any group or other
        // permission fails it.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(Keys, SigningKey.PrivateFileName)));
        Assert.StartsWith("-----BEGIN PUBLIC KEY-----", File.ReadAllText(Path.Combine(Keys, SigningKey.PublicFileName)), StringComparison.Ordinal);
        // A second keygen into the same folder must fail, and the private key's bytes must be the
        // ones read before it.
        Assert.Equal(PackCommand.Failure, Run("keygen", "--out", Keys));
        Assert.Equal(key, File.ReadAllBytes(Path.Combine(Keys, SigningKey.PrivateFileName)));
    }

    [Fact]
    public void A_signed_pack_has_a_signature_beside_every_list_that_verifies_and_repeats_byte_for_byte()
    {
        Assert.Equal(0, Run("keygen", "--out", Keys));
        var keyFile = Path.Combine(Keys, SigningKey.PrivateFileName);
        Assert.Equal(0, Run(_content.Content, _content.Out, "--signing-key", keyFile, "--expires", "2030-01-01"));
        var first = ContentFixture.Snapshot(_content.Out);
        var second = Path.Combine(_content.Root, "second");
        Assert.Equal(0, Run(_content.Content, second, "--signing-key", keyFile, "--expires", "2030-01-01"));

        var again = ContentFixture.Snapshot(second);
        // The snapshot includes the .sig files, so the signatures themselves must repeat, not just
        // the packed content.
        Assert.All(first, f => Assert.Equal(f.Value, again[f.Key]));
        // Ordinal order puts capitals before small letters, so "AssetsBundles" precedes "update"
        // and "Files.txt.sig" precedes "dat/index.dat.sig".
        var signatures = first.Keys.Where(k => k.EndsWith(SignatureFile.Suffix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["AssetsBundles/Files.txt.sig", "update/Android/5.0.301/Files.txt.sig", "update/Android/5.0.301/dat/index.dat.sig"], signatures);
        using var trust = new Trusting(ContentKey.Load(Path.Combine(Keys, SigningKey.PublicFileName)));
        foreach (var listPath in new[] { "AssetsBundles/Files.txt", "update/Android/5.0.301/Files.txt" })
        {
            var list = FilesData.Parse(FilesData.DecodeText(first[listPath]));
            // Checked as of 2029-12-31 23:59:59 UTC, the last second before expiry, so the result
            // doesn't depend on the day the test runs.
            var signed = ListVerification.Verify(listPath, ResDefine.FilesDataName, first[listPath], list.AppVersion.ToString(),
                [.. list.resDataList.Select(r => r.ResName)], first[listPath + SignatureFile.Suffix], TrustedKeyRing.Load(), s_expires.AddSeconds(-1));
            // Keeps the trailing slash: "AssetsBundles/Files.txt" gives "AssetsBundles/", to which
            // a listed name is added to form its snapshot key.
            var folder = listPath[..(listPath.LastIndexOf('/') + 1)];
            Assert.All(list.resDataList, r => Assert.Equal(ListVerification.Sha256(first[folder + r.ResName]), signed.Sha256Of(r.ResName)));
            Assert.Equal(s_expires, signed.Statement!.Expires);
        }
    }

    [Theory]
    [InlineData("--expires", "yesterday")]
    [InlineData("--expires", "2001-01-01")]
    public void An_expiry_that_cannot_be_read_or_has_passed_is_a_usage_error(string option, string value)
    {
        // With a valid key in place, the expiry is the only thing wrong with the command line.
        Assert.Equal(0, Run("keygen", "--out", Keys));
        Assert.Equal(PackCommand.UsageError, Run(_content.Content, _content.Out, "--signing-key", Path.Combine(Keys, SigningKey.PrivateFileName), option, value));
        // The expiry must be refused before any output is written, so the folder must not even
        // exist.
        Assert.False(Directory.Exists(_content.Out));
    }

    [Fact]
    public void Rotate_key_writes_a_key_file_the_old_key_signed_that_introduces_the_new_one_and_may_retire_the_old()
    {
        var newKeys = Path.Combine(_content.Root, "new");
        Assert.Equal(0, Run("keygen", "--out", Keys));
        Assert.Equal(0, Run("keygen", "--out", newKeys));
        var keyFile = Path.Combine(_content.Root, KeyRotation.FileName);
        Assert.Equal(0, Run("rotate-key", "--signing-key", Path.Combine(Keys, SigningKey.PrivateFileName), "--new-key", Path.Combine(newKeys, SigningKey.PublicFileName), "--retire-old", "--out", keyFile));
        var oldKey = ContentKey.Load(Path.Combine(Keys, SigningKey.PublicFileName));
        var newKey = ContentKey.Load(Path.Combine(newKeys, SigningKey.PublicFileName));

        // Only the old key is trusted at the start, so the ring can learn the new one solely from
        // the rotation file.
        using var trust = new Trusting(oldKey);
        var ring = TrustedKeyRing.Load();
        var rotation = ring.Accept(File.ReadAllBytes(keyFile), keyFile);
        // The rotation carries the signer's id, which is the old key's, even though --retire-old
        // then drops that key from the ring.
        Assert.Equal(oldKey.KeyId, rotation.KeyId);
        Assert.Equal(newKey.KeyId, ring.Find(newKey.KeyId)?.KeyId);
        Assert.Null(ring.Find(oldKey.KeyId));
    }

    /// <summary>Trusts one key, with the rotations kept in a scratch data folder, until disposed.</summary>
    private sealed class Trusting : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so both fields hold the values from
        /// before the swap.
        /// </summary>
        private readonly TrustSettings _before = TrustSettings.Current;
        private readonly string _data = Velmora.Engine.Application.PersistentDataPath;

        public Trusting(ContentKey key)
        {
            TrustSettings.Current = new TrustSettings { TrustedKeys = [key] };
            Velmora.Engine.Application.PersistentDataPath = Directory.CreateTempSubdirectory("velmora-trust-").FullName;
        }

        public void Dispose()
        {
            // Deletes through the property while it still names the scratch folder. Restoring the
            // path first would delete the earlier data folder instead.
            Directory.Delete(Velmora.Engine.Application.PersistentDataPath, recursive: true);
            Velmora.Engine.Application.PersistentDataPath = _data;
            TrustSettings.Current = _before;
        }
    }
}
