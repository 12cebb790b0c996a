/*
 * Fills an overlay item with the texts, sprites and colours of the unit it shows. AddItem calls
 * ShowUnit, which clears the item's record, shows the group of the unit's kind and hands over to
 * the rule for that kind. The city and wonder rules also run alone when a unit's name, alliance or
 * wonder data changes, so they work on items already filled. Relation to the player comes from the
 * tile and alliance ids held by WorldMapManager.
 */
using System.Numerics;
using Velmora.Engine;

public sealed partial class UnitUIView
{
    /// <summary>
    /// {0} takes the bracketed alliance name or an empty string, {1} the city's name.
    /// </summary>
    public const string OwnNameFormat = "<color=#00f31d>{0}{1}</color>";
    public const string AllyNameFormat = "<color=#33c7fe>{0}{1}</color>";
    public const string OtherNameFormat = "<color=#FFFBC6>{0}{1}</color>";
    public const string OwnBackground = "sp_hq_2";
    public const string AllyBackground = "sp_hq_3";
    public const string OtherBackground = "sp_hq_5";
    public const string LevelBackgroundFormat = "sp_hq_{0}";
    public const string OfficeMarkFormat = "sp_kop_{0}";
    public const string TribePrefixFormat = "[{0}]";
    public const string WonderUnownedFormat = "<color=#00f31d>{0}</color>";
    /// <summary>
    /// The brackets are part of the wonder formats, so {0} takes the bare tribe_code; the city
    /// formats get a prefix already bracketed.
    /// </summary>
    public const string WonderAllyFormat = "<color=#33c7fe>[{0}]{1}</color>";
    public const string WonderOtherFormat = "<color=#FFFBC6>[{0}]{1}</color>";
    public const string BadgeBackgroundPrefix = "sp_tb_bg_";
    public const string BadgeIconPrefix = "sp_tb_icon_";
    public const string KingdomWonder = "kingdom_0";

    private static readonly Vector3 s_kingdomBadge = new(-24, 242, 0);
    private static readonly Vector3 s_kingdomInfo = new(0, -108, 0);
    private static readonly Vector3 s_wonderInfo = new(0, -151, 0);
    private const float WonderBadgeHeight = 380;

    /// <summary>Fills the item's group of the unit's kind and hides the others.</summary>
    private void ShowUnit(ItemData data, UnitUIItem parts, BigMapUnitData unit)
    {
        // The record stays with the item object from one unit to the next. UpdateMyTribeInfo
        // recolours entries whose nameTxt and lvBgSprite are set, so references left from a city
        // would make it write to an item now showing another kind.
        data.nameTxt = null;
        data.lvBgSprite = null;
        data.offPosImgGO = null;
        data.npcData = null;
        switch (unit.unitType)
        {
            case 3:
                parts.ShowOnly(parts.RssLevel);
                SetText(parts.RssLevelText, texts.Number(unit.level));
                break;
            case 1:
                parts.ShowOnly(parts.NormalInfo);
                // Must come before ApplyNameRule, which reaches the text, background and office
                // mark through the record.
                TakeNameParts(data, parts);
                SetText(parts.LevelText, texts.Number(unit.level));
                SetText(parts.NameText, unit.name);
                ApplyNameRule(data, unit);
                break;
            case 2:
                parts.ShowOnly(parts.NpcInfo);
                ShowNpc(data, parts, unit);
                break;
            case 5:
                parts.ShowOnly(parts.WonderInfo);
                ApplyWonderRule(parts, unit);
                break;
            // Shares the city group but takes its background from the level, not from a relation;
            // UpdateMyTribeInfo skips this kind. The office mark is switched off because a reused
            // item may still show one.
            case 6:
                parts.ShowOnly(parts.NormalInfo);
                TakeNameParts(data, parts);
                UnitUISprite.Set(parts.LevelBackground, texts.Format(LevelBackgroundFormat, texts.Number(unit.level)));
                parts.OfficeMark?.SceneObject.SetActive(false);
                SetText(parts.LevelText, texts.Number(unit.level));
                SetText(parts.NameText, unit.name);
                break;
            default:
                parts.ShowOnly(null);
                break;
        }
    }

    private static void TakeNameParts(ItemData data, UnitUIItem parts)
    {
        data.nameTxt = parts.NameText;
        data.lvBgSprite = parts.LevelBackground;
        data.offPosImgGO = parts.OfficeMark;
    }

    private void ShowNpc(ItemData data, UnitUIItem parts, BigMapUnitData unit)
    {
        SetText(parts.NpcLevelText, texts.Number(unit.level));
        SetText(parts.NpcNameText, unit.name);
        // The ratio becomes the bar's x scale, so 0.5 draws it at half width.
        SetBar(parts.ProgressBar, unit.hp_ratio);
        var label = parts.Npc;
        label.progressTimeTxt = parts.ProgressTimeText;
        label.progressBar = parts.ProgressBar;
        label.npcHPStr = texts.HitPoints(unit.hp_ratio);
        // Update fades this text, so a reused item may arrive partly transparent; full alpha and
        // the hit points give it a defined start.
        if (label.progressTimeTxt is { } text)
        {
            text.Color = text.Color.WithAlpha(1f);
            text.Value = label.npcHPStr;
        }
        npcTime = unit.outOfDate;
        data.npcData = label;
        // Registration lets Update alternate the label and UpdateNpcUnit find it by tile;
        // RemoveUIItem takes the entry out again.
        npcItemList[unit.tileID] = label;
    }

    /// <summary>A player city: office mark, alliance prefix, and colour and background by its relation to the player.</summary>
    private void ApplyNameRule(ItemData data, BigMapUnitData unit)
    {
        if (data.offPosImgGO is { } office)
        {
            office.SceneObject.SetActive(unit.offPos > 0);
            if (unit.offPos > 0)
                UnitUISprite.Set(office, texts.Format(OfficeMarkFormat, texts.Number(unit.offPos)));
        }
        // The player's own tile is tested first, since that city would also match the player's
        // alliance. An empty tribe_id never counts as allied, so two cities without an alliance
        // get the other colours.
        var map = WorldMapManager.GetInstance();
        if (unit.tileID == map?.myTileID)
            ApplyRelation(data, unit, OwnNameFormat, OwnBackground);
        else if (unit.tribe_id.Length > 0 && unit.tribe_id == map?.myTribeID)
            ApplyRelation(data, unit, AllyNameFormat, AllyBackground);
        else
            ApplyRelation(data, unit, OtherNameFormat, OtherBackground);
    }

    private void ApplyRelation(ItemData data, BigMapUnitData unit, string format, string background)
    {
        // An ally "Bob" of tribe "ABC" becomes "<color=#33c7fe>[ABC]Bob</color>"; without a tribe
        // name the brackets vanish too.
        string prefix = unit.tribeName.Length == 0 ? string.Empty : texts.Format(TribePrefixFormat, unit.tribeName);
        SetText(data.nameTxt, texts.Format(format, prefix, unit.name));
        UnitUISprite.Set(data.lvBgSprite, background);
    }

    /// <summary>A wonder: its name coloured by its owner, the owner's badge, and the layout of its kind.</summary>
    private void ApplyWonderRule(UnitUIItem parts, BigMapUnitData unit)
    {
        var badge = parts.Badge?.SceneObject;
        if (unit.tribe_id.Length == 0)
        {
            badge?.SetActive(false);
            SetText(parts.WonderName, texts.Format(WonderUnownedFormat, unit.name));
            return;
        }
        // An earlier unowned state or unreadable badge may have switched it off. This precedes
        // ShowBadge, which can switch it off again.
        badge?.SetActive(true);
        bool ally = unit.tribe_id == WorldMapManager.GetInstance()?.myTribeID;
        SetText(parts.WonderName, texts.Format(ally ? WonderAllyFormat : WonderOtherFormat, unit.tribe_code, unit.name));
        ShowBadge(parts, unit.tribe_badge);
        // Other wonders use offPos as the badge's x position, so 30 puts it at (30, 380); for a
        // city the same field picks the office mark.
        bool kingdom = unit.imgString == KingdomWonder;
        if (parts.WonderInfo is { } info)
        {
            SetLocalPosition(info.Transform, kingdom ? s_kingdomInfo : s_wonderInfo);
            if (badge is not null)
                SetLocalPosition(badge.Transform, kingdom ? s_kingdomBadge : new Vector3(unit.offPos, WonderBadgeHeight, 0));
        }
    }

    /// <summary>"p0_p1_p2": the background "sp_tb_bg_p0" tinted with alliance colour p1, the icon "sp_tb_icon_p2".</summary>
    private void ShowBadge(UnitUIItem parts, string tribeBadge)
    {
        var badge = parts.Badge;
        if (badge is null)
            return;
        // An empty badge string hides the badge silently; only a non-empty one that can't be
        // parsed is logged.
        if (texts.Badge(tribeBadge) is not { } parsed)
        {
            if (tribeBadge.Length > 0)
                Log.Warning("UnitUIView: badge {0} is not of the form background_colour_icon", tribeBadge);
            badge.SceneObject.SetActive(false);
            return;
        }
        UnitUISprite.Set(badge, parsed.Background);
        badge.Color = GetTrideColor(parsed.Colour);
        UnitUISprite.Set(parts.TribeIcon, parsed.Icon);
    }

    private static void SetLocalPosition(Transform transform, Vector3 position)
    {
        // A RectTransform is placed by its anchored position, which drops z.
        if (transform is RectTransform rect)
            rect.AnchoredPosition = new Vector2(position.X, position.Y);
        else
            transform.LocalPosition = position;
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }
}
