namespace Velmora.DevServer.Faults;

/// <summary>
/// One fault switch: what goes wrong, on which request path (all service paths when <see cref="Path"/> is
/// null), and for how many requests (until cleared when <see cref="Times"/> is null).
/// </summary>
public sealed record Fault
{
    public required FaultKind Kind { get; init; }

    /// <summary>The request path it applies to, exactly ("/Android/5.0.301/Files.txt"); null for every path.</summary>
    public string? Path { get; init; }

    /// <summary>For <see cref="FaultKind.SlowFirstByte"/>: the wait before the answer; for <see cref="FaultKind.Trickle"/>: the pause before each byte.</summary>
    public int DelayMilliseconds { get; init; } = 2000;

    /// <summary>For <see cref="FaultKind.WrongSize"/> (16 when unset) and <see cref="FaultKind.Chunked"/> (0 when unset): bytes fewer (negative) or extra (positive).</summary>
    public int? SizeDelta { get; init; }

    /// <summary>For <see cref="FaultKind.CutShort"/>: the body bytes sent before the drop; half the body when null.</summary>
    public int? CutAfterBytes { get; init; }

    /// <summary>For <see cref="FaultKind.HugeList"/>: the body's length.</summary>
    public long HugeBytes { get; init; } = 200L * 1024 * 1024;

    /// <summary>For <see cref="FaultKind.HugeList"/>: whether the answer says its length (false: chunked).</summary>
    public bool DeclareLength { get; init; } = true;

    /// <summary>For <see cref="FaultKind.ServeOtherFile"/>: the request path whose answer is sent instead.</summary>
    public string? OtherPath { get; init; }

    /// <summary>How many requests it spoils before it switches itself off; null until cleared.</summary>
    public int? Times { get; init; }
}
