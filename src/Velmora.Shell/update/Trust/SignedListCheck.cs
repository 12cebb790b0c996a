using System.Collections;
using Velmora.Engine;

namespace Res.Trust;

/// <summary>
/// The check of a list fetched already, as a routine: fetches its signature file from beside it (and, for a
/// key the client does not trust yet, the key file beside it, which a trusted key may have signed to
/// introduce it), then checks the list against the signature. Every file is fetched within the size cap
/// for lists. Ends with <see cref="Result"/>, or with <see cref="Refusal"/> saying what was refused and why,
/// for the caller to log and show.
/// </summary>
public sealed class SignedListCheck
{
    private const int NotFound = 404;

    /// <summary>The list as checked; null when it was refused.</summary>
    public SignedList? Result { get; private set; }

    /// <summary>Why the list was refused; null when it passed.</summary>
    public string? Refusal { get; private set; }

    /// <summary>A request within the cap for list files and the HTTP time-out.</summary>
    public static WebRequest ListRequest(string url)
    {
        var request = WebRequest.Get(url);
        request.TimeoutSeconds = NetSettings.Current.HttpTimeoutSeconds;
        request.MaxBytes = TrustSettings.Current.MaxListBytes;
        return request;
    }

    /// <param name="listUrl">where the list came from; its signature and key files are beside it</param>
    /// <param name="listName">the list's file name ("Files.txt", "index.dat")</param>
    /// <param name="version">the version the list gives</param>
    /// <param name="names">every file the list names</param>
    public IEnumerator Run(string listUrl, string listName, byte[] listBytes, string version, IReadOnlyCollection<string> names)
    {
        var ring = TrustedKeyRing.Load();
        var signatureUrl = SignatureFile.Of(listUrl);
        var fetch = ListRequest(signatureUrl).Send();
        yield return fetch;
        byte[]? signature = null;
        if (fetch.Error is { } error && fetch.ResponseCode != NotFound)
        {
            Refuse($"the signature file {signatureUrl} cannot be had ({error}), so {listUrl} cannot be verified");
            yield break;
        }
        if (fetch.Error is null)
            signature = fetch.Bytes;
        if (signature is not null && KeyIdOf(signature, signatureUrl) is { } keyId && ring.Find(keyId) is null && !ring.IsRetired(keyId))
        {
            var keyFileUrl = SignatureFile.KeyFileBeside(listUrl);
            var keyFile = ListRequest(keyFileUrl).Send();
            yield return keyFile;
            if (keyFile.Error is null)
            {
                try
                {
                    var rotation = ring.Accept(keyFile.Bytes, keyFileUrl);
                    Log.Warning("{0}: the trusted key {1} introduces the keys {2}{3}", keyFileUrl, rotation.KeyId, string.Join(", ", rotation.Introduces),
                        rotation.Retires.Count == 0 ? string.Empty : " and retires " + string.Join(", ", rotation.Retires));
                }
                catch (ContentRefusedException e)
                {
                    Refuse(e.Message);
                    yield break;
                }
            }
        }
        try
        {
            Result = ListVerification.Verify(listUrl, listName, listBytes, version, names, signature, ring, TrustSettings.Current.Clock.GetUtcNow());
        }
        catch (ContentRefusedException e)
        {
            Refuse(e.Message);
        }
    }

    /// <summary>The id of the key the signature file says signed it, or null when the file cannot say (the check then refuses it).</summary>
    private static string? KeyIdOf(byte[] signature, string source)
    {
        try
        {
            return ListStatement.Parse(SignedEnvelope.Parse(signature, source).Signed, source).KeyId;
        }
        catch (ContentRefusedException)
        {
            return null;
        }
    }

    private void Refuse(string why) => Refusal = why;
}
