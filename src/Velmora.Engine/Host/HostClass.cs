namespace Velmora.Engine;

/// <summary>
/// Handle of a class on the host side. The engine's player class holds the host's current activity in
/// its static field <see cref="CurrentActivityField"/>; that is the one static the host exposes.
/// </summary>
public sealed class HostClass
{
    public const string PlayerClassName = "velmora.engine.Player";
    public const string CurrentActivityField = "currentActivity";

    private readonly HostBridge _bridge;

    /// <summary>A handle on the running player's bridge.</summary>
    public HostClass(string className)
    {
        ClassName = className;
        _bridge = HostBridge.Current;
    }

    public string ClassName { get; }

    /// <summary>The object in the static field; a field the host does not expose throws.</summary>
    public HostObject GetStatic(string fieldName)
    {
        if (ClassName != PlayerClassName || fieldName != CurrentActivityField)
            throw new MissingFieldException(ClassName, fieldName);
        return new HostObject(_bridge);
    }
}
