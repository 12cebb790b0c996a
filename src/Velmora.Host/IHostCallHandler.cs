namespace Velmora.Host;

/// <summary>One of the host's services: it answers the activity methods it names.</summary>
public interface IHostCallHandler
{
    IReadOnlyCollection<string> MethodNames { get; }

    void Handle(string methodName, IReadOnlyList<object?> arguments);
}
