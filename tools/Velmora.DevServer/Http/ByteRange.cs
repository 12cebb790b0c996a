namespace Velmora.DevServer.Http;

/// <summary>One stretch of a file's bytes.</summary>
internal readonly record struct ByteRange(long Start, long Length)
{
    public long End => Start + Length - 1;
}
