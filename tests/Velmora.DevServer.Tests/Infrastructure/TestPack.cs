namespace Velmora.DevServer.Tests.Infrastructure;

/// <summary>
/// A packer's output folder as far as the HTTP services read it: an update set "update/Android/5.0.301/"
/// with a file list and a 100-byte file whose byte i is i.
/// </summary>
internal sealed class TestPack : IDisposable
{
    public const string Version = "5.0.301";
    public const string DataFile = "data.bin";
    public const string ListFile = "Files.txt";

    private readonly TempFolder _folder = new();

    public TestPack()
    {
        Data = Enumerable.Range(0, 100).Select(i => (byte)i).ToArray();
        _folder.Write($"update/Android/{Version}/{DataFile}", Data);
        _folder.Write($"update/Android/{Version}/{ListFile}", "{\"appVersion\":\"5.0.301\"}"u8.ToArray());
        _folder.Write("content.stamp", "outside the update set"u8.ToArray());
    }

    public string OutDir => _folder.Path;

    public byte[] Data { get; }

    public static string UrlPath(string file) => $"/Android/{Version}/{file}";

    public void Dispose() => _folder.Dispose();
}
