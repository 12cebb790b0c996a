/*
 * Adds units to a running map and checks the overlay item that UnitUIView builds for each. Run
 * prepares the map with the player's own city and alliance "7", Add puts a unit in and fetches its
 * item by tile, and Text and Shown read the item's children by path. The first argument of
 * DemoUnits.Unit picks the layout under test: 1 is a city, 2 an NPC, 3 a resource site, 5 a wonder
 * and 6 a fort. Name colours come from comparing a unit's tile and alliance with what
 * InitMyCityInfo was given, so that call comes before the units are added.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Shell.Tests.WorldMap;

/// <summary>The overlay over the units: what each kind of unit shows, the colours of names, badges, NPC bars and the alternating NPC label.</summary>
public sealed class UnitUIViewTests
{
    /// <summary>
    /// The tile of the player's own city. Other units are placed a few tiles away, so they lie near
    /// the camera that Run centres here.
    /// </summary>
    private const int OwnX = 30, OwnY = 60;

    private static MapRun Run()
    {
        var run = new MapRun(MapFixture.Package(MapFixture.Layout(MapFixture.Grid())));
        var centre = WorldMapPosUtil.ConvertTilePosToClientMapPos(OwnX, OwnY);
        run.MoveCamera(centre.X, centre.Y, -10);
        // Alliance "7" is the player's own throughout these tests; a unit with tribe_id "7" is
        // therefore an ally.
        run.Map.InitMyCityInfo(WorldMapPosUtil.GetTileID(OwnX, OwnY), "7");
        return run;
    }

    /// <summary>
    /// The item is looked up by tile ID, so a test that adds two units must give them different
    /// tiles.
    /// </summary>
    private static ItemData Add(MapRun run, BigMapUnitData unit)
    {
        Assert.NotNull(run.Map.AddUnit(unit));
        return run.Map.GetUIItemForTileId(unit.tileID)!;
    }

    private static BigMapUnitData City(int tx, int ty, string tribe, string tribeName = "", string name = "Ser Brann") =>
        WithTribe(DemoUnits.Unit(1, tx, ty, 3, "city_3", name: name), tribe, tribeName);

    private static BigMapUnitData WithTribe(BigMapUnitData unit, string tribe, string tribeName)
    {
        unit.tribe_id = tribe;
        unit.tribeName = tribeName;
        return unit;
    }

    private static string Text(ItemData item, string path) => item.item!.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// ActiveInHierarchy also takes the parents into account: a child that is itself on counts as
    /// hidden when its info block is off.
    /// </summary>
    private static bool Shown(ItemData item, string path) => item.item!.Transform.Find(path)!.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// The own tile wins over the alliance: the first row carries the foreign id "9" and is still
    /// green. An equal id gives blue, and a foreign or empty one the pale default. The last row
    /// keeps its [Iron] prefix with an empty tribe_id, so the prefix depends on tribeName alone.
    /// </summary>
    [Theory]
    [InlineData(OwnX, OwnY, "9", "<color=#00f31d>[Iron]Ser Brann</color>", "sp_hq_2")]
    [InlineData(OwnX + 1, OwnY, "7", "<color=#33c7fe>[Iron]Ser Brann</color>", "sp_hq_3")]
    [InlineData(OwnX + 2, OwnY, "8", "<color=#FFFBC6>[Iron]Ser Brann</color>", "sp_hq_5")]
    [InlineData(OwnX + 3, OwnY, "", "<color=#FFFBC6>[Iron]Ser Brann</color>", "sp_hq_5")]
    public void A_city_name_is_coloured_by_its_relation_to_the_player(int tx, int ty, string tribe, string text, string background)
    {
        using var run = Run();

        var item = Add(run, City(tx, ty, tribe, "Iron"));

        Assert.Equal(text, item.nameTxt!.Value);
        Assert.Equal(background, item.lvBgSprite!.Sprite!.Name);
        Assert.Equal("3", Text(item, "normalInfo/lvTxt"));
        Assert.True(Shown(item, "normalInfo"));
        Assert.False(Shown(item, "npcInfo") || Shown(item, "wonderInfo") || Shown(item, "RSSlevel"));
        // The object's name uses coordinates shifted by 5 and 10: tile 30, 60 becomes item_25:50.
        Assert.Equal($"item_{tx - 5}:{ty - 10}", item.item!.Name);
        // The label sits 0.3 map units above the tile's position, and the overlay counts 100 units
        // for each map unit.
        var position = WorldMapPosUtil.ConvertTilePosToClientMapPos(tx, ty) + new Vector3(0, 0.3f, 0);
        Assert.Equal(position * 100, item.pos);
    }

    [Fact]
    public void A_name_without_an_alliance_has_no_prefix_and_an_office_shows_its_mark()
    {
        using var run = Run();
        var unit = City(OwnX + 1, OwnY, "", "");
        unit.offPos = 3;

        var item = Add(run, unit);

        // An empty tribeName drops the brackets as well, not just the text between them.
        Assert.Equal("<color=#FFFBC6>Ser Brann</color>", item.nameTxt!.Value);
        Assert.True(Shown(item, "normalInfo/officialPos"));
        Assert.Equal("sp_kop_3", item.offPosImgGO!.Sprite!.Name);
    }

    /// <summary>
    /// The text is rounded to two decimals without trailing zeros: 0.12345 becomes 12.35%, and 0.5
    /// becomes 50%, not 50.00%. The bar's x scale takes the unrounded ratio.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "50%")]
    [InlineData(0.12345f, "12.35%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void An_npc_shows_its_hit_points_as_a_percentage_and_a_bar(float ratio, string text)
    {
        using var run = Run();
        var unit = DemoUnits.Unit(2, OwnX + 1, OwnY + 2, 14, animation: 1001, name: "Raiders");
        unit.hp_ratio = ratio;
        unit.outOfDate = 90;

        var item = Add(run, unit);

        Assert.Equal(text, item.npcData!.npcHPStr);
        Assert.Equal(text, Text(item, "npcInfo/progressTimeTxt"));
        Assert.Equal(ratio, item.npcData.progressBar!.LocalScale.X);
        Assert.Equal("14", Text(item, "npcInfo/npcLvTxt"));
        Assert.Equal("Raiders", Text(item, "npcInfo/npcNameTxt"));
        // The remaining time is read from the view, not from the item.
        Assert.Equal(90, run.Map.uiView!.npcTime);
        Assert.True(Shown(item, "npcInfo"));
        Assert.False(Shown(item, "normalInfo"));
    }

    [Fact]
    public void New_hit_points_reach_the_label_and_the_bar()
    {
        using var run = Run();
        var unit = DemoUnits.Unit(2, OwnX + 1, OwnY + 2, 14, animation: 1001);
        var item = Add(run, unit);
        // A second object for the same tile carries the new values, so they can reach the label
        // and the bar only through UpdateNpcUnit, which finds the item by tileID.
        var update = DemoUnits.Unit(2, OwnX + 1, OwnY + 2, 14, animation: 1001);
        update.hp_ratio = 0.25f;
        update.outOfDate = 30;

        run.Map.UpdateNpcUnit(update);

        Assert.Equal("25%", item.npcData!.npcHPStr);
        Assert.Equal(0.25f, item.npcData.progressBar!.LocalScale.X);
        // The stored unit data must change too, not only the label.
        Assert.Equal(0.25f, run.Map.unitDataDic[unit.tileID].hp_ratio);
        Assert.Equal(30, run.Map.unitDataDic[unit.tileID].outOfDate);
    }

    /// <summary>Every 5 seconds the label fades out over 20 frames, turns to the time left, and fades back in.</summary>
    [Fact]
    public void The_npc_label_alternates_between_hit_points_and_time_left()
    {
        using var run = Run();
        var unit = DemoUnits.Unit(2, OwnX + 1, OwnY + 2, 14, animation: 1001);
        unit.hp_ratio = 0.5f;
        unit.outOfDate = 3725;
        var label = Add(run, unit).npcData!.progressTimeTxt!;
        var overlay = run.Map.uiView!;

        // Runs until the period has just passed; the label must still show hit points, because the
        // fade only begins here.
        while (overlay.startTime <= UnitUIView.LabelPeriod)
            run.Step();
        Assert.Equal("50%", label.Value);
        int fading = 0;
        while (!overlay.bShowTime)
        {
            run.Step();
            fading++;
        }
        // Twenty frames of 0.05 alpha each, with one frame of tolerance on either side for where
        // the loop above stopped.
        Assert.InRange(fading, 19, 21);
        Assert.Equal(0f, label.Color.A);
        // 3725 seconds are 01:02:05. About six seconds on, the clock may read 01:02 or 01:01, so
        // only the common start is compared.
        Assert.StartsWith("01:0", label.Value);
        // The text has turned at alpha 0; bAlphaState becomes true again once the fade back in has
        // ended.
        while (!overlay.bAlphaState)
            run.Step();
        // the alpha is written only while the fade runs: the last step of the fade-in is not written
        Assert.InRange(label.Color.A, 0.94f, 1f);
        // The counter itself reaches 1, although the label may still hold the 0.95 written one
        // step earlier.
        Assert.Equal(1f, overlay.alphaValue);
        // Counted down from 3725, so between 4 and 10 seconds have gone by since the unit was
        // added.
        Assert.InRange(overlay.npcTime, 3715, 3721);
        Assert.Equal(WorldMapPosUtil.StringFormatLeftTime2(overlay.npcTime), label.Value);
    }

    [Fact]
    public void A_wonder_of_an_alliance_shows_its_tinted_badge_and_coloured_name()
    {
        using var run = Run();
        var wonder = DemoUnits.Unit(5, OwnX + 2, OwnY + 3, 1, "wonder_1", name: "Sun Tower");
        wonder.tribe_id = "12";
        wonder.tribe_code = "SUN";
        // Three numbers joined by underscores: background 3, colour index 4 and icon 12. Index 4
        // is the red (0.8, 0, 0) checked below.
        wonder.tribe_badge = "3_4_12";
        wonder.offPos = 6;

        var item = Add(run, wonder);

        // A wonder takes its prefix from tribe_code, where a city takes it from tribeName.
        // Alliance "12" is not the player's, so the name has the default colour.
        Assert.Equal("<color=#FFFBC6>[SUN]Sun Tower</color>", Text(item, "wonderInfo/wonderName"));
        var badge = item.item!.Transform.Find("wonderInfo/badge")!.SceneObject;
        Assert.True(badge.ActiveInHierarchy);
        Assert.Equal("sp_tb_bg_3", badge.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(new Color(0.8f, 0f, 0f), badge.GetComponent<Image>()!.Color);
        Assert.Equal("sp_tb_icon_12", badge.Transform.Find("TribeIcon")!.SceneObject.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(new Vector2(6, 380), badge.RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(0, -151), item.item.Transform.Find("wonderInfo")!.SceneObject.RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void The_kingdom_wonder_keeps_its_own_layout_and_an_unowned_wonder_hides_its_badge()
    {
        using var run = Run();
        var kingdom = DemoUnits.Unit(5, OwnX + 2, OwnY + 3, 1, "kingdom_0", name: "Crown");
        kingdom.tribe_id = "7";
        kingdom.tribe_code = "IRN";
        kingdom.tribe_badge = "1_2_5";
        var item = Add(run, kingdom);

        Assert.Equal("<color=#33c7fe>[IRN]Crown</color>", Text(item, "wonderInfo/wonderName"));
        // The image name "kingdom_0" leads to other offsets than "wonder_1": the badge at (-24,
        // 242) instead of (6, 380), the info block at -108 instead of -151.
        Assert.Equal(new Vector2(-24, 242), item.item!.Transform.Find("wonderInfo/badge")!.SceneObject.RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(0, -108), item.item.Transform.Find("wonderInfo")!.SceneObject.RectTransform!.AnchoredPosition);

        // Three empty strings take the alliance away. The prefix and badge go, and the name turns
        // green, whereas a city without an alliance gets the pale default.
        run.Map.UpdateWonderInfo(kingdom.tileID, "", "", "");

        Assert.Equal("<color=#00f31d>Crown</color>", Text(item, "wonderInfo/wonderName"));
        Assert.False(Shown(item, "wonderInfo/badge"));
    }

    /// <summary>
    /// Index 9 has the same colour as index 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0.8f, 0.4f, 0f)]
    [InlineData(2, 0.4f, 0.4f, 0.4f)]
    [InlineData(3, 0.2f, 0.6f, 0f)]
    [InlineData(4, 0.8f, 0f, 0f)]
    [InlineData(5, 0f, 0.8f, 0.8f)]
    [InlineData(6, 0.8f, 0.3f, 0f)]
    [InlineData(7, 0.8f, 0.7f, 0f)]
    [InlineData(8, 0.3f, 0.8f, 0f)]
    [InlineData(9, 0.8f, 0.4f, 0f)]
    public void Alliance_colours_by_index(int index, float r, float g, float b) =>
        Assert.Equal(new Color(r, g, b), UnitUIView.GetTrideColor(index));

    [Fact]
    public void A_resource_site_shows_its_level_and_a_fort_its_plaque_by_level()
    {
        using var run = Run();

        var site = Add(run, DemoUnits.Unit(3, OwnX + 1, OwnY + 4, 6, "res_farm"));
        var fort = Add(run, DemoUnits.Unit(6, OwnX + 2, OwnY + 4, 7, "fort_1", name: "Iron Watch"));

        Assert.Equal("6", Text(site, "RSSlevel/lvTxt"));
        Assert.True(Shown(site, "RSSlevel"));
        Assert.False(Shown(site, "normalInfo"));
        // The fort's level 7 picks sp_hq_7, while a city's plaque follows its relation to the
        // player. The fort's name also has no colour tag.
        Assert.Equal("sp_hq_7", fort.lvBgSprite!.Sprite!.Name);
        Assert.Equal("Iron Watch", fort.nameTxt!.Value);
        Assert.False(Shown(fort, "normalInfo/officialPos"));
    }

    [Fact]
    public void Joining_an_alliance_colours_its_cities_again()
    {
        using var run = Run();
        var friend = Add(run, City(OwnX + 1, OwnY, "4", "Oak"));
        var stranger = Add(run, City(OwnX + 2, OwnY, "5", "Elm", "Other"));
        Assert.Equal("sp_hq_5", friend.lvBgSprite!.Sprite!.Name);

        // The player moves from alliance "7" to "4". Neither call names the friend's tile, so its
        // new colour shows that existing items are coloured again.
        run.Map.InitMyCityInfo(WorldMapPosUtil.GetTileID(OwnX, OwnY), "4");
        run.Map.UpdatePlayerName(WorldMapPosUtil.GetTileID(OwnX + 2, OwnY), "5", "Elm", 0, "Renamed");

        Assert.Equal("<color=#33c7fe>[Oak]Ser Brann</color>", friend.nameTxt!.Value);
        Assert.Equal("sp_hq_3", friend.lvBgSprite.Sprite!.Name);
        Assert.Equal("<color=#FFFBC6>[Elm]Renamed</color>", stranger.nameTxt!.Value);
        Assert.Equal("Renamed", run.Map.unitDataDic[WorldMapPosUtil.GetTileID(OwnX + 2, OwnY)].name);
    }

    [Fact]
    public void Adding_an_item_twice_keeps_its_texts_and_a_removed_item_is_reused_next()
    {
        using var run = Run();
        var overlay = run.Map.uiView!;
        var first = City(OwnX + 1, OwnY, "", name: "First");
        var item = Add(run, first);

        var second = City(OwnX + 1, OwnY, "", name: "Second");
        // The tile already has an item: the unit data and position are replaced, the position as
        // given, while the texts written for the first unit remain.
        overlay.AddItem(second, new Vector3(1, 2, 0));

        Assert.Equal("<color=#FFFBC6>First</color>", item.nameTxt!.Value);
        Assert.Same(second, item.unitData);
        Assert.Equal(new Vector3(1, 2, 0), item.pos);

        // The scene object is kept in a local so that it can be compared after the removal. It is
        // switched off, then handed to the next unit even though that stands on another tile.
        var obj = item.item;
        run.Map.RemoveUnitByLua(first.tileID);
        Assert.False(obj!.ActiveSelf);
        var next = Add(run, City(OwnX + 3, OwnY, "", name: "Third"));

        Assert.Same(obj, next.item);
        Assert.True(obj.ActiveSelf);
        // A reused object still carries old texts, so they must be written afresh for the new
        // unit.
        Assert.Equal("<color=#FFFBC6>Third</color>", next.nameTxt!.Value);
    }

    [Fact]
    public void A_malformed_badge_is_hidden_with_a_log_line()
    {
        using var run = Run();
        var wonder = DemoUnits.Unit(5, OwnX + 2, OwnY + 3, 1, "wonder_1", name: "Tower");
        wonder.tribe_id = "3";
        // One part where three are needed. The badge is hidden and the bad text logged, but the
        // wonder still gets its item.
        wonder.tribe_badge = "broken";

        var item = Add(run, wonder);

        Assert.False(Shown(item, "wonderInfo/badge"));
        Assert.Contains(run.Shell.Logs.Shell, l => l.Contains("badge broken"));
    }
}
