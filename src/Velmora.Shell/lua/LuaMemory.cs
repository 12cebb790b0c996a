using System.Runtime.InteropServices;
using KeraLua;

/// <summary>
/// The allocator of one Lua state, with its cap. Past the cap an allocation fails and Lua raises its own
/// "not enough memory" error, but only while Lua code runs inside a protected call the shell made: inside
/// host code (a bridge function, a hook) a failed allocation would unwind through managed frames, so
/// there the state may overshoot and the next allocation of the script fails instead.
/// </summary>
internal sealed unsafe class LuaMemory
{
    private readonly long _limit;

    public LuaMemory(long limitBytes)
    {
        _limit = limitBytes <= 0 ? long.MaxValue : limitBytes;
        Allocator = Allocate;
    }

    /// <summary>Kept here so the native side's pointer stays alive with the state.</summary>
    public LuaAlloc Allocator { get; }

    /// <summary>Bytes the state holds now.</summary>
    public long Used { get; private set; }

    public long Limit => _limit;

    /// <summary>True while Lua code runs inside one of the shell's protected calls with no host frame above it.</summary>
    public bool MayFail { get; set; }

    /// <summary>Allocations refused so far.</summary>
    public int Refused { get; private set; }

    private IntPtr Allocate(IntPtr ud, IntPtr ptr, UIntPtr osize, UIntPtr nsize)
    {
        // for a new block osize is the kind of object, not a size
        long old = ptr == IntPtr.Zero ? 0 : (long)(ulong)osize;
        if (nsize == UIntPtr.Zero)
        {
            if (ptr != IntPtr.Zero)
            {
                NativeMemory.Free((void*)ptr);
                Used -= old;
            }
            return IntPtr.Zero;
        }
        long grow = (long)(ulong)nsize - old;
        // Lua counts on a shrink never failing
        if (grow > 0 && MayFail && Used + grow > _limit)
        {
            Refused++;
            return IntPtr.Zero;
        }
        var block = (IntPtr)NativeMemory.Realloc((void*)ptr, nsize);
        if (block != IntPtr.Zero)
            Used += grow;
        return block;
    }
}
