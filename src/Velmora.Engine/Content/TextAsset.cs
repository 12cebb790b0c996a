namespace Velmora.Engine;

/// <summary>Text or binary data kept exactly as packed: scripts, tables, settings.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes) : base(name) => _bytes = bytes;

    /// <summary>A copy of the bytes; callers may change it freely.</summary>
    public byte[] Bytes => (byte[])_bytes.Clone();

    public int Length => _bytes.Length;

    /// <summary>The bytes as text: UTF-8, or the encoding a byte-order mark names (the mark itself left out).</summary>
    public string Text => _text ??= Decode(_bytes);

    private static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
