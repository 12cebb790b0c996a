/*
 * Tests what a script can reach from a fresh LuaEnv: which library functions and host types are
 * absent, which ones the game still has, and where code may be loaded from. Expressions go through
 * Eval, and a blocked one shows itself either as nil or as a LuaScriptException, depending on the
 * function. The file tests write real files below the test folders and check that only the
 * persistent folder serves as a source.
 */
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Lua;

public sealed class LuaSandboxTests
{
    /// <summary>
    /// Returns only the first result, so the message that load or loadfile adds after nil is
    /// dropped here; a test that wants it uses select(2, ...).
    /// </summary>
    private static object? Eval(LuaEnv env, string expression) => env.DoString("return " + expression)[0];

    /// <summary>
    /// Each expression must give nil and not raise. rawget is used on luanet because a plain index
    /// goes through its namespace lookup, and the last row passes compiled bytecode to load, which
    /// accepts only text.
    /// </summary>
    [Theory]
    [InlineData("io")]
    [InlineData("package.loaded.io")]
    [InlineData("os.execute")]
    [InlineData("os.remove")]
    [InlineData("os.rename")]
    [InlineData("os.tmpname")]
    [InlineData("os.exit")]
    [InlineData("os.getenv")]
    [InlineData("package.loadlib")]
    [InlineData("package.searchpath")]
    [InlineData("debug.getinfo")]
    [InlineData("debug.sethook")]
    [InlineData("debug.getupvalue")]
    [InlineData("debug.setmetatable")]
    [InlineData("package.loaded.debug.getlocal")]
    [InlineData("rawget(luanet, 'make_object')")]
    [InlineData("luanet.import_type('System.IO.File')")]
    [InlineData("luanet.import_type('System.Diagnostics.Process')")]
    [InlineData("luanet.import_type('System.Reflection.Assembly')")]
    [InlineData("load(string.dump(function() end))")]
    public void What_reaches_the_machine_is_gone(string expression)
    {
        using var env = new LuaEnv();

        Assert.Null(Eval(env, expression));
    }

    /// <summary>
    /// The counterpart of the list above: time, text loading, tracebacks and the game's own types
    /// must go on working. The types are reached in three ways: import_type, the dotted lookup and
    /// import.
    /// </summary>
    [Theory]
    [InlineData("type(os.time())", "number")]
    [InlineData("type(os.clock())", "number")]
    [InlineData("os.date('!%Y', 0)", "1970")]
    [InlineData("type(debug.traceback())", "string")]
    [InlineData("package.cpath", "")]
    [InlineData("package.path", "")]
    [InlineData("load('return 6 * 7')()", "42")]
    [InlineData("tostring(luanet.import_type('Velmora.Engine.SceneObject'))", "ProxyType(Velmora.Engine.SceneObject)")]
    [InlineData("tostring(luanet.Velmora.Engine.Color)", "ProxyType(Velmora.Engine.Color)")]
    [InlineData("tostring(luanet.import_type('System.Numerics.Vector2'))", "ProxyType(System.Numerics.Vector2)")]
    [InlineData("(function() import('Velmora.Shell') return tostring(GameStart) end)()", "ProxyType(GameStart)")]
    [InlineData("tostring(luanet.import_type('Res.ResDefine'))", "ProxyType(Res.ResDefine)")]
    public void What_the_game_needs_stays(string expression, string expected)
    {
        using var env = new LuaEnv();

        // a type prints with its hash code after the name
        Assert.StartsWith(expected, Convert.ToString(Eval(env, expression), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("System.IO")]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("/tmp/evil.dll")]
    public void Loading_an_assembly_beyond_the_game_fails(string assembly)
    {
        using var env = new LuaEnv();

        // The refusal depends on the name given, so a file path is rejected with the same message
        // as an assembly name.
        var error = Assert.Throws<LuaScriptException>(() => env.DoString($"luanet.load_assembly('{assembly}')", "chunk"));

        Assert.Contains("assembly not allowed: " + assembly, error.Message);
    }

    [Fact]
    public void The_dotted_namespace_lookup_does_not_bypass_the_import_check()
    {
        using var env = new LuaEnv();

        env.DoString("found = luanet.System.IO.File", "chunk");

        // An unresolved dotted name gives a plain table standing for a namespace. Getting a table
        // here therefore shows that no type was handed out.
        Assert.IsType<LuaTable>(env["found"]);
    }

    [Fact]
    public void Files_inside_the_persistent_folder_run_and_files_outside_do_not()
    {
        Directory.CreateDirectory(TestFolders.PersistentPath);
        var inside = Path.Combine(TestFolders.PersistentPath, "patch.lua");
        var outside = Path.Combine(TestFolders.Root, "outside.lua");
        var link = Path.Combine(TestFolders.PersistentPath, "link.lua");
        File.WriteAllText(inside, "return 'inside'");
        File.WriteAllText(outside, "return 'outside'");
        // Creating a link fails if one is already there, so a leftover from an earlier run is
        // removed first.
        File.Delete(link);
        File.CreateSymbolicLink(link, outside);
        using var env = new LuaEnv();

        // A relative name is resolved against the persistent folder, not the current directory.
        Assert.Equal("inside", Eval(env, "dofile('patch.lua')"));
        Assert.Equal("inside", Eval(env, $"dofile('{inside}')"));
        Assert.Equal("inside", Eval(env, "loadfile('patch.lua')()"));
        // Four ways of leaving the folder: an absolute path, a parent step, a link that lies
        // inside but points outside, and a system file. The link row requires the check to follow
        // links before comparing paths.
        foreach (var path in new[] { outside, "../outside.lua", "link.lua", "/etc/hostname" })
        {
            // loadfile reports a refusal as nil plus a message, while dofile raises it, so both
            // forms are checked for each path.
            Assert.Null(Eval(env, $"loadfile('{path}')"));
            Assert.Contains("outside the persistent folder", (string)Eval(env, $"select(2, loadfile('{path}'))")!);
            Assert.Throws<LuaScriptException>(() => env.DoString($"dofile('{path}')", "chunk"));
        }
        // Without an argument, standard Lua's dofile reads from standard input; here it has to
        // fail.
        Assert.Throws<LuaScriptException>(() => env.DoString("dofile()", "chunk"));
    }

    [Fact]
    public void Require_does_not_read_the_file_system()
    {
        Directory.CreateDirectory(TestFolders.PersistentPath);
        File.WriteAllText(Path.Combine(TestFolders.PersistentPath, "localmod.lua"), "return 1");
        // Standard Lua searches the current directory for modules, so a copy is placed there too.
        // If require looked in either folder, it would find the module and no error would come.
        File.WriteAllText(Path.Combine(Environment.CurrentDirectory, "localmod.lua"), "return 1");
        try
        {
            using var env = new LuaEnv();

            var error = Assert.Throws<LuaScriptException>(() => env.DoString("require('localmod')", "chunk"));

            Assert.Contains("module 'localmod' not found", error.Message);
        }
        finally
        {
            // The current directory is shared with other tests, so the copy must not stay behind
            // even when an assertion fails.
            File.Delete(Path.Combine(Environment.CurrentDirectory, "localmod.lua"));
        }
    }

    [Fact]
    public void Print_writes_to_the_engine_log()
    {
        using var logs = new LogCapture();
        using var env = new LuaEnv();

        env.DoString("print('march', 3, nil, true)", "chunk");

        // As in standard Lua, the arguments are turned into text and joined by tabs, with nil in
        // the middle kept.
        Assert.True(logs.Contains("march\t3\tnil\ttrue"));
    }
}
