/*
 * Maps to the status ContentEndpoint sends: 200, 206 or 416 in this order.
 */
namespace Velmora.DevServer.Http;

internal enum ByteRangeOutcome
{
    Whole,
    Partial,
    Unsatisfiable,
}
