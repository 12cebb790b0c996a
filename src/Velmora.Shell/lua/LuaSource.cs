/// <summary>Script bytes as Lua reads them: editors and the comment stripper may put a UTF-8 byte-order mark in front, which Lua's parser rejects.</summary>
public static class LuaSource
{
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    public static byte[] WithoutByteOrderMark(byte[] source) =>
        source.AsSpan().StartsWith(ByteOrderMark) ? source[ByteOrderMark.Length..] : source;
}
