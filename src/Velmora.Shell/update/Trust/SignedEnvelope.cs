using System.Text;
using System.Text.Json;

namespace Res.Trust;

/// <summary>
/// A signed file (a list's signature file, a key file): a JSON object whose "signed" member is the statement
/// the signature covers, byte for byte as it stands in the file, whose "signature" member is the Ed25519
/// signature of those bytes in Base64, and whose optional "files" member is a table the statement names by
/// digest. Each member appears once; a file that is not such an object is refused.
/// </summary>
public sealed class SignedEnvelope
{
    public const int SignatureLength = 64;
    private const string SignedMember = "signed";
    private const string SignatureMember = "signature";
    private const string FilesMember = "files";

    private SignedEnvelope(ReadOnlyMemory<byte> signed, byte[] signature, ReadOnlyMemory<byte>? files)
    {
        Signed = signed;
        Signature = signature;
        Files = files;
    }

    /// <summary>The statement's exact bytes, from its "{" to its "}".</summary>
    public ReadOnlyMemory<byte> Signed { get; }

    public byte[] Signature { get; }

    /// <summary>The exact bytes of the "files" table, when the file has one.</summary>
    public ReadOnlyMemory<byte>? Files { get; }

    /// <summary>Reads a signed file; anything else throws <see cref="ContentRefusedException"/> saying what is wrong with it.</summary>
    public static SignedEnvelope Parse(ReadOnlyMemory<byte> bytes, string source)
    {
        ReadOnlyMemory<byte>? signed = null, files = null;
        byte[]? signature = null;
        try
        {
            var reader = new Utf8JsonReader(bytes.Span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw Refuse(source, "it is not a JSON object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case SignedMember:
                        signed = Once(signed, source, name) ?? ObjectBytes(ref reader, bytes, source, name);
                        break;
                    case FilesMember:
                        files = Once(files, source, name) ?? ObjectBytes(ref reader, bytes, source, name);
                        break;
                    case SignatureMember:
                        if (signature is not null)
                            throw Refuse(source, $"it has two \"{name}\" members");
                        signature = SignatureBytes(ref reader, source);
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
                throw Refuse(source, "it has more than one JSON value");
        }
        catch (JsonException e)
        {
            throw Refuse(source, $"it is not JSON ({e.Message})");
        }
        if (signed is null)
            throw Refuse(source, "it has no \"signed\" statement");
        if (signature is null)
            throw Refuse(source, "it has no \"signature\"");
        return new SignedEnvelope(signed.Value, signature, files);
    }

    /// <summary>The file's bytes: the statement as given, its signature, and the table when there is one.</summary>
    public static byte[] Write(ReadOnlySpan<byte> signed, ReadOnlySpan<byte> signature, ReadOnlySpan<byte> files = default)
    {
        using var stream = new MemoryStream();
        stream.Write("{\n  \"signed\": "u8);
        stream.Write(signed);
        stream.Write(",\n  \"signature\": \""u8);
        stream.Write(Encoding.ASCII.GetBytes(Convert.ToBase64String(signature)));
        stream.Write("\""u8);
        if (!files.IsEmpty)
        {
            stream.Write(",\n  \"files\": "u8);
            stream.Write(files);
        }
        stream.Write("\n}\n"u8);
        return stream.ToArray();
    }

    private static ReadOnlyMemory<byte>? Once(ReadOnlyMemory<byte>? seen, string source, string? name) =>
        seen is null ? null : throw Refuse(source, $"it has two \"{name}\" members");

    private static ReadOnlyMemory<byte> ObjectBytes(ref Utf8JsonReader reader, ReadOnlyMemory<byte> bytes, string source, string? name)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw Refuse(source, $"its \"{name}\" member is not an object");
        int start = (int)reader.TokenStartIndex;
        reader.Skip();
        return bytes[start..(int)reader.BytesConsumed];
    }

    private static byte[] SignatureBytes(ref Utf8JsonReader reader, string source)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw Refuse(source, "its \"signature\" is not text");
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(reader.GetString()!);
        }
        catch (FormatException)
        {
            throw Refuse(source, "its \"signature\" is not Base64");
        }
        return signature.Length == SignatureLength
            ? signature
            : throw Refuse(source, $"its \"signature\" is {signature.Length} bytes, not {SignatureLength}");
    }

    private static ContentRefusedException Refuse(string source, string why) => new($"{source} is no signed file: {why}");
}
