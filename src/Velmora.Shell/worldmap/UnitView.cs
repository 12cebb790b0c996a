using Velmora.Engine;

/// <summary>
/// A unit standing on a tile: an NPC as an animated figure, any other unit as a map-atlas sprite, with an
/// optional shield. Figures and shields come from the unit-sprite pool by animation id, or are made from
/// the template the animation table names.
/// </summary>
public sealed class UnitView : MapView
{
    public const int CitySortingOrder = 2001;
    public const int FigureSortingOrder = 2002;
    public const int NpcUnitType = 2;

    public Camera? cam;
    public BigMapUnitData? unitData;
    public SpriteRenderer? spriteRenderer;

    private SceneObject? npcFigure;
    private SceneObject? sheldObject;
    private int sheldPoolID;

    public SceneObject? NpcFigure => npcFigure;

    public SceneObject? SheldObject => sheldObject;

    public void InitData(BigMapUnitData data)
    {
        unitData = data;
        cam = WorldMapManager.GetInstance()?.mainCamera;
        Reuse(cam?.Transform);
        if (data.unitType == NpcUnitType)
            AddNpcFigure(data);
        else
            AddCitySprite(data);
        ApplyTileCover();
    }

    public override void ShowHandler()
    {
        base.ShowHandler();
        ApplyTileCover();
    }

    /// <summary>Shows the shield animation; one shield at a time.</summary>
    public void AddSheld(int sheldID)
    {
        if (sheldObject is not null || unitData is null)
            return;
        unitData.sheldID = sheldID;
        sheldObject = TakeAnimated(sheldID);
        sheldPoolID = sheldID;
    }

    public void RemoveSheld()
    {
        if (sheldObject is null)
            return;
        var shield = sheldObject;
        sheldObject = null;
        GOPoolManager.AddUnitSpriteGO(shield, sheldPoolID);
        // off the unit's object, which the sprite pool may hand to a tile next
        if (!shield.IsDestroyed && Transform.Parent is { } parent)
            shield.Transform.SetParent(parent, worldPositionStays: false);
    }

    /// <summary>Plays "idle" (0), "atk" (1) or "die" (2) on the NPC figure.</summary>
    public void UpdateNPCAction(int stateCode)
    {
        if (npcFigure is null || npcFigure.IsDestroyed)
            return;
        string? clip = stateCode switch
        {
            ActionState.ACTION_IDLE => "idle",
            ActionState.ACTION_ATK => "atk",
            ActionState.ACTION_DIE => "die",
            _ => null,
        };
        if (clip is not null)
            npcFigure.GetComponentInChildren<SpriteFrameAnimation>()?.Play(clip);
    }

    public override void RemoveBuild()
    {
        RemoveSheld();
        if (spriteRenderer is not null)
        {
            spriteRenderer.Sprite = null;
            spriteRenderer.Enabled = false;
        }
        if (npcFigure is not null)
        {
            GOPoolManager.AddUnitSpriteGO(npcFigure, unitData?.animationID ?? 0);
            npcFigure = null;
        }
        GOPoolManager.AddSpriteGO(SceneObject);
        if (unitData is not null)
            WorldMapManager.GetInstance()?.RemoveUnit(unitData.tileID, this);
        Retire();
    }

    private void AddNpcFigure(BigMapUnitData data)
    {
        npcFigure = TakeAnimated(data.animationID);
        npcFigure?.GetComponentInChildren<SpriteFrameAnimation>()?.Play("idle");
    }

    private void AddCitySprite(BigMapUnitData data)
    {
        spriteRenderer = GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();
        spriteRenderer.Enabled = true;
        spriteRenderer.SortingOrder = CitySortingOrder;
        spriteRenderer.Sprite = WorldMapManager.GetMapSprite(data.imgString);
        if (data.isSheld == 1)
            AddSheld(data.sheldID);
    }

    /// <summary>A figure or shield of that animation under this view: from the pool, else made from its template; none without either.</summary>
    private SceneObject? TakeAnimated(int animationID)
    {
        var obj = TakePooled(animationID) ?? MakeAnimated(animationID);
        if (obj is null)
            return null;
        obj.SetActive(true);
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        var renderer = obj.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (renderer is not null)
            renderer.SortingOrder = FigureSortingOrder;
        return obj;
    }

    private static SceneObject? TakePooled(int animationID)
    {
        // a pooled figure may have gone with the object it was left under
        while (GOPoolManager.GetIdleUnitSprite(animationID) is { } pooled)
        {
            if (!pooled.IsDestroyed)
                return pooled;
        }
        return null;
    }

    private static SceneObject? MakeAnimated(int animationID)
    {
        var config = WorldMapManager.GetInstance()?.GetAnimationConfigData(animationID);
        if (config is null)
            return null;
        var obj = ResourceManager.Instance?.LoadTemplateAutoInstantiate(config.boundleName, config.templateName);
        if (obj is null)
            Log.Warning("UnitView: no template {0} in bundle {1} for animation {2}", config.templateName, config.boundleName, animationID);
        return obj;
    }

    private void ApplyTileCover()
    {
        if (unitData is null || WorldMapManager.GetInstance() is not { } map)
            return;
        var config = map.GetTileReplaceType(unitData.tileID);
        if (config is { replaceType: 1 or 8 })
            map.ReplaceTileHandler(config.replaceType, unitData.tileID);
    }
}
