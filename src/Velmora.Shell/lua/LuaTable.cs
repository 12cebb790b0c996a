/// <summary>A Lua table held by the shell. Reads and writes go through the table's metamethods, protected.</summary>
public sealed class LuaTable : LuaRegistryValue
{
    internal LuaTable(LuaEnv env, int reference)
        : base(env, reference)
    {
    }

    public object? this[string field]
    {
        get => Env.GetField(this, field);
        set => Env.SetField(this, field, value);
    }

    public object? this[object key]
    {
        get => Env.GetField(this, key);
        set => Env.SetField(this, key, value);
    }

    /// <summary>The table's values in traversal order (raw, without metamethods).</summary>
    public IReadOnlyList<object?> Values => Env.Entries(this).Select(e => e.Value).ToList();

    /// <summary>The table's keys in traversal order (raw, without metamethods).</summary>
    public IReadOnlyList<object?> Keys => Env.Entries(this).Select(e => e.Key).ToList();
}
