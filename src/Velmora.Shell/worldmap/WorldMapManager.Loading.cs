using System.Globalization;
using System.Text;

public sealed partial class WorldMapManager
{
    private const int MaxReportedValues = 8;
    // tile values up to this are looked up in an array; larger ones (a layout may use any) in the dictionary
    private const int MaxDirectValue = 4096;

    /// <summary>"BigMapTileConfig1.csv": the header skipped, cells split at commas; the first line of an id wins.</summary>
    private void LoadTileConfig()
    {
        tileConfigDic.Clear();
        foreach (var row in TableLines(TileConfigFile))
        {
            if (!TryInt(row, 0, out int id))
                continue;
            if (tileConfigDic.ContainsKey(id))
                continue;
            tileConfigDic[id] = new TileConfigData
            {
                id = id,
                tileType = IntOr0(row, 1),
                tileImg = row.Length > 2 ? row[2] : string.Empty,
                hOffset = row.Length > 3 && float.TryParse(row[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float shift) ? shift : 0f,
                replaceType = IntOr0(row, 5),
            };
        }
        configByValue = new TileConfigData?[Math.Clamp(tileConfigDic.Count == 0 ? 0 : tileConfigDic.Keys.Max() + 1, 0, MaxDirectValue)];
        foreach (var (value, config) in tileConfigDic)
        {
            if ((uint)value < (uint)configByValue.Length)
                configByValue[value] = config;
        }
    }

    /// <summary>"FrameAnimationConfig.csv": lines with an empty id are skipped; the first line of an id wins.</summary>
    private void LoadAnimationConfig()
    {
        animationConfigDic.Clear();
        reportedAnimations.Clear();
        foreach (var row in TableLines(AnimationConfigFile))
        {
            if (row[0].Length == 0 || !TryInt(row, 0, out int id) || animationConfigDic.ContainsKey(id))
                continue;
            animationConfigDic[id] = new AnimationData
            {
                animationID = id,
                templateName = row.Length > 1 ? row[1] : string.Empty,
                boundleName = row.Length > 2 ? row[2] : string.Empty,
            };
        }
    }

    /// <summary>
    /// The first layer of the layout, checked once: a layout without layers, with fewer cells than the grid
    /// or with tile values the tile table lacks is reported, and the cells it cannot fill draw nothing.
    /// </summary>
    private void LoadLayout(MapData? map)
    {
        cells = [];
        if (map is null)
            return;
        if (map.layers is not { Count: > 0 } layers || layers[0] is null)
        {
            Log.Error("WorldMapManager: layout {0} has no layers; the map draws no tiles", MapLayoutName);
            return;
        }
        if (map.width != WorldMapPosUtil.MAP_COLUMNS)
            Log.Warning("WorldMapManager: layout {0} is {1} columns wide; the map reads its cells as {2} columns", MapLayoutName, map.width, WorldMapPosUtil.MAP_COLUMNS);
        var data = layers[0].data ?? [];
        int expected = map.width * map.height;
        if (data.Length < expected || data.Length < MAP_CELLS)
            Log.Error("WorldMapManager: layout {0} layer 0 holds {1} cells, the grid needs {2} ({3} × {4}); the missing cells draw nothing",
                MapLayoutName, data.Length, Math.Max(expected, MAP_CELLS), WorldMapPosUtil.MAP_COLUMNS, DRAW_LAST_ROW + 1);
        cells = data;
        ReportUnconfiguredValues();
    }

    /// <summary>One line naming the tile values (0 = empty cell aside) that the tile table has no row for.</summary>
    private void ReportUnconfiguredValues()
    {
        var missing = new SortedDictionary<int, int>();
        int limit = Math.Min(cells.Length, MAP_CELLS);
        for (int i = 0; i < limit; i++)
        {
            int value = cells[i];
            if (value != 0 && !tileConfigDic.ContainsKey(value))
                missing[value] = missing.GetValueOrDefault(value) + 1;
        }
        if (missing.Count == 0)
            return;
        var text = new StringBuilder();
        foreach (var (value, count) in missing.Take(MaxReportedValues))
            text.Append(text.Length == 0 ? "" : ", ").Append(value.ToString(CultureInfo.InvariantCulture)).Append(" (").Append(count.ToString(CultureInfo.InvariantCulture)).Append(" cells)");
        if (missing.Count > MaxReportedValues)
            text.Append(", … ").Append((missing.Count - MaxReportedValues).ToString(CultureInfo.InvariantCulture)).Append(" more");
        Log.Warning("WorldMapManager: layout {0} has tile values without a row in {1}, not drawn: {2}", MapLayoutName, TileConfigFile, text.ToString());
    }

    /// <summary>The table's lines after the header, each split at commas; nothing when the table is missing.</summary>
    private static IEnumerable<string[]> TableLines(string fileName)
    {
        var lines = CsvTable.GetCsvData(fileName);
        if (lines is null)
        {
            Log.Error("WorldMapManager: no table {0}", fileName);
            yield break;
        }
        for (int i = 1; i < lines.Length; i++)
            yield return lines[i].Split(',');
    }

    private static bool TryInt(string[] cells, int index, out int value)
    {
        value = 0;
        return cells.Length > index && int.TryParse(cells[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private static int IntOr0(string[] cells, int index) => TryInt(cells, index, out int value) ? value : 0;
}
