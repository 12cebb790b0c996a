/*
 * Places one tile's sprite and gives its object back to the shared pool. InitData must run each
 * time the object is taken, because RemoveBuild leaves the renderer blank and disabled.
 */
using System.Numerics;
using Velmora.Engine;

/// <summary>A tile of the simple map: every tile shows the world-map atlas's one sprite.</summary>
public sealed class BigMapView : MapView
{
    public SpriteRenderer? spriteRenderer;
    public int tileID;

    public void InitData(int tileID, int zOrder, Camera? cam, int tx, int ty)
    {
        this.tileID = tileID;
        Reuse(cam?.Transform);
        Transform.LocalPosition = WorldMapPosUtil.ConvertTilePosToClientMapPosByGenerate(tx, ty) + new Vector3(1, -0.5f, 0);
        // A pooled object normally has its renderer already; adding one covers an object without
        // it.
        spriteRenderer = GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();
        spriteRenderer.Enabled = true;
        spriteRenderer.SortingOrder = zOrder;
        spriteRenderer.Sprite = BigMapManager.GetInstance()?.TileSprite;
    }

    public override void RemoveBuild()
    {
        if (spriteRenderer is not null)
        {
            spriteRenderer.Sprite = null;
            spriteRenderer.Enabled = false;
        }
        GOPoolManager.AddSpriteGO(SceneObject);
        // Passing itself lets the manager keep the entry if another view now holds this tile.
        BigMapManager.GetInstance()?.RemoveBuild(tileID, this);
        Retire();
    }
}
