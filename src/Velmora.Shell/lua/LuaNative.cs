using System.Runtime.InteropServices;

/// <summary>The few Lua C API entries the shell calls on raw thread pointers (the watchdog has no wrapper object for them).</summary>
internal static partial class LuaNative
{
    private const string Library = "lua54";

    public const int MaskCount = 1 << 3;

    /// <summary>Safe to call from another thread while the state runs: Lua reads the hook fields atomically.</summary>
    [LibraryImport(Library, EntryPoint = "lua_sethook")]
    public static partial void SetHook(IntPtr thread, IntPtr hook, int mask, int count);

    // reads of a stack slot for the bridge's calls: they never allocate, collect or call back, so they
    // skip the runtime's transition

    [LibraryImport(Library, EntryPoint = "lua_type")]
    [SuppressGCTransition]
    public static partial int Type(IntPtr thread, int index);

    [LibraryImport(Library, EntryPoint = "lua_tointegerx")]
    [SuppressGCTransition]
    public static partial long ToIntegerX(IntPtr thread, int index, out int isInteger);

    [LibraryImport(Library, EntryPoint = "lua_tonumberx")]
    [SuppressGCTransition]
    public static partial double ToNumberX(IntPtr thread, int index, IntPtr isNumber);

    [LibraryImport(Library, EntryPoint = "lua_touserdata")]
    [SuppressGCTransition]
    public static partial IntPtr ToUserData(IntPtr thread, int index);

    /// <summary>A registry read: no metamethod, no allocation, no collection.</summary>
    [LibraryImport(Library, EntryPoint = "lua_rawgeti")]
    [SuppressGCTransition]
    public static partial int RawGetInteger(IntPtr thread, int index, long n);

    public const int RegistryIndex = (int)KeraLua.LuaRegistry.Index;

    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeUserData = 7;
}
