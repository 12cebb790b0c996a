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

    /// <summary>A list changed by one digit, and still readable: the first MD5 in it (32 hexadecimal digits) names other bytes; in a list without MD5s, its first digit.</summary>
    ForgedList,

    /// <summary>A signature file changed by one character of its "signature", which stays Base64 of the right length.</summary>
    ForgedSignature,

    /// <summary>A body of <see cref="Fault.HugeBytes"/> bytes, with a Content-Length unless <see cref="Fault.DeclareLength"/> is false (then chunked).</summary>
    HugeList,

    /// <summary>The answer of <see cref="Fault.OtherPath"/> instead: another version's signature, an old list.</summary>
    ServeOtherFile,
    /// <summary>The answer without a Content-Length, its body in chunks (as proxies and on-the-fly compression send), <see cref="Fault.SizeDelta"/> bytes fewer or extra (none unless set).</summary>
    Chunked,

    /// <summary>The headers at once, then the body one byte every <see cref="Fault.DelayMilliseconds"/>.</summary>
    Trickle,
}
