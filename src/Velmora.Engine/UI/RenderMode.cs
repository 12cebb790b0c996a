namespace Velmora.Engine;

/// <summary>Where a root canvas draws.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels (scaled by the canvas's scale factor).</summary>
    ScreenSpaceOverlay,

    /// <summary>In the scene, seen through a camera like any other object.</summary>
    WorldSpace,
}
