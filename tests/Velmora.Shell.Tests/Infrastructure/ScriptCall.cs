namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>One call of a script table operation.</summary>
public sealed record ScriptCall(string Name, string Argument, int Frame, bool OnMainThread);
