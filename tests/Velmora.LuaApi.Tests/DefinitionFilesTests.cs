/*
 * Checks the Lua definition files from several sides: the checked-in copies match what is
 * generated now, each file parses, and the members, classes and globals that scripts can see are
 * declared. LuaDefinitions.Files supplies the generated text by file name, ClassBlock cuts one
 * class out of it, and Globals lists the names in a Lua environment. The contract test also swaps
 * static state of LuaBehaviour and puts it back afterwards.
 */
using System.Text.RegularExpressions;
using Velmora.Engine;

namespace Velmora.LuaApi.Tests;

/// <summary>The Lua definition files are those the script-visible API makes, are valid Lua, and name every visible member.</summary>
public sealed partial class DefinitionFilesTests
{
    private static readonly string CheckedIn = LuaApiCommand.RepositoryFolder(AppContext.BaseDirectory);

    [Fact]
    public void The_checked_in_definitions_are_current()
    {
        var stale = LuaApiCommand.Stale(CheckedIn);

        Assert.True(stale.Count == 0,
            $"The Lua definitions in {LuaApiCommand.DefaultFolder} are stale ({string.Join(", ", stale)}); "
            + "run `dotnet run --project tools/Velmora.LuaApi` and commit the files.");
    }

    [Fact]
    public void Every_file_is_valid_Lua()
    {
        // Loading compiles a chunk without running it, so this checks syntax alone. On failure Lua
        // leaves its message on top of the stack, which is what index -1 reads.
        using var lua = new KeraLua.Lua();
        foreach (var (name, text) in LuaDefinitions.Files())
            Assert.True(lua.LoadString(text, name) == KeraLua.LuaStatus.OK, name + ": " + lua.ToString(-1, false));
    }

    [Fact]
    public void Every_visible_member_is_defined_on_its_class()
    {
        var definitions = string.Concat(LuaDefinitions.Files().Values);
        var missing = new List<string>();
        foreach (var line in ScriptApi.Describe())
        {
            // Each line of the description is split by tabs, with type, kind and name as its first
            // three fields.
            var (type, kind, name) = (line.Split('\t')[0], line.Split('\t')[1], line.Split('\t')[2]);
            // Lua table names have no dots, so "Velmora.Engine.SceneObject" becomes
            // "Velmora_Engine_SceneObject". The class annotations keep the dots and write a nested
            // type's "+" as a dot too.
            var table = new string(type.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());
            // Each kind has its own written form. Static methods are looked for with a dot and
            // instance methods with a colon, or in brackets for names that Lua does not take as
            // identifiers. What remains counts as a field, where "value__", the storage field of a
            // .NET enum, needs no definition.
            bool found = kind switch
            {
                "constructor" => definitions.Contains($"---@overload fun(", StringComparison.Ordinal) && ClassBlock(definitions, type.Replace('+', '.')).Contains(": " + type.Replace('+', '.'), StringComparison.Ordinal),
                "indexer" => ClassBlock(definitions, type.Replace('+', '.')).Contains("---@field [", StringComparison.Ordinal),
                _ when kind.EndsWith("method", StringComparison.Ordinal) =>
                    definitions.Contains($"function {table}{(kind.StartsWith("static", StringComparison.Ordinal) ? '.' : ':')}{name}(", StringComparison.Ordinal)
                    || definitions.Contains($"{table}[\"{name}\"] = function(", StringComparison.Ordinal),
                _ => name == "value__" || ClassBlock(definitions, type.Replace('+', '.')).Contains($"---@field {name} ", StringComparison.Ordinal)
                    || ClassBlock(definitions, type.Replace('+', '.')).Contains($"---@field [\"{name}\"] ", StringComparison.Ordinal),
            };
            if (!found)
                missing.Add(line);
        }

        // Gathers every gap before failing, but prints at most 30 to keep the message readable.
        Assert.True(missing.Count == 0, "Not in the definitions:\n  " + string.Join("\n  ", missing.Take(30)));
    }

    [Theory]
    [InlineData("Velmora.Engine.SceneObject", "Velmora.Engine.lua", "---@class Velmora.Engine.SceneObject : Velmora.Engine.EngineObject")]
    [InlineData("Velmora.Engine.SceneObject", "Velmora.Engine.lua", "---@overload fun(name?: string): Velmora.Engine.SceneObject")]
    [InlineData("Velmora.Engine.SceneObject", "Velmora.Engine.lua", "---@param active boolean\nfunction Velmora_Engine_SceneObject:SetActive(active) end")]
    [InlineData("CsvTable", "shell.lua", "---@param id integer\n---@param columnIndex integer\n---@return string\nfunction CsvTable:GetValue(id, columnIndex) end")]
    [InlineData("HttpManager", "shell.lua", "---@overload fun(self: HttpManager, url: string, callback: fun(arg1: boolean, arg2: string))")]
    [InlineData("MeshImage.Scheme", "shell.lua", "---@class MeshImage.Scheme")]
    [InlineData("SceneSingleton", "shell.lua", "---@class SceneSingleton<T> : Velmora.Engine.Component")]
    [InlineData("Velmora.Engine.ImageType", "Velmora.Engine.lua", "---@field Sliced integer # static, read-only, = 1")]
    [InlineData("Velmora.Engine.AssetBundle", "Velmora.Engine.lua", "---@field AllLoadedAssetBundles HostList<Velmora.Engine.AssetBundle> # static, read-only")]
    public void A_class_reads_as_its_host_type_does(string className, string file, string expected)
    {
        // Looks only inside the block of the named class, so the same text under another class
        // cannot satisfy the row.
        var block = ClassBlock(LuaDefinitions.Files()[file], className);

        Assert.Contains(expected, block, StringComparison.Ordinal);
    }

    [Fact]
    public void The_contract_names_every_global_the_host_sets_and_every_table_it_calls()
    {
        var contract = LuaDefinitions.Files()[ScriptContract.FileName];
        // The names a fresh environment already has are the baseline; subtracting them leaves what
        // the host adds.
        var before = Globals(new LuaEnv());
        // A new environment drops globals left by earlier tests, and clearing the flag makes the
        // next behaviour set up its globals again. Both are needed for the difference below to be
        // complete.
        LuaBehaviour.ReplaceEnvironment();
        LuaBehaviour.isInit = false;
        var previous = LuaBehaviour.ScriptSource;
        // Answers each request with the same tiny script, so no script file has to exist.
        LuaBehaviour.ScriptSource = _ => "function update() end"u8.ToArray();
        try
        {
            using var player = new Player(new HeadlessBackend(), new ManualClock());
            // No frame is stepped: adding the component and naming its file is enough to set the
            // globals.
            new SceneObject("Main").AddComponent<LuaBehaviour>().LuaFile = "Main";
            var set = Globals(LuaBehaviour.luaEnv).Except(before).Order(StringComparer.Ordinal).ToArray();

            // Both sides are sorted the same way, so a global too many fails as well as one too
            // few. "isnull" is set by the host but is not in the HostGlobals list, hence the extra
            // name.
            Assert.Equal(ScriptContract.HostGlobals.Select(g => g.Name).Append("isnull").Order(StringComparer.Ordinal), set);
            Assert.All(set, name => Assert.Matches($"(?m)^(function )?{name}\\b", contract));
        }
        finally
        {
            LuaBehaviour.ScriptSource = previous;
            LuaBehaviour.ReplaceEnvironment();
            LuaBehaviour.isInit = false;
        }
        // Reads the table names by reflection, which works only while each public field of
        // ScriptTables is a string constant; a new constant is then checked without touching this
        // test.
        var tables = typeof(ScriptTables).GetFields().Select(f => (string)f.GetRawConstantValue()!);
        Assert.All(tables, table => Assert.Matches($"(?m)^---@type \\w+\\n{table} = \\{{\\}}$", contract));
    }

    [Fact]
    public void Nested_types_import_by_their_script_name()
    {
        var contract = LuaDefinitions.Files()[ScriptContract.FileName];

        // The import takes the name with "+", while the type it returns is written with a dot.
        Assert.Contains("---@overload fun(name: \"BasedAnimation+Style\"): BasedAnimation.Style", contract, StringComparison.Ordinal);
    }

    private static string ClassBlock(string definitions, string className)
    {
        // The character after the name must be a space, "<" or a line break, so "SceneObject" does
        // not match a longer name. The lazy match stops at the first "end" alone on its line; a
        // function stub closes on its own line and so does not cut the block short.
        var match = Regex.Match(definitions, $"do\\n---@class {Regex.Escape(className)}[ <\\n].*?\\nend\\n", RegexOptions.Singleline);
        Assert.True(match.Success, "no class " + className);
        return match.Value;
    }

    private static string[] Globals(LuaEnv env)
    {
        // The names are joined and split again by spaces, so a global whose name holds a space
        // would come out as two.
        var names = (string)env.DoString("local n = {} for k in pairs(_G) do n[#n + 1] = tostring(k) end return table.concat(n, ' ')")[0]!;
        return names.Split(' ');
    }
}
