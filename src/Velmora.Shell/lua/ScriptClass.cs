/// <summary>
/// What <c>luanet.import_type</c> gives a script for a listed type: its static members, its constructors
/// when called, and, handed to a host parameter of type <see cref="Type"/>, the type itself. It shows
/// nothing of <see cref="System.Type"/>.
/// </summary>
internal sealed class ScriptClass(Type type)
{
    public Type Type { get; } = type;

    public ScriptTypeView View { get; } = ScriptTypeView.For(type);

    public override string ToString() => "ProxyType(" + ScriptApi.ScriptName(Type) + ")";
}
