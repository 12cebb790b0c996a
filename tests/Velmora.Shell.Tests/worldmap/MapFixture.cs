using System.Globalization;
using System.Text;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.WorldMap;

/// <summary>Small stand-ins for the demo map's layout and tables, installed over the demo package's art.</summary>
internal static class MapFixture
{
    public const int Columns = WorldMapPosUtil.MAP_COLUMNS;
    public const int Rows = MapTileWindow.DRAW_LAST_ROW + 1;

    /// <summary>Five tile values: 1 plain grass, 2 a city site (replace type 1), 3 a field (replace type 8), 4 forest, 5 lifted by 0.25.</summary>
    public const string TileTable =
        "id,tileType,tileImg,hOffset,name,replaceType\r\n" +
        "1,1,tile_grass_1,0,grass,0\r\n" +
        "2,7,tile_city_site,0,city site,1\r\n" +
        "3,1,tile_grass_2,0,field,8\r\n" +
        "3,1,tile_grass_3,0,a second row of an id is ignored,0\r\n" +
        "4,2,tile_forest_1,0,forest,0\r\n" +
        "5,1,tile_hills_1,0.25,hills,0\r\n";

    public const string AnimationTable =
        "id,templateName,boundleName,name\r\n" +
        "1001,NpcBarbarian,bigmapnpc,barbarian\r\n" +
        ",NpcWolfPack,bigmapnpc,a line without an id is skipped\r\n" +
        "2001,CityShield,bigmapeffect,shield\r\n";

    /// <summary>A full grid of one value, with some cells set otherwise.</summary>
    public static int[] Grid(int value = 1, params (int Tx, int Ty, int Value)[] cells)
    {
        var data = Enumerable.Repeat(value, Columns * Rows).ToArray();
        foreach (var (tx, ty, v) in cells)
            data[tx + ty * Columns] = v;
        return data;
    }

    /// <summary>The layout as the Tiled map editor writes it; <paramref name="data"/> none leaves the layers out.</summary>
    public static string Layout(int[]? data, int width = Columns, int height = Rows)
    {
        var text = new StringBuilder();
        text.Append("{\"height\":").Append(height).Append(",\"width\":").Append(width).Append(",\"orientation\":\"staggered\"");
        if (data is not null)
        {
            text.Append(",\"layers\":[{\"id\":1,\"name\":\"terrain\",\"type\":\"tilelayer\",\"opacity\":1,\"visible\":true,\"x\":0,\"y\":0,")
                .Append("\"width\":").Append(width).Append(",\"height\":").Append(height).Append(",\"data\":[");
            for (int i = 0; i < data.Length; i++)
                text.Append(i == 0 ? "" : ",").Append(data[i].ToString(CultureInfo.InvariantCulture));
            text.Append("]}]");
        }
        return text.Append('}').ToString();
    }

    /// <summary>The demo package with this layout and these tables in place of the demo's.</summary>
    public static TestPackage Package(string layout, string tileTable = TileTable, string animationTable = AnimationTable) =>
        DemoMapContent.Package()
            .Add("json.assetbundle", TestBundles.Text("json.assetbundle", ("10002", layout)))
            .Add("csv.assetbundle", TestBundles.Text("csv.assetbundle",
                (WorldMapManager.TileConfigFile, tileTable), (WorldMapManager.AnimationConfigFile, animationTable)));
}
