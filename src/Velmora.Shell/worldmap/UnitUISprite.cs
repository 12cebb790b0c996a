using Velmora.Engine;

/// <summary>
/// Sets the overlay's images by sprite name from the overlay atlas "uibigmap" (the bundle of the same name),
/// as the sprite widget does: a found sprite is shown and its image switched on, a missing one leaves the
/// image empty and switched off. Sprites are shared with the frame animations' process-wide cache.
/// </summary>
internal static class UnitUISprite
{
    public const string AtlasTag = WorldMapManager.OverlayBundle;

    public static void Set(Image? image, string name)
    {
        if (image is null || image.IsDestroyed || string.IsNullOrEmpty(name))
            return;
        var sprite = SpriteFrameAnimation.FindSprite(AtlasTag, name);
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
    }
}
