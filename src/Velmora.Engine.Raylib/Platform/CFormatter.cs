using System.Runtime.InteropServices;
using System.Text;

namespace Velmora.Engine.Raylib;

/// <summary>Formats a C format string with its argument list through the C library's vsnprintf.</summary>
internal static unsafe class CFormatter
{
    private const int BufferSize = 1024;
    private static readonly delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int> s_vsnprintf = Bind();

    /// <summary>The formatted text; the bare format when the C library cannot be reached. Consumes <paramref name="args"/>.</summary>
    public static string Format(sbyte* format, void* args)
    {
        if (format is null)
            return string.Empty;
        if (s_vsnprintf is null)
            return Marshal.PtrToStringUTF8((nint)format) ?? string.Empty;
        // An argument list can be read only once, so the message is formatted in one go and cut at the buffer.
        byte* buffer = stackalloc byte[BufferSize];
        int length = s_vsnprintf(buffer, BufferSize, format, args);
        if (length < 0)
            return Marshal.PtrToStringUTF8((nint)format) ?? string.Empty;
        return Encoding.UTF8.GetString(buffer, Math.Min(length, BufferSize - 1));
    }

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int> Bind()
    {
        (string Library, string Symbol)[] candidates = OperatingSystem.IsWindows()
            ? [("msvcrt.dll", "vsnprintf"), ("msvcrt.dll", "_vsnprintf")]
            : OperatingSystem.IsMacOS()
                ? [("/usr/lib/libSystem.B.dylib", "vsnprintf")]
                : [("libc.so.6", "vsnprintf"), ("libc.so", "vsnprintf")];
        foreach (var (library, symbol) in candidates)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, symbol, out var address))
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int>)address;
        }
        return null;
    }
}
