using System.Globalization;
using System.IO.Compression;
using System.Text;
using Velmora.Engine;
using Velmora.Pack;

namespace Velmora.DevServer.Protocol;

/// <summary>
/// The demo protocol as the table "Protocol.csv" of the csv bundle defines it; the demo scripts read the
/// same table. Columns: c0 the message id (ascending), c1 the name, c2 the direction ("up" client to
/// server, "down" server to client, "struct" a layout that messages nest), c3 the fields in wire order
/// ("name:type;name:type", empty for none), c4 a note. Types: byte, bool, short, int, long, float,
/// double, string, BattleResult, a struct's name, and any of these followed by "[]" for a list.
/// </summary>
public sealed class ProtocolTable
{
    public const string AssetName = "Protocol";
    public const string FileName = AssetName + ".csv";

    private const int IdColumn = 0;
    private const int NameColumn = 1;
    private const int DirectionColumn = 2;
    private const int FieldsColumn = 3;

    private static readonly Dictionary<string, ProtocolDirection> s_directions = new(StringComparer.Ordinal)
    {
        ["up"] = ProtocolDirection.Up,
        ["down"] = ProtocolDirection.Down,
        ["struct"] = ProtocolDirection.Struct,
    };

    private readonly Dictionary<int, ProtocolLayout> _byId = [];
    private readonly Dictionary<string, ProtocolLayout> _byName = new(StringComparer.Ordinal);

    private ProtocolTable(IReadOnlyList<ProtocolLayout> layouts)
    {
        Layouts = layouts;
        foreach (var layout in layouts)
        {
            _byId[layout.Id] = layout;
            _byName[layout.Name] = layout;
        }
    }

    /// <summary>Every row, in table order.</summary>
    public IReadOnlyList<ProtocolLayout> Layouts { get; }

    /// <summary>The row named <paramref name="name"/>; an unknown name throws.</summary>
    public ProtocolLayout this[string name] =>
        _byName.TryGetValue(name, out var layout) ? layout : throw new ProtocolException($"the protocol table has no row '{name}'");

    /// <summary>The message (not struct) with this id, or null.</summary>
    public ProtocolLayout? FindMessage(int id) =>
        _byId.TryGetValue(id, out var layout) && layout.Direction != ProtocolDirection.Struct ? layout : null;

    /// <summary>Reads the table from its CSV text, parsed as the client parses game tables.</summary>
    public static ProtocolTable Parse(string csvText)
    {
        var table = CsvTable.GetAssetLoadCsv(csvText);
        if (table.Columns.Count <= FieldsColumn)
            throw new ProtocolException($"{FileName}: the header has {table.Columns.Count} columns; the table needs id, name, direction and fields");
        var layouts = new List<ProtocolLayout>();
        var fieldTexts = new List<string>();
        foreach (var row in table.Rows)
        {
            var line = $"{FileName} row {row.Index + 1}";
            if (!int.TryParse(row[IdColumn], NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id is < 1 or > short.MaxValue)
                throw new ProtocolException($"{line}: the id '{row[IdColumn]}' is not a whole number from 1 to {short.MaxValue}");
            if (layouts.Count > 0 && id <= layouts[^1].Id)
                throw new ProtocolException($"{line}: id {id} comes after id {layouts[^1].Id}; ids ascend");
            var name = row[NameColumn] ?? string.Empty;
            if (!IsName(name) || layouts.Exists(l => l.Name == name))
                throw new ProtocolException($"{line}: '{name}' is not a new name of letters, digits and '_'");
            if (!s_directions.TryGetValue(row[DirectionColumn] ?? string.Empty, out var direction))
                throw new ProtocolException($"{line}: the direction '{row[DirectionColumn]}' is not up, down or struct");
            layouts.Add(new ProtocolLayout(id, name, direction));
            fieldTexts.Add(row[FieldsColumn] ?? string.Empty);
        }
        // fields may name structs of any row, so they are read once every row is known
        var byName = layouts.ToDictionary(l => l.Name, StringComparer.Ordinal);
        for (int i = 0; i < layouts.Count; i++)
            AddFields(layouts[i], fieldTexts[i], name => byName.GetValueOrDefault(name));
        return new ProtocolTable(layouts);
    }

    public static ProtocolTable LoadFile(string csvPath) => Parse(ReadText(File.OpenRead(csvPath)));

    /// <summary>
    /// Reads the table from content sources ("csv/Protocol.csv") or from the packer's output folder (the
    /// csv bundle in "AssetsBundles/").
    /// </summary>
    public static ProtocolTable LoadFromContent(string folder)
    {
        var source = Path.Combine(folder, PackLayout.CsvSource, FileName);
        if (File.Exists(source))
            return LoadFile(source);
        var bundle = Path.Combine(folder, PackLayout.BundleFolder, PackLayout.BundleFileName(PackLayout.CsvBundleName));
        if (File.Exists(bundle))
            return LoadFromCsvBundle(File.ReadAllBytes(bundle));
        throw new FileNotFoundException($"{folder} holds neither content sources with {PackLayout.CsvSource}/{FileName} nor a pack with the csv bundle");
    }

    /// <summary>Reads the table from the csv bundle inside an installed package.</summary>
    public static ProtocolTable LoadFromPackage(string packagePath)
    {
        using var package = ZipFile.OpenRead(packagePath);
        var entryName = PackLayout.PackageBundleFolder + PackLayout.BundleFileName(PackLayout.CsvBundleName);
        var entry = package.GetEntry(entryName) ?? throw new FileNotFoundException($"{packagePath} has no {entryName}");
        using var stream = entry.Open();
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return LoadFromCsvBundle(bytes.ToArray());
    }

    /// <summary>Reads the table asset from the bytes of a csv bundle, found through the bundle's index.</summary>
    public static ProtocolTable LoadFromCsvBundle(byte[] bundle)
    {
        using var archive = new ZipArchive(new MemoryStream(bundle, writable: false), ZipArchiveMode.Read);
        var indexEntry = archive.GetEntry(BundleIndex.EntryName) ?? throw new InvalidDataException($"the csv bundle has no {BundleIndex.EntryName}");
        BundleIndex index;
        using (var indexStream = new MemoryStream())
        {
            using (var stream = indexEntry.Open())
                stream.CopyTo(indexStream);
            index = BundleIndex.Parse(indexStream.ToArray());
        }
        var asset = index.Assets.FirstOrDefault(a => a.Name == AssetName && a.Kind == AssetKind.TextAsset)
            ?? throw new FileNotFoundException($"the csv bundle has no text asset {AssetName}");
        var entry = archive.GetEntry(asset.Entry) ?? throw new InvalidDataException($"the csv bundle lacks its entry {asset.Entry}");
        return Parse(ReadText(entry.Open()));
    }

    private static void AddFields(ProtocolLayout layout, string text, Func<string, ProtocolLayout?> findLayout)
    {
        if (text.Length == 0)
            return;
        foreach (var part in text.Split(';'))
        {
            var colon = part.IndexOf(':', StringComparison.Ordinal);
            var name = colon < 0 ? part : part[..colon];
            if (colon < 0 || !IsName(name) || layout.Fields.Any(f => f.Name == name))
                throw new ProtocolException($"{FileName} {layout}: '{part}' is not a new field written name:type");
            try
            {
                layout.Add(new ProtocolField(name, ProtocolFieldType.Parse(part[(colon + 1)..], findLayout)));
            }
            catch (FormatException e)
            {
                throw new ProtocolException($"{FileName} {layout} field {name}: {e.Message}", e);
            }
        }
    }

    private static bool IsName(string text) =>
        text.Length > 0 && !char.IsAsciiDigit(text[0]) && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    private static string ReadText(Stream stream)
    {
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
