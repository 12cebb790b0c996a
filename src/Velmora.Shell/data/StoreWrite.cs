using NLua;

/// <summary>
/// One write of the scripts, kept until its transaction commits: <see cref="Work"/> runs it (again after a
/// rollback), <see cref="Committed"/> is the scripts' callback, told once it is stored or given up.
/// </summary>
internal sealed record StoreWrite(string What, int Size, Action Work, LuaFunction? Committed);
