/*
 * Draws one map tile through a sprite renderer on a pooled object and lets a unit's cover stand in
 * for it for a time. InitData must run first, since it fills the tile data, position and renderer
 * that the other methods use. After that the inherited Update ages the view and calls RemoveBuild
 * when the camera moves and no redraw has marked it again.
 */
using System.Numerics;
using Velmora.Engine;

/// <summary>A terrain tile of the world map: its sprite from the map atlas, drawn at its row's sorting order.</summary>
public sealed class BuildView : MapView
{
    public const string CityCoverSprite = "wmap_101";
    public const string FieldCoverSprite = "wmap_800";

    public SpriteRenderer? spriteRenderer;
    public int tileID;
    public int tileX;
    public int tileY;
    public TileConfigData? tileConfigData;

    /// <summary>
    /// Local position with the tile's own offsets, kept so ResetTileHandler can undo the shift a
    /// cover makes.
    /// </summary>
    private Vector3 tilePosition;

    public void InitData(TileConfigData configData, int tileID, int zOrder, Camera? cam, int tx, int ty)
    {
        tileConfigData = configData;
        this.tileID = tileID;
        tileX = tx;
        tileY = ty;
        // Without a camera the inherited Update never removes this view.
        Reuse(cam?.Transform);
        tilePosition = WorldMapPosUtil.ConvertTilePosToClientMapPosByGenerate(tx, ty) + new Vector3(configData.width / 200, -configData.hOffset, 0);
        Transform.LocalPosition = tilePosition;
        spriteRenderer = GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();
        // A reused object's renderer was switched off by RemoveBuild.
        spriteRenderer.Enabled = true;
        spriteRenderer.SortingOrder = zOrder;
        spriteRenderer.Sprite = WorldMapManager.GetTileSprite(configData);
    }

    /// <summary>Shows the cover of a unit standing on the tile: "wmap_101" for type 1, "wmap_800" for 8, nothing otherwise.</summary>
    public void ReplaceTileHandler(int replaceType)
    {
        if (spriteRenderer is null || !spriteRenderer.Enabled)
            return;
        string name = replaceType switch
        {
            1 => CityCoverSprite,
            8 => FieldCoverSprite,
            _ => string.Empty,
        };
        spriteRenderer.Sprite = WorldMapManager.GetMapSprite(name);
        // Covers use a fixed shift instead of the tile's width and hOffset; tilePosition stays
        // untouched.
        Transform.LocalPosition = WorldMapPosUtil.ConvertTilePosToClientMapPosByGenerate(tileX, tileY) + new Vector3(1, -0.5f, 0);
    }

    /// <summary>Shows the tile's own sprite again.</summary>
    public void ResetTileHandler()
    {
        if (spriteRenderer is null || !spriteRenderer.Enabled || tileConfigData is null)
            return;
        spriteRenderer.Sprite = WorldMapManager.GetTileSprite(tileConfigData);
        Transform.LocalPosition = tilePosition;
    }

    public override void RemoveBuild()
    {
        if (spriteRenderer is not null)
        {
            // The renderer stays on the pooled object, so the old sprite is dropped before another
            // view takes it.
            spriteRenderer.Sprite = null;
            spriteRenderer.Enabled = false;
        }
        GOPoolManager.AddSpriteGO(SceneObject);
        WorldMapManager.GetInstance()?.RemoveBuild(tileID, this);
        Retire();
    }
}
