using System.Text;

/// <summary>A module's source as a loader found it, and the name Lua knows it by (its chunk name).</summary>
public sealed record LuaModule(string Name, byte[] Source)
{
    /// <summary>The source as text; scripts are UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(LuaSource.WithoutByteOrderMark(Source));
}
