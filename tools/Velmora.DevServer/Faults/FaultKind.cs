namespace Velmora.DevServer.Faults;

/// <summary>What an injected fault does to an HTTP answer.</summary>
public enum FaultKind
{
    /// <summary>The answer starts only after <see cref="Fault.DelayMilliseconds"/>.</summary>
    SlowFirstByte,

    /// <summary>The headers promise the whole body; the connection drops after <see cref="Fault.CutAfterBytes"/> bytes (half when unset).</summary>
    CutShort,

    /// <summary>A well-formed answer of the wrong size: <see cref="Fault.SizeDelta"/> bytes fewer (negative) or extra (positive), with a Content-Length to match.</summary>
    WrongSize,

    /// <summary>The right size with different bytes, so the MD5 does not match.</summary>
    WrongContent,

    /// <summary>Status 500 and no content.</summary>
    ServerError,

    /// <summary>The connection drops before any answer.</summary>
    DropConnection,

    /// <summary>No answer at all until the client gives up or the server stops.</summary>
    Hang,

    /// <summary>Status 200 with a body that is not valid JSON.</summary>
    GarbageJson,

    /// <summary>The answer without a Content-Length, its body in chunks (as proxies and on-the-fly compression send), <see cref="Fault.SizeDelta"/> bytes fewer or extra (none unless set).</summary>
    Chunked,

    /// <summary>The headers at once, then the body one byte every <see cref="Fault.DelayMilliseconds"/>.</summary>
    Trickle,
}
