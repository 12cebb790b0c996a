/*
 * Holds one parsed HTTP request as the loopback server read it, with the body as raw bytes.
 */
namespace Velmora.Engine.Tests.Infrastructure;

public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);
