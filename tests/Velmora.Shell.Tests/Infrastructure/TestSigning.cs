using Res;
using Res.Trust;
using Velmora.Pack.Signing;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>
/// The signing key of the test run, which every test trusts unless it says otherwise: the test package's
/// and the update sets' lists are signed with it, as the packer signs them.
/// </summary>
internal static class TestSigning
{
    /// <summary>When the test signatures expire unless a test says otherwise.</summary>
    public static readonly DateTimeOffset Expires = new(2099, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static SigningKey Key { get; } = SigningKey.Create();

    /// <summary>The trust of a test: the test key, with signed content required.</summary>
    public static TrustSettings Default => new() { TrustedKeys = [Key.PublicKey] };

    /// <summary>The signature file of a file list, over the files it names.</summary>
    public static byte[] SignList(byte[] listBytes, FilesData list, IReadOnlyDictionary<string, byte[]> files, SigningKey? key = null, DateTimeOffset? expires = null) =>
        ListSigner.Sign(ResDefine.FilesDataName, listBytes, list.AppVersion.ToString(),
            list.resDataList.Select(r => KeyValuePair.Create(r.ResName, files[r.ResName])), expires ?? Expires, key ?? Key);

    /// <summary>The signature file of a load manager's index, over the files it names (by their names under "res/adr/").</summary>
    public static byte[] SignIndex(byte[] indexBytes, int version, IReadOnlyDictionary<string, byte[]> files, SigningKey? key = null) =>
        ListSigner.Sign(LoadManager.INDEX_FILE, indexBytes, version.ToString(System.Globalization.CultureInfo.InvariantCulture), files, Expires, key ?? Key);

    /// <summary>Trusts <paramref name="trust"/> until disposed.</summary>
    public static IDisposable Use(TrustSettings trust)
    {
        var before = TrustSettings.Current;
        TrustSettings.Current = trust;
        return new Restore(() => TrustSettings.Current = before);
    }

    private sealed class Restore(Action restore) : IDisposable
    {
        public void Dispose() => restore();
    }
}
