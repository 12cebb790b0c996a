using System.Numerics;

namespace Velmora.Engine.Raylib;

/// <summary>Converts the window's mouse position (window units, origin top-left) to the engine's (pixels, origin bottom-left).</summary>
internal static class MouseCoordinates
{
    public static Vector2 ToEngine(Vector2 windowPosition, int windowWidth, int windowHeight, int renderWidth, int renderHeight)
    {
        // On high-density displays the window is measured in points and the framebuffer in pixels.
        float scaleX = windowWidth > 0 ? renderWidth / (float)windowWidth : 1f;
        float scaleY = windowHeight > 0 ? renderHeight / (float)windowHeight : 1f;
        return new Vector2(windowPosition.X * scaleX, renderHeight - windowPosition.Y * scaleY);
    }
}
