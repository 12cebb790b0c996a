namespace Velmora.Shell.Tests.WorldMap;

/// <summary>Units of every kind around the demo map's capital, as the game server would report them.</summary>
internal static class DemoUnits
{
    /// <summary>The capital's tile, where the map's camera starts.</summary>
    public const int CapitalX = 126, CapitalY = 523;

    public static BigMapUnitData Unit(int type, int tx, int ty, int level = 1, string img = "", int animation = 0, string name = "") => new()
    {
        unitType = type,
        tx = tx,
        ty = ty,
        tileID = WorldMapPosUtil.GetTileID(tx, ty),
        level = level,
        imgString = img,
        animationID = animation,
        name = name,
        hp_ratio = 1f,
    };

    public static IEnumerable<BigMapUnitData> AroundTheCapital()
    {
        var wonder = Unit(5, CapitalX, CapitalY, 1, "kingdom_0", name: "Crown of Velmora");
        wonder.tribe_id = "17";
        wonder.tribe_code = "IRN";
        wonder.tribe_badge = "1_4_2";
        yield return wonder;
        var own = Unit(1, 125, 530, 5, "city_5", name: "Aldric");
        own.isSheld = 1;
        own.sheldID = 2001;
        yield return own;
        var ally = Unit(1, 124, 516, 3, "city_3", name: "Brann");
        ally.tribe_id = "17";
        ally.tribeName = "IRN";
        ally.offPos = 2;
        yield return ally;
        yield return Unit(1, 130, 527, 2, "city_2", name: "Corvin");
        var camp = Unit(2, 128, 519, 12, animation: 1001, name: "Raiders");
        camp.hp_ratio = 0.62f;
        camp.outOfDate = 3725;
        yield return camp;
        var chief = Unit(2, 122, 525, 20, animation: 1002, name: "Warlord");
        chief.hp_ratio = 0.12345f;
        yield return chief;
        yield return Unit(2, 129, 533, 6, animation: 1003, name: "Wolves");
        yield return Unit(3, 123, 521, 4, "res_farm");
        yield return Unit(3, 131, 521, 3, "res_iron");
        yield return Unit(6, 127, 512, 7, "fort_1", name: "Iron Watch");
        yield return Unit(4, 121, 529, 1, "ruins_1");
    }
}
