using System.Runtime.InteropServices;

internal static partial class LuaNative
{
    /// <summary>
    /// Pushes a new table of the whole debug library, set nowhere: the shell's own reload needs it, the
    /// scripts' debug table keeps only its traceback.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "luaopen_debug")]
    public static partial int OpenDebug(IntPtr state);
}
