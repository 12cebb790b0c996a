namespace Velmora.Engine;

/// <summary>What an entry of a bundle index decodes to.</summary>
public enum AssetKind
{
    TextAsset,
    Texture2D,
    SpriteAtlas,
    Sprite,
    ObjectTemplate,
    SceneTemplate,
    AudioClip,
    Font,
    BundleManifest,
}
