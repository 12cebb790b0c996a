namespace Res.Trust;

/// <summary>
/// What content the client trusts. The executable fills it from its settings before the start scene
/// loads; tests set their own.
/// </summary>
public sealed class TrustSettings
{
    public const long DefaultMaxListBytes = 16L * 1024 * 1024;

    public static TrustSettings Current { get; set; } = new();

    /// <summary>Lists must carry a signature of a trusted key; off only when set so, for servers not signed yet.</summary>
    public bool RequireSignedContent { get; init; } = true;

    /// <summary>The keys given by the settings and built into the client; rotations add to them in the data folder.</summary>
    public IReadOnlyList<ContentKey> TrustedKeys { get; init; } = [];

    /// <summary>The most bytes a list file (a file list, an index, a signature or key file) may have; a larger one is refused unread.</summary>
    public long MaxListBytes { get; init; } = DefaultMaxListBytes;

    /// <summary>The clock expiry times are read against.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
