using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened. The window library crashes the process when it starts without a
/// reachable X display, so on X11 systems the display is opened (and closed) here first.
/// </summary>
internal static unsafe class DisplayProbe
{
    public static bool CanOpenWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        // The library stays loaded: the window system loads it again right after.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return false;
        void* display = ((delegate* unmanaged[Cdecl]<sbyte*, void*>)open)(null);
        if (display is null)
            return false;
        ((delegate* unmanaged[Cdecl]<void*, int>)close)(display);
        return true;
    }
}
