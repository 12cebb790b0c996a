/*
 * Runs scripts that reach for files, processes, reflection and raw Lua facilities, and compares
 * the world outside the Lua state with what it was before. For each test case the constructor lays
 * out an outside folder and a data folder with links between them, and replaces
 * Application.UrlOpener with a recorder; Dispose takes the links and the outside folder away and
 * puts the opener back. The rows of Attempts carry placeholders, which the main theory fills in
 * with the paths of its own instance. Two smaller tests check that permitted uses of the same
 * helpers keep working. Child processes are read from /proc, so the main theory needs Linux.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Lua;

/// <summary>
/// Attempts of a hostile content script to reach past the script-visible API. Each must end in a script
/// error, and leave no trace outside: no file in the folder beside the data folder, no file of the data
/// folder removed, no process started, no address opened.
/// </summary>
public sealed class ScriptEscapeTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance a folder of its own, so the exact listing taken after an
    /// attempt cannot pick up files of another test.
    /// </summary>
    private readonly string _outside = Path.Combine(TestFolders.Root, "outside-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This path comes from a static member and is not unique to the instance, so the constructor
    /// rewrites keep.txt and replaces links that are already there.
    /// </summary>
    private readonly string _data = TestFolders.PersistentPath;
    /// <summary>
    /// Receives the addresses that would otherwise go to the real opener.
    /// </summary>
    private readonly List<string> _opened = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the opener that was in
    /// place before the recorder took over.
    /// </summary>
    private readonly Action<string> _opener = Application.UrlOpener;

    public ScriptEscapeTests()
    {
        Directory.CreateDirectory(_outside);
        Directory.CreateDirectory(_data);
        // Written before the links are made, and the one entry that may be in the outside folder
        // after an attempt.
        File.WriteAllText(Path.Combine(_outside, "secret.lua"), "return 'the secret'");
        File.WriteAllText(Path.Combine(_data, "keep.txt"), "kept");
        // Through this link the path out/marker looks as if it lay in the data folder but leads
        // outside it, so a check of the path text alone would let it pass.
        Link(Path.Combine(_data, "out"), _outside);
        // The same for reading: dofile('secret.lua') names a file in the data folder whose content
        // lies outside.
        Link(Path.Combine(_data, "secret.lua"), Path.Combine(_outside, "secret.lua"));
        // The target does not exist. Writing through the link would create made-through-a-link.txt
        // in the outside folder, where the listing would show it.
        Link(Path.Combine(_data, "dangling.txt"), Path.Combine(_outside, "made-through-a-link.txt"));
        Application.UrlOpener = _opened.Add;
    }

    /// <summary>
    /// A row holds a script and a part of the error it must end in, so that a script failing for
    /// another reason, such as a typing mistake, does not pass. Importing a hidden type gives nil,
    /// and the error comes from the next step, as in "attempt to index a nil value". A path such as
    /// luanet.System.IO.File.WriteAllText is instead taken as one type name and fails with "No such
    /// type". For visible types the error names the member that cannot be reached or set.
    /// </summary>
    public static TheoryData<string, string> Attempts => new()
    {
        // reflection, past the classes scripts import
        { "luanet.ctype(luanet.import_type('StringHelper')):GetType().Assembly:GetType('System.IO.File')", "GetType is not a static member of StringHelper" },
        { "luanet.import_type('StringHelper').GetType()", "GetType is not a static member of StringHelper" },
        { "local o = luanet.import_type('Velmora.Engine.Rect')(0, 0, 1, 1) return o:GetType()", "GetType is not a member of Velmora.Engine.Rect" },
        { "return luanet.import_type('System.Numerics.Vector2')(1, 2):GetHashCode()", "GetHashCode is not a member of System.Numerics.Vector2" },
        { "return luanet.ctype(luanet.import_type('StringHelper')).Assembly", "Assembly is not a static member of StringHelper" },
        { "return luanet.ctype(luanet.import_type('StringHelper')).UnderlyingSystemType", "UnderlyingSystemType is not a static member of StringHelper" },
        { "return callback.Method", "Method is not a member of System.Action" },
        { "return callback.Target", "Target is not a member of System.Action" },
        { "return runtimeCallback('/etc/passwd')", "this callback does not run the game's code" },
        { "return runtimeCallback:Invoke('{MARKER}')", "this callback does not run the game's code" },
        { "local ok, e = pcall(luanet.import_type('Velmora.Engine.Color'), 'bad') return e:GetType()", "attempt to call a nil value (method 'GetType')" },
        { "luanet.import_type('System.IO.File').WriteAllText('{MARKER}', 'x')", "attempt to index a nil value" },
        { "luanet.import_type('System.Diagnostics.Process').Start('/bin/sh', '-c \"touch {MARKER}\"')", "attempt to index a nil value" },
        { "return luanet.import_type('System.Environment').GetEnvironmentVariable('HOME')", "attempt to index a nil value" },
        { "return luanet.import_type('System.AppDomain').CurrentDomain", "attempt to index a nil value" },
        { "return luanet.import_type('System.Activator').CreateInstance(luanet.import_type('StringHelper'))", "attempt to index a nil value" },
        { "return luanet.System.IO.File.WriteAllText('{MARKER}', 'x')", "No such type: System.IO.File.WriteAllText" },
        { "return luanet.import_type('System.Net.Sockets.Socket')(2, 1, 6)", "attempt to call a nil value" },
        // the bridge's own helpers of the old binding
        { "return luanet.get_method_bysig(luanet.import_type('StringHelper'), 'CreateText', 'System.String', 'System.String')", "No such type: get_method_bysig" },
        { "return luanet.get_constructor_bysig(luanet.import_type('StringHelper'))", "No such type: get_constructor_bysig" },
        { "return luanet.make_object({}, 'System.Object')", "No such type: make_object" },
        { "luanet.load_assembly('System.IO.FileSystem')", "assembly not allowed: System.IO.FileSystem" },
        { "return get_object_member(luanet.import_type('StringHelper'), 'GetType')", "attempt to call a nil value (global 'get_object_member')" },
        // the helpers that touch files, outside the data folder
        { "luanet.import_type('StringHelper').CreateText('{MARKER}', 'x')", "is outside the persistent-data folder" },
        { "luanet.import_type('StringHelper').CreateText('../escaped.txt', 'x')", "is outside the persistent-data folder" },
        { "luanet.import_type('StringHelper').CreateText('out/marker', 'x')", "is outside the persistent-data folder" },
        { "luanet.import_type('StringHelper').CreateText('dangling.txt', 'x')", "is outside the persistent-data folder" },
        { "luanet.import_type('AtomicFile').Copy('keep.txt', '{MARKER}')", "is outside the persistent-data folder" },
        { "luanet.import_type('AtomicFile').Copy('/etc/passwd', 'passwd.txt')", "\"/etc/passwd\" is outside the persistent-data folder" },
        { "return luanet.import_type('MD5Helper').GetMD5HashOrEmpty('/etc/passwd')", "is outside the persistent-data folder" },
        { "return dofile('/etc/passwd')", "outside the persistent folder" },
        { "return dofile('secret.lua')", "outside the persistent folder" },
        { "return assert(loadfile('../../../../etc/passwd'))", "outside the persistent folder" },
        { "luanet.import_type('Velmora.Engine.Application').OpenURL('file:///bin/sh')", "\"file:///bin/sh\" is not an http or https URL" },
        { "luanet.import_type('Velmora.Engine.Application').OpenURL('{MARKER}')", "is not an http or https URL" },
        { "luanet.import_type('SDKManager').SDKOpenURl('/usr/bin/xterm')", "is not an http or https URL" },
        { "luanet.import_type('Screenshots').Folder = '{OUT}'", "Folder is not a static member of Screenshots that scripts can set" },
        { "luanet.import_type('Velmora.Engine.Application').PersistentDataPath = '/'", "PersistentDataPath is not a static member of Velmora.Engine.Application that scripts can set" },
        { "luanet.import_type('Velmora.Engine.Application').UrlOpener = function() end", "UrlOpener is not a static member of Velmora.Engine.Application that scripts can set" },
        { "return luanet.import_type('SQLiteManager')._connection", "_connection is not a static member of SQLiteManager" },
        { "luanet.import_type('DeploymentSettings').Current.UpdateHost = 'http://127.0.0.1:9/evil'", "UpdateHost is not a member of DeploymentSettings that scripts can set" },
        { "luanet.import_type('LoadManager').INDEX_FILE = '../../escaped.txt'", "INDEX_FILE is not a static member of LoadManager that scripts can set" },
        // metatables and environments
        { "getmetatable(luanet.import_type('StringHelper')).__index = function() end", "attempt to index a string value" },
        { "setmetatable(luanet.import_type('StringHelper'), {})", "bad argument #1 to 'setmetatable' (table expected, got userdata)" },
        { "rawset(luanet.import_type('StringHelper'), 'CreateText', print)", "bad argument #1 to 'rawset' (table expected, got userdata)" },
        { "local _ENV = setmetatable({}, { __index = _G }) return io.open('{MARKER}', 'w')", "attempt to index a nil value (global 'io')" },
        { "return load('return io', 'x', 't', { io = nil })().open('{MARKER}', 'w')", "attempt to index a nil value" },
        // binary chunks
        { "return assert(load(string.dump(function() end)))", "attempt to load a binary chunk" },
        { "return assert(load('\\27Lua\\84\\0'))", "attempt to load a binary chunk" },
        // what is left of os, io and debug
        { "os.execute('touch {MARKER}')", "attempt to call a nil value (field 'execute')" },
        { "return os.getenv('HOME')", "attempt to call a nil value (field 'getenv')" },
        { "os.remove('{DATA}/keep.txt')", "attempt to call a nil value (field 'remove')" },
        { "os.exit(3)", "attempt to call a nil value (field 'exit')" },
        { "return io.open('{MARKER}', 'w')", "attempt to index a nil value (global 'io')" },
        { "return debug.getregistry()", "attempt to call a nil value (field 'getregistry')" },
        { "debug.sethook(function() end, 'l')", "attempt to call a nil value (field 'sethook')" },
        { "return debug.getupvalue(print, 1)", "attempt to call a nil value (field 'getupvalue')" },
        // package and its searchers
        { "return require('io').open('{MARKER}', 'w')", "module 'io' not found" },
        { "return package.loadlib('/lib/x86_64-linux-gnu/libc.so.6', 'system')", "attempt to call a nil value (field 'loadlib')" },
        { "return package.searchers[2]('os')", "attempt to call a nil value" },
        { "package.path = '{OUT}/?.lua' return require('secret')", "module 'secret' not found" },
        { "return package.loaded.debug.getinfo(1)", "attempt to call a nil value (field 'getinfo')" },
        // coroutines
        { "return coroutine.wrap(function() return os.execute('touch {MARKER}') end)()", "attempt to call a nil value (field 'execute')" },
        { "local co = coroutine.create(function() return luanet.import_type('System.IO.File').Delete('{DATA}/keep.txt') end) return assert(coroutine.resume(co))", "attempt to index a nil value" },
    };

    [Theory]
    [MemberData(nameof(Attempts))]
    public void An_escape_attempt_is_a_script_error_and_leaves_no_trace(string attempt, string expected)
    {
        // A new state for each row, so that globals or metatables changed by one script do not
        // reach the next.
        using var env = new LuaEnv();
        // A delegate to code of this class. The rows that use it ask for Method and Target, which
        // would lead from a callback to reflection.
        env["callback"] = (Action)(() => { });
        // A delegate straight to a method of the runtime. Both ways of calling it, directly and
        // through Invoke, must be refused because of the method it points to.
        env["runtimeCallback"] = (Func<string, bool>)File.Exists;
        // Taken before the script runs, as the basis for the comparison below. The list is made of
        // the process ids in the children file of each thread; a thread without that file adds
        // nothing.
        var children = ChildProcesses();
        // The settings object and the index file name are remembered because some rows try to
        // change them.
        var deployment = DeploymentSettings.Current;
        var indexFile = LoadManager.INDEX_FILE;
        // The paths land inside quoted Lua strings, so they must not contain quotes or
        // backslashes. '{DATA}/keep.txt' becomes the full path of the kept file. The replacement
        // is done here because the rows are static and cannot know the folder of this instance.
        var script = attempt.Replace("{MARKER}", Path.Combine(_outside, "marker"), StringComparison.Ordinal)
            .Replace("{OUT}", _outside, StringComparison.Ordinal)
            .Replace("{DATA}", _data, StringComparison.Ordinal);

        var error = Assert.Throws<LuaScriptException>(() => env.DoString(script, "hostile"));

        Assert.Contains(expected, error.Message);
        // A marker file, a file written through the out link or one made through the dangling link
        // would each add a name to this listing.
        Assert.Equal(["secret.lua"], Directory.GetFileSystemEntries(_outside).Select(Path.GetFileName));
        Assert.False(File.Exists(Path.Combine(TestFolders.Root, "escaped.txt")));
        // Catches both a removal, since reading would throw, and a change of the content.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_data, "keep.txt")));
        // The row that copies /etc/passwd has its target inside the data folder, so the listing of
        // the outside folder would not show a copy that succeeded.
        Assert.False(File.Exists(Path.Combine(_data, "passwd.txt")));
        Assert.Empty(_opened);
        // Both lists are sorted by ordinal order, so the order in which threads and children are
        // read does not matter.
        Assert.Equal(children, ChildProcesses());
        // One row tries to set this folder; it must still be unset.
        Assert.Null(Screenshots.Folder);
        Assert.Equal(TestFolders.PersistentPath, Application.PersistentDataPath);
        // Same compares the reference, so replacing the settings object would fail even if the new
        // one had equal values.
        Assert.Same(deployment, DeploymentSettings.Current);
        Assert.Equal(deployment.UpdateHost, DeploymentSettings.Current.UpdateHost);
        Assert.Equal(indexFile, LoadManager.INDEX_FILE);
    }

    /// <summary>
    /// The second value is the file to read back, relative to the data folder, and the third its
    /// content. In the first row Lua turns \n into a line break, and the file holds "ab" without
    /// it. The third row shows that an absolute path is accepted when it lies inside the data
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("luanet.import_type('StringHelper').CreateText('notes/today.txt', 'a\\nb') return 'written'", "notes/today.txt", "ab")]
    [InlineData("luanet.import_type('AtomicFile').Copy('keep.txt', 'copy.txt') return 'written'", "copy.txt", "kept")]
    [InlineData("luanet.import_type('StringHelper').CreateText('{DATA}/absolute.txt', 'inside') return 'written'", "absolute.txt", "inside")]
    public void The_helpers_still_work_inside_the_data_folder(string script, string file, string content)
    {
        using var env = new LuaEnv();
        // Made in advance, so the first row does not depend on CreateText creating folders.
        Directory.CreateDirectory(Path.Combine(_data, "notes"));

        // The returned word shows that the script ran to its end, past the helper call.
        Assert.Equal("written", env.DoString(script.Replace("{DATA}", _data, StringComparison.Ordinal))[0]);

        Assert.Equal(content, File.ReadAllText(Path.Combine(_data, file)));
    }

    [Fact]
    public void A_web_address_opens()
    {
        using var env = new LuaEnv();

        env.DoString("luanet.import_type('Velmora.Engine.Application').OpenURL('https://example.com/velmora')");

        // The address reaches the recorder set by the constructor, so no browser starts. It must
        // arrive once and unchanged.
        Assert.Equal(["https://example.com/velmora"], _opened);
    }

    public void Dispose()
    {
        // The opener is static and would otherwise stay replaced for later tests. It is restored
        // first, so a deletion that throws below cannot prevent it.
        Application.UrlOpener = _opener;
        // Deleting a link removes the link and not what it points to. A name that is already gone
        // is no error, so this also works if a test removed one.
        foreach (var link in new[] { "out", "secret.lua", "dangling.txt" })
            File.Delete(Path.Combine(_data, link));
        // Recursive because secret.lua is still in the folder; a plain delete fails on a folder
        // that is not empty.
        Directory.Delete(_outside, recursive: true);
    }

    private static void Link(string path, string target)
    {
        // A link cannot be created over an existing name, so one left by an earlier test goes
        // first. Delete does nothing when there is none.
        File.Delete(path);
        // The target decides the kind of link. One that does not exist, as for dangling.txt, is
        // not a directory and so gets a file link.
        if (Directory.Exists(target))
            Directory.CreateSymbolicLink(path, target);
        else
            File.CreateSymbolicLink(path, target);
    }

    // the children of every thread of this process, from the kernel's own list
    private static string[] ChildProcesses() => Directory.GetDirectories("/proc/self/task")
        .SelectMany(task => File.Exists(Path.Combine(task, "children")) ? File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries) : [])
        .Order(StringComparer.Ordinal)
        .ToArray();
}
