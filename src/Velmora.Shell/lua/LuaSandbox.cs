/*
 * Limits a Lua state by running Lua chunks that replace or remove library functions, and answers
 * those chunks' questions from C#. Apply runs the set-up chunk, which takes the host functions as
 * arguments, keeps them in locals and asks them about paths, types and assemblies. It has to come
 * before AddSearcher, because the set-up chunk deletes the searchers after the first. The function
 * the chunk returns ends up in the registry, and LuaEnv uses it as the message handler of its
 * protected calls. LuaEnv holds its Gate around both entry points.
 */
using System.Reflection;
using System.Text;
using KeraLua;
using LuaFunction = NLua.LuaFunction;
using NLua;
using NLua.Exceptions;
using Velmora.Engine;

/// <summary>
/// What scripts may reach besides the shell's services. Gone: <c>io</c>, the process and file parts of
/// <c>os</c>, native libraries (<c>package.loadlib</c>, the C searchers), the file searcher of <c>require</c>,
/// binary chunks, and <c>debug</c> but its traceback. <c>dofile</c> and <c>loadfile</c> read inside the
/// persistent-data folder only. The CLR import names types of the game's assemblies and the vector
/// types only. <c>print</c> writes to the engine log.
/// </summary>
internal static class LuaSandbox
{
    /// <summary>
    /// The built-ins are copied to locals first, so the guards keep their own error, load and type
    /// when a script reassigns those globals. A missing name under luanet is tried as a type, then
    /// as an assembly, and otherwise becomes a table that remembers its dotted name: luanet.Velmora
    /// stores "Velmora", its Engine key gives "Velmora.Engine", and SceneObject below that is
    /// imported as a type. Each result is cached by rawset, so __index runs once per key. The
    /// returned handler turns error values into strings first, because debug.traceback hands a
    /// non-string message back without a trace.
    /// </summary>
    private const string SetUpChunk = """
        local resolvePath, readText, isImportable, isLoadable, hostPrint, describe = ...
        local error, luaLoad, tostring, select, type, rawget, rawset, setmetatable, pcall =
              error, load, tostring, select, type, rawget, rawset, setmetatable, pcall
        local traceback = debug.traceback

        io = nil
        package.loaded.io = nil
        os = { clock = os.clock, date = os.date, difftime = os.difftime, time = os.time }
        package.loaded.os = os
        debug = { traceback = traceback }
        package.loaded.debug = debug
        package.loadlib = nil
        package.searchpath = nil
        package.cpath = ""
        package.path = ""
        -- only the preload table stays; the bundle loader joins later
        for i = #package.searchers, 2, -1 do package.searchers[i] = nil end

        local function textLoad(chunk, chunkname, mode, ...)
            if select('#', ...) > 0 then return luaLoad(chunk, chunkname, "t", (...)) end
            return luaLoad(chunk, chunkname, "t")
        end
        load = textLoad

        function loadfile(path, mode, ...)
            local full = type(path) == "string" and resolvePath(path)
            if not full then return nil, "cannot open " .. tostring(path) .. ": outside the persistent folder" end
            local text = readText(full)
            if not text then return nil, "cannot open " .. path end
            if select('#', ...) > 0 then return textLoad(text, "@" .. path, "t", (...)) end
            return textLoad(text, "@" .. path, "t")
        end
        local guardedLoadfile = loadfile

        function dofile(path)
            local chunk, message = guardedLoadfile(path)
            if not chunk then error(message, 2) end
            return chunk()
        end

        function print(...)
            local parts = table.pack(...)
            for i = 1, parts.n do parts[i] = tostring(parts[i]) end
            hostPrint(table.concat(parts, "\t", 1, parts.n))
        end

        local rawImport, rawLoad = luanet.import_type, luanet.load_assembly
        luanet.import_type = function(name)
            if type(name) == "string" and isImportable(name) then return rawImport(name) end
            return nil
        end
        luanet.load_assembly = function(name)
            if type(name) ~= "string" or not isLoadable(name) then error("assembly not allowed: " .. tostring(name), 2) end
            return rawLoad(name)
        end
        local guardedImport, guardedLoad = luanet.import_type, luanet.load_assembly
        -- names that make CLR objects from a type name of their own, past the import check
        luanet.make_object, luanet.free_object = nil, nil

        -- dotted names under luanet (luanet.Velmora.Engine.SceneObject) resolve through the guarded import
        local namespaceMeta = {}
        function namespaceMeta:__index(key)
            local prefix = rawget(self, '.fqn')
            local name = (prefix and prefix .. '.' or '') .. key
            local found = rawget(luanet, key) or guardedImport(name)
            if found == nil then
                pcall(guardedLoad, name)
                found = setmetatable({ ['.fqn'] = name }, namespaceMeta)
            end
            rawset(self, key, found)
            return found
        end
        function namespaceMeta:__call()
            error('No such type: ' .. rawget(self, '.fqn'), 2)
        end
        setmetatable(luanet, namespaceMeta)
        -- the game's own assemblies are always there to import from
        rawLoad("Velmora.Engine")
        rawLoad("Velmora.Shell")
        rawLoad("System.Numerics.Vectors")

        return function(e)
            if type(e) == "userdata" then e = describe(e) elseif type(e) ~= "string" then e = tostring(e) end
            return traceback(e, 2)
        end
        """;

    /// <summary>
    /// The searcher follows the protocol of require: a returned string is only a reason added to
    /// the "module not found" message, while a source that does not compile raises at once. Level 0
    /// leaves that message without an extra position. The global load captured here is already the
    /// text-only one.
    /// </summary>
    private const string SearcherChunk = """
        local find = ...
        local load, error = load, error
        package.searchers[#package.searchers + 1] = function(name)
            local module = find(name)
            if module == nil then return "\n\tno asset '" .. name .. "' in the Lua code bundle" end
            local chunk, message = load(module.Text, module.Name, "t")
            if not chunk then error(message, 0) end
            return chunk, module.Name
        end
        """;

    /// <summary>
    /// Loading an assembly does not open its types; each type name still has to pass IsImportable.
    /// </summary>
    private static readonly string[] LoadableAssemblies =
    [
        typeof(SceneObject).Assembly.GetName().Name!,
        typeof(LuaSandbox).Assembly.GetName().Name!,
        "System.Numerics",
        "System.Numerics.Vectors",
    ];

    /// <summary>
    /// Any type of these assemblies can be named, by its full name with namespace; a type outside a
    /// namespace, such as Hotfix, goes by its bare name.
    /// </summary>
    private static readonly HashSet<Assembly> ImportableAssemblies = [typeof(SceneObject).Assembly, typeof(LuaSandbox).Assembly];

    /// <summary>
    /// These are listed one by one because admitting their whole assembly would open its other
    /// types too.
    /// </summary>
    private static readonly HashSet<string> ImportableFrameworkTypes = new(StringComparer.Ordinal)
    {
        typeof(System.Numerics.Vector2).FullName!,
        typeof(System.Numerics.Vector3).FullName!,
        typeof(System.Numerics.Vector4).FullName!,
        typeof(System.Numerics.Quaternion).FullName!,
        typeof(System.Numerics.Matrix4x4).FullName!,
    };

    /// <summary>Restricts a fresh state and gives it the CLR import; returns the registry slot of the traceback message handler.</summary>
    public static int Apply(NLua.Lua lua)
    {
        var setUp = lua.LoadString(SetUpChunk, "sandbox");
        // The argument order must match the first local line of the set-up chunk; a swap would
        // bind the wrong guard without any error here. Index 0 is the chunk's single result, the
        // message handler.
        var handler = (LuaFunction)setUp.Call(
            Host(lua, nameof(ResolvePersistentPath)),
            Host(lua, nameof(ReadText)),
            Host(lua, nameof(IsImportable)),
            Host(lua, nameof(IsLoadable)),
            Host(lua, nameof(Print)),
            Host(lua, nameof(DescribeError)))[0];
        setUp.Dispose();
        // the CLR package takes luanet.import_type as it finds it: the guarded one
        lua.LoadCLRPackage();
        var state = lua.State;
        // Push puts the handler on the stack, which keeps it alive while NLua's reference is
        // dropped; Ref then pops it and returns its slot. The stack must end up empty, as LuaEnv
        // expects its handler at slot 1 afterwards.
        lua.Push(handler);
        handler.Dispose();
        return state.Ref(LuaRegistry.Index);
    }

    public static void AddSearcher(NLua.Lua lua, Func<string, LuaModule?> find)
    {
        using var add = lua.LoadString(SearcherChunk, "searcher");
        // Only the chunk is disposed after this call; the searcher it installed stays in
        // package.searchers and keeps find as an upvalue.
        add.Call(find);
    }

    /// <summary>The full path of <paramref name="path"/> (relative ones from the persistent folder) when it lies inside that folder; null otherwise.</summary>
    public static string? ResolvePersistentPath(string path)
    {
        // The trailing separator is trimmed so that the prefix test below adds exactly one.
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Application.PersistentDataPath));
        string full;
        try
        {
            full = Path.GetFullPath(path, root);
            // a link inside the folder may point anywhere
            if (new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target)
                full = target.FullName;
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            // A path that cannot be resolved is answered like one outside, so loadfile returns nil
            // and a message rather than raising a host error.
            return null;
        }
        // The separator in the prefix keeps sibling folders out: with root /data/game,
        // "../game2/a.lua" becomes /data/game2/a.lua and gives null, while "saves/a.lua" passes.
        // The root itself also gives null.
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// Expects a path that ResolvePersistentPath returned and checks nothing itself. Null becomes
    /// loadfile's "cannot open" message; an empty file gives an empty string, which Lua counts as
    /// true and compiles to an empty chunk.
    /// </summary>
    public static string? ReadText(string fullPath)
    {
        try
        {
            return File.ReadAllText(fullPath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The match is case-sensitive, and a bare namespace such as "Velmora" is false, which lets the
    /// luanet lookup go on to build a namespace table.
    /// </summary>
    public static bool IsImportable(string typeName)
    {
        if (ImportableFrameworkTypes.Contains(typeName))
            return true;
        foreach (var assembly in ImportableAssemblies)
        {
            if (assembly.GetType(typeName) is not null)
                return true;
        }
        return false;
    }

    public static bool IsLoadable(string assemblyName) => LoadableAssemblies.Contains(assemblyName, StringComparer.Ordinal);

    /// <summary>
    /// The Lua side has already joined the arguments with tabs, nils included, so print(1, nil,
    /// "a") arrives as one string of three parts.
    /// </summary>
    public static void Print(string text) => EngineLog.Log(text);

    /// <summary>The text of an error value that is a host object: a host exception thrown under a script call shows its own message.</summary>
    public static string DescribeError(object error) => error switch
    {
        LuaScriptException { IsNetException: true, InnerException: LuaScriptException inner } => inner.Message,
        LuaScriptException { IsNetException: true, InnerException: { } inner } => inner.GetType().Name + ": " + inner.Message,
        Exception exception => exception.Message,
        _ => error.ToString() ?? string.Empty,
    };

    private static LuaFunction Host(NLua.Lua lua, string method)
    {
        // GetMethod without flags finds public methods only, so a helper passed by name has to
        // stay public.
        var function = lua.RegisterFunction(method, typeof(LuaSandbox).GetMethod(method)!);
        // Registering needs a global name; clearing it leaves the function reachable through the
        // returned reference, which Apply passes to the chunk.
        lua[method] = null;
        return function;
    }
}
