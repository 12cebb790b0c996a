using System.Globalization;
using System.Text.Json.Serialization;

namespace Res;

/// <summary>A three-part version "main.sub.data"; a different main part needs a new app package.</summary>
public sealed class AppVersion
{
    private const int DefaultPart = 1;

    private readonly int _mainVersion = DefaultPart;
    private readonly int _subVersion = DefaultPart;
    private readonly int _dataVersion = DefaultPart;

    /// <summary>
    /// Three "."-separated decimal parts; any other number of parts leaves 1.1.1. Three parts that are not
    /// all integers throw <see cref="FormatException"/>.
    /// </summary>
    public AppVersion(string verStr)
    {
        var parts = verStr.Split('.');
        if (parts.Length != 3)
            return;
        _mainVersion = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        _subVersion = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        _dataVersion = int.Parse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    [JsonConstructor]
    public AppVersion(int mainVersion, int subVersion, int dataVersion)
    {
        _mainVersion = mainVersion;
        _subVersion = subVersion;
        _dataVersion = dataVersion;
    }

    [JsonPropertyName("_mainVersion"), JsonPropertyOrder(0)]
    public int MainVersion => _mainVersion;

    [JsonPropertyName("_subVersion"), JsonPropertyOrder(1)]
    public int SubVersion => _subVersion;

    [JsonPropertyName("_dataVersion"), JsonPropertyOrder(2)]
    public int DataVersion => _dataVersion;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", _mainVersion, _subVersion, _dataVersion);

    /// <summary>0 when equal; otherwise the first differing part (main, sub, data) decides: 1 when this one is larger, -1 when smaller.</summary>
    public int CompareTo(AppVersion other)
    {
        if (_mainVersion != other._mainVersion)
            return _mainVersion > other._mainVersion ? 1 : -1;
        if (_subVersion != other._subVersion)
            return _subVersion > other._subVersion ? 1 : -1;
        if (_dataVersion != other._dataVersion)
            return _dataVersion > other._dataVersion ? 1 : -1;
        return 0;
    }

    /// <summary>Same main part, and neither the sub nor the data part of <paramref name="newVersion"/> lower.</summary>
    public bool CanUpdateTo(AppVersion newVersion) =>
        _mainVersion == newVersion._mainVersion
        && newVersion._subVersion >= _subVersion
        && newVersion._dataVersion >= _dataVersion;

    /// <summary>Any one part of <paramref name="newVersion"/>, each taken by itself, lower than this version's.</summary>
    public bool IsHighVersionTo(AppVersion newVersion) =>
        newVersion._mainVersion < _mainVersion
        || newVersion._subVersion < _subVersion
        || newVersion._dataVersion < _dataVersion;
}
