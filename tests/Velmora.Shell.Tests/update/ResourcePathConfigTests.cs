/*
 * Checks how ResourcePathConfig turns its record list into lookups by name. A record holds indexes
 * instead of text: AnalyticData must run first to build the map by resName, and GetPath and
 * GetABName then translate a record's index through the folder and bundle tables.
 */
namespace Velmora.Shell.Tests.Update;

public sealed class ResourcePathConfigTests
{
    /// <summary>
    /// Keys the records k0, k1 and so on, so that only resName can clash. Both tables map text to
    /// its index, the reverse of what the lookups need.
    /// </summary>
    private static ResourcePathConfig Config(params ResPathInfo[] infos) => new(
        new Dictionary<string, int> { ["ui/"] = 0, ["map/"] = 1 },
        new Dictionary<string, int> { ["uimain"] = 0, ["worldmap"] = 1 },
        infos.Select((info, i) => KeyValuePair.Create("k" + i, info)));

    [Fact]
    public void The_lookups_give_the_folder_and_bundle_at_the_record_indexes()
    {
        var config = Config(
            new ResPathInfo { resName = "Dialog", resPathIndex = 0, resAbNameIndex = 0 },
            new ResPathInfo { resName = "Tile", resPathIndex = 1, resAbNameIndex = 1 });
        config.AnalyticData();

        Assert.Equal(["ui/", "map/"], config.resPathList!);
        Assert.Equal("map/", config.GetPath("Tile"));
        Assert.Equal("uimain", config.GetABName("Dialog"));
        Assert.Null(config.GetPath("Nope"));
        Assert.Null(config.GetABName("Nope"));
    }

    [Fact]
    public void The_map_is_built_once_and_left_unset_by_the_constructor()
    {
        var config = Config(new ResPathInfo { resName = "Dialog" });
        Assert.Null(config.resInfoMap);

        config.AnalyticData();
        var map = config.resInfoMap;
        // Added after the map was built: the second AnalyticData call keeps the existing map, so
        // this record stays unknown.
        config.resInfoList!.Add(new ResPathInfo { resName = "Later" });
        config.AnalyticData();

        Assert.Same(map, config.resInfoMap);
        Assert.Null(config.GetPath("Later"));
    }

    [Fact]
    public void A_repeated_name_cannot_be_indexed()
    {
        var config = Config(new ResPathInfo { resName = "Dialog" }, new ResPathInfo { resName = "Dialog" });

        Assert.Throws<ArgumentException>(config.AnalyticData);
    }

    [Fact]
    public void A_lookup_before_AnalyticData_is_refused()
    {
        // A missing map is kept apart from an unknown name: the first throws, the second gives
        // null.
        Assert.Throws<InvalidOperationException>(() => new ResourcePathConfig().GetPath("x"));
    }
}
