/*
 * Keeps the world map's atlases between an explicit load and the sprite lookups; a lookup never
 * loads, so it gives null until the matching load has succeeded.
 */
using Velmora.Engine;

/// <summary>The two sprite atlases of the world map, one holder per process.</summary>
public sealed class SpriteAltasManager
{
    private static SpriteAltasManager? s_instance;

    public SpriteAtlas? mapAltas;
    public SpriteAtlas? bigMapAltas;

    private SpriteAltasManager()
    {
    }

    public static SpriteAltasManager GetInstance() => s_instance ??= new SpriteAltasManager();

    /// <summary>The bundle of the map atlas.</summary>
    public const string MapAtlasBundle = "mapaltas";

    /// <summary>
    /// Every successful call raises the bundle's cache count again; a failed one replaces the atlas
    /// held with null.
    /// </summary>
    public void LoadAltas() => mapAltas = ResourceManager.Instance?.LoadAsset<SpriteAtlas>(MapAtlasBundle, "MapAltas");

    public void LoadWorldMapAltas() => bigMapAltas = ResourceManager.Instance?.LoadAsset<SpriteAtlas>("worldmap", "worldmap");

    public Sprite? GetMapSprite(string spriteName) => GetSprite(mapAltas, spriteName);

    public Sprite? GetWorldMapSprite(string spriteName) => GetSprite(bigMapAltas, spriteName);

    /// <summary>
    /// IsNull also catches an atlas destroyed while still referenced here.
    /// </summary>
    private static Sprite? GetSprite(SpriteAtlas? atlas, string spriteName) => EngineObject.IsNull(atlas) ? null : atlas!.GetSprite(spriteName);
}
