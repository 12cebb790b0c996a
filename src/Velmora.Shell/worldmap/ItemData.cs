using System.Numerics;
using Velmora.Engine;

/// <summary>One overlay item: the labels floating over a unit of the world map.</summary>
public sealed class ItemData
{
    public int tileID;

    /// <summary>The unit's position, scaled by 100 once the item is placed.</summary>
    public Vector3 pos;

    public SceneObject? item;
    public NPCUIData? npcData;
    public RectTransform? rectTrans;
    public Text? nameTxt;
    public Image? lvBgSprite;
    public BigMapUnitData? unitData;

    /// <summary>The owner's office mark.</summary>
    public Image? offPosImgGO;

    /// <summary>The parts of the item object, found once per object.</summary>
    internal UnitUIItem? parts;
}
