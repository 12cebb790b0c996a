using System.Numerics;
using Velmora.Engine;

/// <summary>
/// The layer of small labels floating over the world map's units: a city's name and level coloured by its
/// relation to the player, an NPC's level, name, hit-point bar and a label alternating between hit points
/// and time left, a wonder's name with its alliance badge, a resource site's level.
/// </summary>
public sealed partial class UnitUIView : Component
{
    public const float UIScale = 100f;
    public const float FadeStep = 0.05f;
    public const float LabelPeriod = 5f;

    public readonly Dictionary<int, ItemData> itemList = [];
    public readonly Dictionary<int, NPCUIData> npcItemList = [];
    public Camera? mainCamera;
    public float timerStartTime;
    public float alphaValue = 1f;
    /// <summary>The NPC countdown in seconds, one value for the whole overlay.</summary>
    public long npcTime;
    public float startTime;
    public bool bShowTime;
    public bool bAlphaState = true;

    private readonly List<UnitUIItem> spareItems = [];
    private readonly OverlayTexts texts = new();
    private Transform? itemParent;
    private SceneObject? itemTemplate;

    /// <summary>The alliance colour of an index: 2 grey, 3 green, 4 red, 5 cyan, 6 orange, 7 gold, 8 lime; 1 and any other amber.</summary>
    public static Color GetTrideColor(int index) => index switch
    {
        2 => new Color(0.4f, 0.4f, 0.4f),
        3 => new Color(0.2f, 0.6f, 0f),
        4 => new Color(0.8f, 0f, 0f),
        5 => new Color(0f, 0.8f, 0.8f),
        6 => new Color(0.8f, 0.3f, 0f),
        7 => new Color(0.8f, 0.7f, 0f),
        8 => new Color(0.3f, 0.8f, 0f),
        _ => new Color(0.8f, 0.4f, 0f),
    };

    /// <summary>The item of the unit, placed at its map position; an item the tile has already only takes the new position and data.</summary>
    public void AddItem(BigMapUnitData unitData, Vector3 vec)
    {
        if (itemList.TryGetValue(unitData.tileID, out var existing))
        {
            existing.pos = vec;
            existing.unitData = unitData;
            return;
        }
        var parts = TakeItem();
        if (parts is null)
            return;
        var item = parts.Item;
        item.Transform.LocalRotation = Quaternion.Identity;
        item.Transform.LocalScale = Vector3.One;
        // an item object keeps its record from one unit to the next
        var data = parts.Data;
        data.tileID = unitData.tileID;
        data.item = item;
        data.rectTrans = item.RectTransform;
        data.unitData = unitData;
        data.parts = parts;
        itemList[unitData.tileID] = data;
        data.pos = new Vector3(vec.X * UIScale, vec.Y * UIScale, vec.Z);
        item.Transform.LocalPosition = data.pos;
        ShowUnit(data, parts, unitData);
        item.Name = texts.ItemName(unitData.tileID, unitData.tx, unitData.ty);
    }

    /// <summary>Puts the tile's item back on the spare list.</summary>
    public void RemoveUIItem(int tileID)
    {
        if (!itemList.Remove(tileID, out var data))
            return;
        npcItemList.Remove(tileID);
        data.pos = Vector3.Zero;
        if (data.item is { IsDestroyed: false } item && data.parts is { } parts)
        {
            item.SetActive(false);
            spareItems.Add(parts);
        }
    }

    public ItemData? GetUIItem(int tileID) => itemList.GetValueOrDefault(tileID);

    /// <summary>New hit points of a shown NPC.</summary>
    public void UpdateNpcUnit(BigMapUnitData data)
    {
        if (!npcItemList.TryGetValue(data.tileID, out var label))
            return;
        label.npcHPStr = texts.HitPoints(data.hp_ratio);
        SetBar(label.progressBar, data.hp_ratio);
    }

    /// <summary>A player city's new name or alliance; the other cities are coloured again for the player's alliance.</summary>
    public void UpdatePlayerName(BigMapUnitData unitData)
    {
        if (!itemList.TryGetValue(unitData.tileID, out var data) || data.unitData is not { unitType: 1 })
            return;
        data.unitData = unitData;
        ApplyNameRule(data, unitData);
        UpdateMyTribeInfo();
    }

    /// <summary>Colours every city's name and level background again by the player's alliance.</summary>
    public void UpdateMyTribeInfo()
    {
        var map = WorldMapManager.GetInstance();
        foreach (var data in itemList.Values)
        {
            if (data.nameTxt is null || data.lvBgSprite is null || data.unitData is not { } unit)
                continue;
            if (unit.unitType is 6 or 7 || unit.tileID == map?.myTileID)
                continue;
            bool ally = unit.tribe_id.Length > 0 && unit.tribe_id == map?.myTribeID;
            ApplyRelation(data, unit, ally ? AllyNameFormat : OtherNameFormat, ally ? AllyBackground : OtherBackground);
        }
    }

    public void UpdateWonderInfo(BigMapUnitData unitData)
    {
        if (itemList.TryGetValue(unitData.tileID, out var data) && data.parts is { } parts)
            ApplyWonderRule(parts, unitData);
    }

    public void UpdateUIPos()
    {
    }

    protected override void Awake()
    {
        itemParent = Transform.Find("Panel");
        itemTemplate = itemParent?.Find("item")?.SceneObject;
        itemTemplate?.SetActive(false);
        if (itemTemplate is null)
            Log.Warning("UnitUIView: {0} has no Panel/item; the overlay shows nothing", SceneObject.Name);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (npcTime > 0)
        {
            timerStartTime += dt;
            if (timerStartTime >= 1f)
            {
                timerStartTime = 0;
                npcTime -= 1;
            }
        }
        startTime += dt;
        if (startTime > LabelPeriod)
            AdvanceFade();
        if (npcItemList.Count == 0)
            return;
        string timeText = bShowTime ? texts.Countdown(npcTime) : string.Empty;
        foreach (var label in npcItemList.Values)
        {
            if (label.progressTimeTxt is not { } text)
                continue;
            if (startTime > LabelPeriod)
                text.Color = text.Color.WithAlpha(alphaValue);
            text.Value = bShowTime ? timeText : label.npcHPStr;
        }
    }

    /// <summary>Every 5 seconds the NPC labels fade out over 20 frames, switch what they show, and fade back in.</summary>
    private void AdvanceFade()
    {
        if (bAlphaState)
        {
            alphaValue -= FadeStep;
            if (alphaValue <= 0)
            {
                alphaValue = 0;
                bAlphaState = false;
                bShowTime = !bShowTime;
            }
        }
        else
        {
            alphaValue += FadeStep;
            if (alphaValue > 1)
            {
                alphaValue = 1;
                bAlphaState = true;
                startTime = 0;
            }
        }
    }

    /// <summary>A spare item switched on, or a new copy of the template under the panel; none without a template.</summary>
    private UnitUIItem? TakeItem()
    {
        while (spareItems.Count > 0)
        {
            var spare = spareItems[0];
            spareItems.RemoveAt(0);
            if (spare.Item.IsDestroyed)
                continue;
            spare.Item.SetActive(true);
            return spare;
        }
        if (itemTemplate is null || itemTemplate.IsDestroyed || itemParent is null)
            return null;
        var copy = SceneObject.Instantiate(itemTemplate, itemParent);
        copy.SetActive(true);
        return new UnitUIItem(copy);
    }

    private static void SetBar(RectTransform? bar, float ratio)
    {
        if (bar is not null)
            bar.LocalScale = new Vector3(ratio, 1f, 1f);
    }
}
