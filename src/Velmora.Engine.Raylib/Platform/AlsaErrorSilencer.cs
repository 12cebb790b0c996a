using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Keeps the Linux sound library from printing its configuration errors to stderr while the audio device is
/// probed: on machines without a sound card (CI under Xvfb) it writes dozens of lines the caller sums up in one.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static readonly delegate* unmanaged[Cdecl]<void*, int> s_setHandler = Bind();

    public static Scope Silence()
    {
        if (s_setHandler is not null)
            s_setHandler((delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Ignore);
        return default;
    }

    private static delegate* unmanaged[Cdecl]<void*, int> Bind()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var address))
            return null;
        return (delegate* unmanaged[Cdecl]<void*, int>)address;
    }

    // The library's handler is variadic; the trailing arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    public readonly struct Scope : IDisposable
    {
        // null puts the library's own handler back
        public void Dispose()
        {
            if (s_setHandler is not null)
                s_setHandler(null);
        }
    }
}
