using Velmora.Engine;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>A host application that answers nothing and keeps every call made on its activity.</summary>
internal sealed class RecordingHost : IHostApplication
{
    public List<(string Method, object?[] Arguments)> Calls { get; } = [];

    public void Call(string methodName, IReadOnlyList<object?> arguments) => Calls.Add((methodName, arguments.ToArray()));
}
