using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Engine;

namespace Res.Trust;

/// <summary>
/// The keys whose signatures the client takes: those of the settings and the build, and those that key
/// files signed by trusted keys introduced, less the keys such files retired. What key files changed is
/// kept in the data folder ("trust/keys.json"), so a rotation holds across starts; a retired key stays
/// refused even when the settings still name it.
/// </summary>
public sealed class TrustedKeyRing
{
    private const string StoreFolder = "trust";
    private const string StoreFile = "keys.json";

    private readonly Dictionary<string, ContentKey> _keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentKey> _introduced = new(StringComparer.Ordinal);
    private readonly HashSet<string> _retired = new(StringComparer.Ordinal);

    private TrustedKeyRing()
    {
    }

    /// <summary>Where the rotations are kept.</summary>
    public static string StorePath => Path.Combine(Application.PersistentDataPath, StoreFolder, StoreFile);

    /// <summary>The ring of the current settings and the rotations kept in the data folder.</summary>
    public static TrustedKeyRing Load()
    {
        var ring = new TrustedKeyRing();
        foreach (var key in TrustSettings.Current.TrustedKeys)
            ring._keys.TryAdd(key.KeyId, key);
        ring.ReadStore();
        return ring;
    }

    /// <summary>The ids of the keys trusted now.</summary>
    public IEnumerable<string> KeyIds => _keys.Keys.Concat(_introduced.Keys).Where(id => !_retired.Contains(id)).Distinct();

    /// <summary>The trusted key of that id, or null for a key unknown or retired.</summary>
    public ContentKey? Find(string keyId)
    {
        if (_retired.Contains(keyId))
            return null;
        return _keys.GetValueOrDefault(keyId) ?? _introduced.GetValueOrDefault(keyId);
    }

    public bool IsRetired(string keyId) => _retired.Contains(keyId);

    /// <summary>
    /// Takes a key file: when a trusted key signed it, its new keys are trusted and the keys it retires are
    /// not, from now on and in later starts. Any other file throws <see cref="ContentRefusedException"/>.
    /// </summary>
    public KeyRotation Accept(ReadOnlyMemory<byte> file, string source)
    {
        var envelope = SignedEnvelope.Parse(file, source);
        var rotation = KeyRotation.Parse(envelope.Signed, source);
        var signer = Find(rotation.KeyId) ?? throw new ContentRefusedException(IsRetired(rotation.KeyId)
            ? $"{source} is signed by the key {rotation.KeyId}, which was retired"
            : $"{source} is signed by the key {rotation.KeyId}, which this client does not trust, so the keys it introduces are not taken");
        if (!signer.Verify(envelope.Signed.Span, envelope.Signature))
            throw new ContentRefusedException($"{source}: its signature is not the key {rotation.KeyId}'s signature of its statement");
        foreach (var key in rotation.Introduces.Where(k => !_retired.Contains(k.KeyId)))
            _introduced[key.KeyId] = key;
        foreach (var id in rotation.Retires)
            _retired.Add(id);
        WriteStore();
        return rotation;
    }

    private void ReadStore()
    {
        if (!File.Exists(StorePath))
            return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(StorePath)) as JsonObject;
            foreach (var entry in root?["introduced"] as JsonArray ?? [])
            {
                var key = ContentKey.Parse((string?)entry?["key"] ?? string.Empty);
                _introduced[key.KeyId] = key;
            }
            foreach (var id in root?["retired"] as JsonArray ?? [])
            {
                if ((string?)id is { } text)
                    _retired.Add(text);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            // a damaged store forgets rotations, not retirements it could still read; the build's keys stay
            Log.Warning("The trusted keys kept in {0} cannot be read, so no rotated key is trusted: {1}", StorePath, e.Message);
        }
    }

    private void WriteStore()
    {
        var root = new JsonObject
        {
            ["introduced"] = new JsonArray(_introduced.Values.Select(k => (JsonNode)new JsonObject { ["keyId"] = k.KeyId, ["key"] = k.RawBase64 }).ToArray()),
            ["retired"] = new JsonArray(_retired.Order(StringComparer.Ordinal).Select(id => (JsonNode)id).ToArray()),
        };
        try
        {
            AtomicFile.WriteAllText(StorePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The key rotation holds for this run only: {0} cannot be written: {1}", StorePath, e.Message);
        }
    }
}
