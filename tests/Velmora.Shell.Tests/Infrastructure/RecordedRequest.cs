using System.Text;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>One request as the test server read it.</summary>
internal sealed record RecordedRequest(string Method, string Path, string? ContentType, byte[] Body)
{
    public string Text => Encoding.UTF8.GetString(Body);
}
