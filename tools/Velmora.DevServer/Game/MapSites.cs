using System.Globalization;

namespace Velmora.DevServer.Game;

/// <summary>
/// The city and wonder sites of the demo map's layout, as its generator lists them (tools/mapgen/sites.txt,
/// built into this assembly): the only tiles where the map draws a settlement's ground.
/// </summary>
internal sealed class MapSites
{
    private const string ResourceName = "Velmora.DevServer.sites.txt";

    private MapSites(IReadOnlyList<int> wonders, IReadOnlyList<int> cities)
    {
        Wonders = wonders;
        Cities = cities;
    }

    /// <summary>Wonder sites in the list's order; the first is the realm's capital.</summary>
    public IReadOnlyList<int> Wonders { get; }

    /// <summary>City sites, the nearest to the capital first.</summary>
    public IReadOnlyList<int> Cities { get; }

    public static MapSites Demo { get; } = Load();

    /// <summary>Reads "kind,tx,ty" lines ("#" starts a comment); a site the scripts' ids cannot name is an error.</summary>
    public static MapSites Parse(TextReader reader)
    {
        var wonders = new List<int>();
        var cities = new List<(int Tx, int Ty)>();
        int lineNumber = 0;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var cells = line.Split(',');
            if (cells.Length != 3
                || !int.TryParse(cells[1], NumberStyles.None, CultureInfo.InvariantCulture, out int tx)
                || !int.TryParse(cells[2], NumberStyles.None, CultureInfo.InvariantCulture, out int ty)
                || tx >= TileId.Columns || ty >= TileId.Rows)
                throw new InvalidDataException($"map sites, line {lineNumber}: '{line}' is not kind,tx,ty on the map");
            switch (cells[0])
            {
                case "wonder":
                    wonders.Add(TileId.Of(tx, ty));
                    break;
                case "city":
                    cities.Add((tx, ty));
                    break;
                default:
                    throw new InvalidDataException($"map sites, line {lineNumber}: unknown kind '{cells[0]}'");
            }
        }
        if (wonders.Count == 0 || cities.Count == 0)
            throw new InvalidDataException("map sites: the list needs a wonder and cities");
        var (capitalX, capitalY) = TileId.Position(wonders[0]);
        var nearestFirst = cities
            .OrderBy(c => Distance(c.Tx, c.Ty, capitalX, capitalY))
            .ThenBy(c => TileId.Of(c.Tx, c.Ty))
            .Select(c => TileId.Of(c.Tx, c.Ty))
            .ToList();
        return new MapSites(wonders, nearestFirst);
    }

    // on the map plane: tiles are two units wide and half a unit high, odd rows shifted by one
    private static double Distance(int tx, int ty, int x, int y)
    {
        double dx = 2 * tx + (ty & 1) - (2 * x + (y & 1));
        double dy = 0.5 * (ty - y);
        return Math.Sqrt(dx * dx + dy * dy);
    }

    private static MapSites Load()
    {
        using var stream = typeof(MapSites).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the map sites {ResourceName} are not built in");
        using var reader = new StreamReader(stream);
        return Parse(reader);
    }
}
