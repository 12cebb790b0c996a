using System.Text;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>
/// A fresh shared Lua environment whose Lua code bundle holds the given scripts by asset name; the
/// behaviours' static state is reset, and the old script source comes back on dispose.
/// </summary>
internal sealed class LuaScripts : IDisposable
{
    private readonly Func<string, byte[]?> _previous = LuaBehaviour.ScriptSource;
    private readonly Dictionary<string, string> _scripts;

    public LuaScripts(IReadOnlyDictionary<string, string>? scripts = null)
    {
        _scripts = new Dictionary<string, string>(scripts ?? new Dictionary<string, string>(), StringComparer.Ordinal);
        LuaBehaviour.ReplaceEnvironment();
        LuaBehaviour.isInit = false;
        LuaBehaviour.lastGCTime = 0;
        LuaBehaviour.ScriptSource = Read;
    }

    /// <summary>The names asked for, in order.</summary>
    public List<string> Requests { get; } = [];

    public static LuaEnv Env => LuaBehaviour.luaEnv;

    public string this[string name]
    {
        set => _scripts[name] = value;
    }

    public void Dispose() => LuaBehaviour.ScriptSource = _previous;

    private byte[]? Read(string name)
    {
        Requests.Add(name);
        return _scripts.TryGetValue(name, out var text) ? Encoding.UTF8.GetBytes(text) : null;
    }
}
