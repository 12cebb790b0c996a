namespace Velmora.Pack.Signing;

/// <summary>How a pack signs its lists: the key, the time the signatures expire, and a key file to put beside every list.</summary>
public sealed record PackSigning(SigningKey Key, DateTimeOffset Expires, byte[]? KeyFile = null)
{
    /// <summary>How long signatures last unless told otherwise.</summary>
    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromDays(30);
}
