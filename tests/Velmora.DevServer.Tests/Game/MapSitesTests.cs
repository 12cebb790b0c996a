/*
 * Checks how the list of map sites is parsed and how GameWorld uses it: which tiles units may
 * stand on, that no tile is taken twice, and which lists are refused. The world tests use the
 * repository's real site file with a fixed seed and a fake clock, while the parser tests use short
 * inline lists.
 */
using Microsoft.Extensions.Time.Testing;
using Velmora.DevServer.Game;

namespace Velmora.DevServer.Tests.Game;

public sealed class MapSitesTests
{
    private static readonly string s_sitesFile = Path.Combine(RepositoryFolder(), "tools", "mapgen", "sites.txt");

    [Fact]
    public void Every_unit_stands_on_a_site_of_the_map_the_wonder_on_the_capital_and_players_take_sites_too()
    {
        var sites = MapSites.Parse(new StreamReader(s_sitesFile));
        // No sites are passed in, so the checks below also prove that the world's default sites
        // agree with the file.
        var world = new GameWorld(7, new FakeTimeProvider(DateTimeOffset.UnixEpoch.AddYears(50)));
        var alice = world.Login("Alice");
        var bob = world.Login("Bob");

        var units = world.Units();
        var cities = sites.Cities.ToHashSet();
        Assert.Equal(sites.Wonders[0], Assert.Single(units, u => u.Kind == MapUnitKind.Wonder).Tile);
        Assert.All(units.Where(u => u.Kind != MapUnitKind.Wonder), u => Assert.Contains(u.Tile, cities));
        Assert.Equal(units.Count, units.Select(u => u.Tile).Distinct().Count());
        Assert.NotEqual(alice.CityTile, bob.CityTile);
        Assert.Contains(alice.CityTile, cities);
    }

    [Fact]
    public void Beaten_camps_rise_again_on_free_sites()
    {
        var sites = MapSites.Parse(new StreamReader(s_sitesFile));
        var world = new GameWorld(3, new FakeTimeProvider(DateTimeOffset.UnixEpoch.AddYears(50)), sites);
        // The units are read again each round because the beaten camp is gone from the newer list.
        for (int round = 0; round < 40; round++)
            world.Beaten(world.Units().First(u => u.Kind == MapUnitKind.Npc));

        var units = world.Units();
        Assert.Equal(units.Count, units.Select(u => u.Tile).Distinct().Count());
        Assert.All(units.Where(u => u.Kind == MapUnitKind.Npc), u => Assert.Contains(u.Tile, sites.Cities));
    }

    [Fact]
    public void Cities_come_nearest_to_the_capital_first()
    {
        // From the capital the cities lie at offsets (0,40), (1,2) and (-10,0), listed out of
        // order so that only sorting gives the expected result.
        var sites = MapSites.Parse(new StringReader("# sites\nwonder,100,500\ncity,100,540\ncity,101,502\ncity,90,500\n"));

        Assert.Equal([TileId.Of(101, 502), TileId.Of(90, 500), TileId.Of(100, 540)], sites.Cities);
    }

    /// <summary>
    /// In turn: an unknown kind, a coordinate too large, one missing, one negative, no wonder, and
    /// no city.
    /// </summary>
    [Theory]
    [InlineData("wonder,1,1\ncastle,2,2\n")]
    [InlineData("wonder,1,1\ncity,300,2\n")]
    [InlineData("wonder,1,1\ncity,2\n")]
    [InlineData("wonder,1,1\ncity,-2,4\n")]
    [InlineData("city,2,4\n")]
    [InlineData("wonder,2,4\n")]
    public void A_broken_list_is_refused(string text)
    {
        Assert.Throws<InvalidDataException>(() => MapSites.Parse(new StringReader(text)));
    }

    private static string RepositoryFolder()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder to the one holding the solution file; passing the
        // root gives null and the exception below.
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Velmora.slnx")))
            folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }
}
