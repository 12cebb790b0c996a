/*
 * Turns a request with nullable members into a Fault, taking fallback values from a fresh Fault
 * rather than repeating them here.
 */
using Velmora.DevServer.Faults;

namespace Velmora.DevServer.Http;

/// <summary>A fault switch as the admin endpoint takes it; members left out keep the switch's defaults.</summary>
internal sealed record FaultRequest(FaultKind Kind, string? Path, int? DelayMilliseconds, int? SizeDelta, int? CutAfterBytes, int? Times,
    long? HugeBytes = null, bool? DeclareLength = null, string? OtherPath = null)
{
    public Fault ToFault()
    {
        // A null delay, HugeBytes or DeclareLength falls back to this instance's value, while an
        // explicit 0 or false overrides it; the other nullable members are copied even when null.
        var defaults = new Fault { Kind = Kind };
        return defaults with
        {
            Path = Path,
            DelayMilliseconds = DelayMilliseconds ?? defaults.DelayMilliseconds,
            SizeDelta = SizeDelta,
            CutAfterBytes = CutAfterBytes,
            Times = Times,
            HugeBytes = HugeBytes ?? defaults.HugeBytes,
            DeclareLength = DeclareLength ?? defaults.DeclareLength,
            OtherPath = OtherPath,
        };
    }
}
