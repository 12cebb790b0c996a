/*
 * Builds unit data for the map tests in two ways: a small hand-placed scene around the capital,
 * and a large repeatable spread over the drawn map. Both go through Unit, which fills the common
 * fields, and then set what only some kinds need, such as shields, tribes and health.
 */
namespace Velmora.Shell.Tests.WorldMap;

/// <summary>Units of every kind around the demo map's capital, as the game server would report them.</summary>
internal static class DemoUnits
{
    /// <summary>The capital's tile, where the map's camera starts.</summary>
    public const int CapitalX = 126, CapitalY = 523;

    /// <summary>
    /// The type decides the kind: 1 city, 2 NPC, 3 resource site, 4 ruins, 5 wonder, 6 fort. The
    /// tile id is computed from tx and ty so that the three always agree, and health starts full.
    /// </summary>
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

    /// <summary>
    /// An iterator: each enumeration builds new objects, so changes made to one set of units do not
    /// reach the next.
    /// </summary>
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

    /// <summary>
    /// Units of every kind spread over the whole drawn map, at most one per tile, from a fixed sequence: cities
    /// (some shielded), NPCs of the three figures, resource sites, wonders, forts and ruins.
    /// </summary>
    public static List<BigMapUnitData> SpreadOverTheMap(int count)
    {
        var units = new List<BigMapUnitData>(count);
        var taken = new HashSet<int>();
        uint state = 2_166_136_261;
        // The count must not exceed the number of drawn tiles, since a tile already taken is drawn
        // again and the loop would not end.
        while (units.Count < count)
        {
            // The multiplication wraps around in 32 bits, which is what keeps the sequence going;
            // the fixed start value gives the same units on every run.
            state = state * 1_664_525 + 1_013_904_223;
            int tx = (int)(state % MapTileWindow.DRAW_COLUMN_END);
            state = state * 1_664_525 + 1_013_904_223;
            int ty = (int)(state % (MapTileWindow.DRAW_LAST_ROW + 1));
            if (!taken.Add(WorldMapPosUtil.GetTileID(tx, ty)))
                continue;
            // The kind follows the number of units placed, not the number of draws, so skipped
            // tiles do not upset the mix: each run of eight has two cities, two NPCs and one each
            // of the rest. Unit 10, for example, has kind 2 and animation 1001 + 10 % 3 = 1002.
            int kind = units.Count % 8;
            var unit = kind switch
            {
                0 or 1 => Unit(1, tx, ty, 1 + units.Count % 5, "city_" + (1 + units.Count % 5), name: "City" + units.Count),
                2 => Unit(2, tx, ty, 10, animation: 1001 + units.Count % 3, name: "Band" + units.Count),
                3 => Unit(3, tx, ty, 3, units.Count % 2 == 0 ? "res_farm" : "res_lumber"),
                4 => Unit(5, tx, ty, 1, units.Count % 2 == 0 ? "kingdom_0" : "wonder_1", name: "Wonder" + units.Count),
                5 => Unit(6, tx, ty, 4, "fort_1", name: "Fort" + units.Count),
                6 => Unit(4, tx, ty, 1, "ruins_1"),
                _ => Unit(2, tx, ty, 20, animation: 1002, name: "Chief" + units.Count),
            };
            // Only kind 1 gets a shield, so every second city goes without.
            if (kind == 1)
            {
                unit.isSheld = 1;
                unit.sheldID = 2001;
            }
            if (kind == 4)
            {
                unit.tribe_id = "9";
                unit.tribe_code = "SUN";
                unit.tribe_badge = "2_6_4";
            }
            units.Add(unit);
        }
        return units;
    }
}
