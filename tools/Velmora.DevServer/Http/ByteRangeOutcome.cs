namespace Velmora.DevServer.Http;

internal enum ByteRangeOutcome
{
    Whole,
    Partial,

    /// <summary>Several ranges: a multipart/byteranges body.</summary>
    Parts,
    Unsatisfiable,
}
