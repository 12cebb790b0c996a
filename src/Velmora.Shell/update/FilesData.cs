using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Res;

/// <summary>
/// One file list ("Files.txt"): the versions it was made for and reached, and its records in file order,
/// indexed by name. The same format serves the package's, the local, the server's and the resume list.
/// </summary>
public sealed class FilesData
{
    /// <summary>The local list's encoding.</summary>
    public static readonly Encoding Utf8WithoutBom = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The resume list's encoding: UTF-16 little-endian with a byte-order mark.</summary>
    public static readonly Encoding Utf16WithBom = new UnicodeEncoding(bigEndian: false, byteOrderMark: true);

    /// <summary>Never set: the index is rebuilt on demand instead.</summary>
    public bool isInit;

    [JsonInclude, JsonPropertyOrder(0), JsonRequired]
    public AppVersion appVersion = new(1, 1, 1);

    [JsonInclude, JsonPropertyOrder(1), JsonRequired]
    public AppVersion appNewVersion = new(1, 1, 1);

    [JsonInclude, JsonPropertyOrder(2), JsonRequired]
    public List<ResData> resDataList = [];

    /// <summary>The records of <see cref="resDataList"/> by name (the same objects).</summary>
    public Dictionary<string, ResData> ResDataMap = new(StringComparer.Ordinal);

    [JsonIgnore]
    public AppVersion AppVersion => appVersion;

    [JsonIgnore]
    public AppVersion AppNewVersion
    {
        get => appNewVersion;
        set => appNewVersion = value;
    }

    /// <summary>The record of that name, or null; the index is rebuilt first.</summary>
    [JsonIgnore]
    public ResData? this[string resName]
    {
        get
        {
            OnAfterDeserialize();
            return ResDataMap.GetValueOrDefault(resName);
        }
    }

    /// <summary>Both versions become the one given object.</summary>
    public void InitData(AppVersion appVersion, List<ResData> resDataList)
    {
        this.appVersion = appVersion;
        appNewVersion = appVersion;
        this.resDataList = resDataList;
    }

    /// <summary>Rebuilds the index from the records; two records of one name throw <see cref="InvalidDataException"/>.</summary>
    public void OnAfterDeserialize()
    {
        ResDataMap.Clear();
        foreach (var resData in resDataList)
        {
            if (!ResDataMap.TryAdd(resData.ResName, resData))
                throw new InvalidDataException($"The file list names \"{resData.ResName}\" twice.");
        }
    }

    /// <summary>Appends the record unless one of its name is present; nothing is replaced.</summary>
    public void AddResData(ResData resData)
    {
        OnAfterDeserialize();
        if (!ResDataMap.TryAdd(resData.ResName, resData))
            return;
        resDataList.Add(resData);
    }

    /// <summary>
    /// Parses and indexes a list. Text that is not a file list, or names a file twice, throws
    /// <see cref="InvalidDataException"/> carrying the reason.
    /// </summary>
    public static FilesData Parse(string json)
    {
        FilesData? data;
        try
        {
            data = JsonSerializer.Deserialize(json, FilesDataJsonContext.Default.FilesData);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
        if (data is null)
            throw new InvalidDataException("The text holds no file list.");
        data.OnAfterDeserialize();
        return data;
    }

    /// <summary>The text of a list's bytes: decoded by their byte-order mark, as UTF-8 without one.</summary>
    public static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The text of a list file, decoded as <see cref="DecodeText"/> does.</summary>
    public static string ReadText(string path) => File.ReadAllText(path, Encoding.UTF8);

    /// <summary>The list as indented JSON.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, FilesDataJsonContext.Default.FilesData);

    /// <summary>
    /// Writes the list to <paramref name="path"/> in <paramref name="encoding"/> (<see cref="Utf8WithoutBom"/>
    /// or <see cref="Utf16WithBom"/>), replacing the old list in one step: an interrupted write leaves it whole.
    /// </summary>
    public void Save(string path, Encoding encoding) => AtomicFile.WriteAllText(path, ToJson(), encoding);
}
