/*
 * Builds one Lua definition file as a string, out of fixed text, three hand-kept tables and
 * reflection over the host's interfaces. Text starts from the header of LuaDefinitions and appends
 * the sections in order, and WriteInterface adds one class per host interface to the same
 * StringBuilder. Type names come from LuaTypeName and parameter names pass through LuaNames, so a
 * change there can change this output too. A new global, moment or host table needs only a row in
 * its table.
 */
using System.Reflection;
using System.Text;

namespace Velmora.LuaApi;

/// <summary>
/// The definitions of the scripts' contract with the shell: <c>luanet</c>, the globals the host sets once
/// per environment, the names each behaviour's script gets and the moments it may answer, and the global
/// tables the host calls (seen through the shell's script-table interfaces).
/// </summary>
public static class ScriptContract
{
    /// <summary>
    /// The ending matters: LuaApiCommand.Stale searches the folder for *.lua when it reports files
    /// that are no longer made.
    /// </summary>
    public const string FileName = "contract.lua";

    /// <summary>The globals the host sets once per Lua environment: name, Lua type, what it says.</summary>
    public static readonly IReadOnlyList<(string Name, string Type, string Meaning)> HostGlobals =
    [
        ("Platform", "integer", "2, or 3 on iPad-class devices"),
        ("FristExtract", "boolean", "the first extraction of the content ran"),
        ("SpecialScreen", "integer", "1 when the screen's height / width is 0.5 or less, else 0"),
        ("ThirdSDK", "integer", "1"),
        ("ServerAddress", "string", "the update host's address"),
        ("AppVersion", "string", "the local content's version (\"5.0.300\" when there is none)"),
        ("AppLastVersion", "string", "the content version of the last run (\"5.0.300\" when there is none)"),
        ("AppPacVersion", "string", "the installed package's version, \"5.0.300\""),
        ("WIFI", "integer", "0 on carrier data, else 1"),
        ("AppDownloadUrl", "string", "where the app is downloaded"),
        ("HostAddress", "integer", "1"),
        ("HostVersion", "integer", "1000"),
    ];

    /// <summary>The functions a behaviour's script may define: name, parameters, when the shell calls it.</summary>
    public static readonly IReadOnlyList<(string Name, string Parameters, string Moment)> BehaviourMoments =
    [
        ("awake", "", "right after the behaviour's script has run"),
        ("start", "", "on the behaviour's first frame"),
        ("update", "", "every frame"),
        ("ondestroy", "", "when the behaviour's object is destroyed"),
        ("onEnable", "", "when the behaviour is enabled"),
        ("onDisable", "", "when the behaviour is disabled"),
        ("LuaSendMessage", "obj", "when the shell sends the behaviour a message (LuaBehaviour:LuaSendMessage)"),
    ];

    /// <summary>The global tables the host fetches and calls, with the interface it sees each through.</summary>
    public static readonly IReadOnlyList<(string Global, Type Interface)> Tables =
    [
        (ScriptTables.TcpMgr, typeof(TcpMgr)),
        (ScriptTables.TcpMgr_Other, typeof(TcpMgr_Other)),
        (ScriptTables.SLGSDKMgr, typeof(SLGSDKMgr)),
        (ScriptTables.SceneChangeMgr, typeof(SceneChangeMgr)),
        (ScriptTables.UIExtendManager, typeof(UIExtendMgr)),
        (ScriptTables.HttpMgr, typeof(HttpMgr)),
        (ScriptTables.SQLiteMgr, typeof(SQLiteMgr)),
    ];

    public static string Text()
    {
        var text = new StringBuilder(LuaDefinitions.Header);
        // HostList is spelled out here and must match LuaTypeName.HostList, which list types are
        // written with. The literal ends right after the import_type comment's line break, so the
        // overloads join that comment block; a blank line would cut them off from the function.
        text.Append("""

            ---A host array or list: elements by index from 0, its length as Count and Length.
            ---@class HostList<T>
            ---@field Count integer # read-only
            ---@field Length integer # read-only
            ---@field [integer] T

            ---Reaches the script-visible API.
            ---@class luanet
            luanet = {}

            ---The class of a listed type by its full name (nested types joined by "+"), or nil: the type's
            ---static members, called as its constructor, and the type itself wherever a host parameter takes one.

            """);
        // Scripts pass a nested type's name with "+", but its class is defined with ".", so an
        // overload ties the two: "Outer+Inner" returns Outer.Inner. Ordinal sorting keeps the
        // order steady, as an exact text comparison needs.
        foreach (var nested in ScriptApi.Types.Where(t => t.IsNested && !t.IsGenericTypeDefinition).OrderBy(ScriptApi.ScriptName, StringComparer.Ordinal))
            text.Append("---@overload fun(name: \"").Append(ScriptApi.ScriptName(nested)).Append("\"): ").Append(LuaTypeName.ClassName(nested)).Append('\n');
        text.Append("""
            ---@generic T
            ---@param name `T`
            ---@return T
            function luanet.import_type(name) end

            ---The class as it is: it stands for its type wherever a host parameter takes one.
            ---@generic T
            ---@param class T
            ---@return T
            function luanet.ctype(class) end

            ---Allows only the game's own assemblies; any other name is an error.
            ---@param name string
            function luanet.load_assembly(name) end

            ---Makes the listed types of a namespace reachable as globals.
            ---@param assembly string
            ---@param namespace? string
            function import(assembly, namespace) end

            ---True for a missing or destroyed engine object.
            ---@param obj any
            ---@return boolean
            function isnull(obj) end

            """);
        // The meaning is set inside a sentence and a comment line, so a row's text has no closing
        // full stop and no line break. The nil only declares the name; the annotation gives its
        // type.
        foreach (var (name, type, meaning) in HostGlobals)
            text.Append('\n').Append("---Set by the host: ").Append(meaning).Append(".\n---@type ").Append(type).Append('\n').Append(name).Append(" = nil\n");
        text.Append("""

            ---A behaviour's script: the behaviour it runs on (the names injected in the scene editor are globals too).
            ---@type LuaBehaviour
            self = nil

            """);
        foreach (var (name, parameters, moment) in BehaviourMoments)
        {
            text.Append('\n').Append("---A behaviour's script may define it: the shell calls it ").Append(moment).Append(".\n");
            if (parameters.Length > 0)
                text.Append("---@param ").Append(parameters).Append(" any\n");
            text.Append("function ").Append(name).Append('(').Append(parameters).Append(") end\n");
        }
        // Distinct keeps a class from being defined twice should two globals share an interface.
        foreach (var contract in Tables.Select(t => t.Interface).Distinct())
            WriteInterface(text, contract);
        foreach (var (global, contract) in Tables)
            text.Append('\n').Append("---The scripts' table the host calls (each operation as a method).\n---@type ").Append(contract.Name).Append('\n').Append(global).Append(" = {}\n");
        return text.ToString();
    }

    private static void WriteInterface(StringBuilder text, Type contract)
    {
        text.Append('\n').Append("---@class ").Append(contract.Name);
        // This only names the parent; its own class is written here only if it has a row in
        // Tables.
        if (contract.GetInterfaces().FirstOrDefault() is { } parent)
            text.Append(" : ").Append(parent.Name);
        text.Append('\n');
        // Inherited operations are left to the parent class, and sorting by name avoids depending
        // on reflection's order.
        foreach (var operation in contract.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(m => m.Name, StringComparer.Ordinal))
        {
            // The host supplies these arguments, so they are typed as values a script reads: int[]
            // becomes HostList<integer>, not integer[]. Each part starts with a comma because self
            // comes first: (int id, string end) gives ", id: integer, end_: string".
            var parameters = operation.GetParameters().Select(p => $", {LuaNames.Parameter(p.Name)}: {LuaTypeName.Of(p.ParameterType, asParameter: false)}");
            text.Append("---@field ").Append(operation.Name).Append(" fun(self: ").Append(contract.Name).Append(string.Concat(parameters)).Append(")\n");
        }
    }
}
