using System.Runtime.InteropServices;

/// <summary>The few Lua C API entries the shell calls on raw thread pointers (the watchdog has no wrapper object for them).</summary>
internal static partial class LuaNative
{
    private const string Library = "lua54";

    public const int MaskCount = 1 << 3;

    /// <summary>Safe to call from another thread while the state runs: Lua reads the hook fields atomically.</summary>
    [LibraryImport(Library, EntryPoint = "lua_sethook")]
    public static partial void SetHook(IntPtr thread, IntPtr hook, int mask, int count);
}
