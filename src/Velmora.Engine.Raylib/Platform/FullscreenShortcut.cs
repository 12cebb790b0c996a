namespace Velmora.Engine.Raylib;

/// <summary>The keys that switch between the window and fullscreen: F11, or Enter while Alt is held.</summary>
public static class FullscreenShortcut
{
    public static bool IsPressed(bool f11Pressed, bool enterPressed, bool altDown) => f11Pressed || (enterPressed && altDown);
}
