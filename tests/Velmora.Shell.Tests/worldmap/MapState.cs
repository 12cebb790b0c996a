using Velmora.Engine;

namespace Velmora.Shell.Tests.WorldMap;

/// <summary>Puts the world map's process-wide state back: pools, atlases, parsed layouts and frame caches outlive a player.</summary>
internal static class MapState
{
    public static void Reset()
    {
        GOPoolManager.spritePool.Clear();
        GOPoolManager.animatorPool.Clear();
        var atlases = SpriteAltasManager.GetInstance();
        atlases.mapAltas = null;
        atlases.bigMapAltas = null;
        JsonParser.Clear();
        SpriteFrameAnimation.ClearCache();
        var visible = QuadGOVisibleManager.GetInstance();
        visible.Clear();
        // the switch-off tick runs on from one run to the next
        visible.m_DestoryRefreshTime = 0;
    }
}
