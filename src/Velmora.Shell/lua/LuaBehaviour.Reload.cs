public sealed partial class LuaBehaviour
{
    /// <summary>The name of the script the behaviour runs (folders in front cut off), or null before one is set.</summary>
    internal string? ScriptAssetName => luaFile is null ? null : ScriptName(luaFile);

    /// <summary>The table the behaviour's script runs in, while the behaviour lives.</summary>
    internal LuaTable? ScriptEnvironment => scriptEnv;
}
