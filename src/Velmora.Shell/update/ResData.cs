using System.Text.Json.Serialization;

namespace Res;

/// <summary>One file of a file list, keyed by <see cref="ResName"/>; members are written in this order.</summary>
public sealed class ResData
{
    private string _resName = string.Empty;
    private string _resZipName = string.Empty;
    private string _resMD5 = string.Empty;
    private string _resVer = string.Empty;
    private int _packageIndex;
    private ResUpdateState _resState;
    private long _resZipSize;
    private long _resSize;
    private string _resPath = string.Empty;
    private string _resZipPath = string.Empty;

    /// <summary>The name relative to the bundle data folder and to the package bundle folder.</summary>
    [JsonPropertyName("_resName"), JsonPropertyOrder(0)]
    public string ResName { get => _resName; set => _resName = value; }

    /// <summary>The name on the server and of the download in the update cache.</summary>
    [JsonPropertyName("_resZipName"), JsonPropertyOrder(1)]
    public string ResZipName { get => _resZipName; set => _resZipName = value; }

    /// <summary>32 lower-case hexadecimal digits.</summary>
    [JsonPropertyName("_resMD5"), JsonPropertyOrder(2)]
    public string ResMD5 { get => _resMD5; set => _resMD5 = value; }

    [JsonPropertyName("_resVer"), JsonPropertyOrder(3)]
    public string ResVer { get => _resVer; set => _resVer = value; }

    [JsonPropertyName("_packageIndex"), JsonPropertyOrder(4)]
    public int PackageIndex { get => _packageIndex; set => _packageIndex = value; }

    [JsonPropertyName("_resState"), JsonPropertyOrder(5)]
    public ResUpdateState ResState { get => _resState; set => _resState = value; }

    /// <summary>Bytes to download.</summary>
    [JsonPropertyName("_resZipSize"), JsonPropertyOrder(6)]
    public long ResZipSize { get => _resZipSize; set => _resZipSize = value; }

    [JsonPropertyName("_resSize"), JsonPropertyOrder(7)]
    public long ResSize { get => _resSize; set => _resSize = value; }

    /// <summary>The server folder, under the server base URL, that holds the file.</summary>
    [JsonPropertyName("_resPath"), JsonPropertyOrder(8)]
    public string ResPath { get => _resPath; set => _resPath = value; }

    [JsonPropertyName("_resZipPath"), JsonPropertyOrder(9)]
    public string ResZipPath { get => _resZipPath; set => _resZipPath = value; }
}
