/*
 * Compares the window's focus and minimised state with the values kept from the previous poll and
 * reports only differences, while a close request is passed on at each poll that sees it.
 */
namespace Velmora.Engine.Raylib;

/// <summary>Reports the window's close request, focus and minimise changes as the player's events.</summary>
internal sealed class WindowEventWatcher
{
    private bool _focused;
    private bool _minimized;

    public WindowEventWatcher()
    {
        // Starting from the open window's actual state keeps the first Poll from reporting a
        // change that never happened.
        _focused = Rl.IsWindowFocused();
        _minimized = Rl.IsWindowMinimized();
    }

    public void Poll(IPlatformEvents events)
    {
        if (Rl.WindowShouldClose())
            events.QuitRequested();
        bool focused = Rl.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            events.FocusChanged(focused);
        }
        bool minimized = Rl.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            events.PauseChanged(minimized);
        }
    }
}
