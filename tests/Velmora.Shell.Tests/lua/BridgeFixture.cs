namespace Velmora.Shell.Tests.Lua;

/// <summary>A host class the bridge tests call, with each kind of member that can go wrong.</summary>
public sealed class BridgeFixture
{
    public int Taken { get; private set; }

    public static T Make<T>() where T : new() => new();

    public int Take(int count) => Taken = count;

    public string Take(string text) => text;

    public int Count(int count) => count;

    /// <summary>Calls back into the scripts from the host.</summary>
    public void Run(Action action) => action();

    public void Throw() => throw new InvalidOperationException("the host refused");

    public static string Join(double a, double b) => FormattableString.Invariant($"{a}:{b}");

    /// <summary>A value of a type scripts cannot see into.</summary>
    public object Opaque() => new System.Text.StringBuilder("hidden");
}
