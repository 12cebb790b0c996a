using System.Numerics;

namespace Velmora.Engine;

/// <summary>A graphic under a screen point; <see cref="Depth"/> is its place in the last frame's draw order.</summary>
public readonly record struct RaycastResult(SceneObject? SceneObject, Graphic? Graphic, Camera? Camera, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => SceneObject is not null;
}
