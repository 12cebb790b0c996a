/// <summary>
/// A reference into a Lua environment that the shell holds: who holds it (a static field, or a field of a
/// live component, and the path inside), what it is, and whether its environment was replaced since.
/// </summary>
public sealed record LuaReference(string Holder, string Kind, bool Stale);
