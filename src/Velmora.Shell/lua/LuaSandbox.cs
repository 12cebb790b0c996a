/*
 * Cuts a fresh Lua state down to what scripts may use, by running one Lua chunk that replaces or
 * removes library globals, and supplies the host functions that chunk calls back into. Apply is
 * the way in: it compiles the chunk, passes it ten arguments and keeps the seven functions it
 * returns as registry references. Later, control comes back from Lua: loadfile goes through
 * ResolvePersistentPath and then ReadText, luanet and import go through Import, and a resumed
 * coroutine is bracketed by EnterCoroutine and LeaveCoroutine. No per-state data is kept here; the
 * native callbacks find their environment through an upvalue. Apply must run before any script,
 * which could otherwise keep a function that is about to be removed.
 */
using System.Reflection;
using System.Text;
using KeraLua;
using LuaState = KeraLua.Lua;
using NativeFunction = KeraLua.LuaFunction;
using Velmora.Engine;

/// <summary>
/// What scripts may reach besides the script-visible API. Gone: <c>io</c>, the process and file parts of
/// <c>os</c>, native libraries (<c>package.loadlib</c>, the C searchers), the file searcher of
/// <c>require</c>, binary chunks, and <c>debug</c> but its traceback. <c>dofile</c> and <c>loadfile</c>
/// read inside the persistent-data folder only; <c>collectgarbage</c> cannot stop the collector;
/// <c>print</c> writes to the engine log. <c>luanet.import_type</c> gives the classes of listed types only.
/// </summary>
internal static class LuaSandbox
{
    /// <summary>
    /// Arguments and results are matched by position with Apply, so a change to the first or last
    /// line here needs the same change there. The locals at the top must be taken before the
    /// globals are replaced: sethook and getinfo are out of reach once debug holds only traceback,
    /// and a script that later reassigns error or type does not alter these helpers. In
    /// collectgarbage, clamp bounds the tuning values: setpause with 1000 becomes 300, with 10
    /// becomes 50.
    /// </summary>
    private const string SetUpChunk = """
        local resolvePath, readText, importType, isLoadable, hostPrint, budgetText, enterCoroutine, leaveCoroutine, BUDGET, FAIL = ...
        local error, luaLoad, tostring, select, type, rawget, rawset, rawequal, setmetatable, getmetatable, next =
              error, load, tostring, select, type, rawget, rawset, rawequal, setmetatable, getmetatable, next
        local traceback, sethook, getinfo = debug.traceback, debug.sethook, debug.getinfo
        local rawcollect = collectgarbage
        local rawcreate, rawresume, rawrunning = coroutine.create, coroutine.resume, coroutine.running
        local package, concat, pack = package, table.concat, table.pack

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
            local parts = pack(...)
            for i = 1, parts.n do parts[i] = tostring(parts[i]) end
            hostPrint(concat(parts, "\t", 1, parts.n))
        end

        -- the collector may be tuned, never stopped or put off for good
        local function clamp(value, low, high)
            if type(value) ~= "number" or value == 0 then return value end
            if value < low then return low elseif value > high then return high end
            return value
        end
        function collectgarbage(option, a, b, c)
            if option == "stop" then return 0 end
            if option == "incremental" then return rawcollect(option, clamp(a, 50, 300), clamp(b, 100, 1000), clamp(c, 1, 20)) end
            if option == "generational" then return rawcollect(option, clamp(a, 5, 100), clamp(b, 50, 300)) end
            if option == "setpause" then return rawcollect(option, clamp(a, 50, 300)) end
            if option == "setstepmul" then return rawcollect(option, clamp(a, 100, 1000)) end
            return rawcollect(option, a, b, c)
        end

        -- the budget's watchdog sets its hook on every coroutine being resumed
        function coroutine.resume(co, ...)
            if type(co) ~= "thread" then return rawresume(co, ...) end
            enterCoroutine(co)
            return leaveCoroutine(rawresume(co, ...))
        end
        local guardedResume = coroutine.resume
        local function unwrap(ok, ...)
            if ok then return ... end
            error((...), 2)
        end
        function coroutine.wrap(f)
            local co = rawcreate(f)
            return function(...) return unwrap(guardedResume(co, ...)) end
        end

        luanet = {
            import_type = function(name)
                if type(name) ~= "string" then return nil end
                return importType(name)
            end,
            -- the class stands for its type wherever a host parameter takes one
            ctype = function(class) return class end,
            load_assembly = function(name)
                if type(name) ~= "string" or not isLoadable(name) then error("assembly not allowed: " .. tostring(name), 2) end
            end,
        }
        local guardedImport = luanet.import_type

        -- dotted names under luanet (luanet.Velmora.Engine.SceneObject) resolve through the same import
        local namespaceMeta = {}
        function namespaceMeta:__index(key)
            local prefix = rawget(self, '.fqn')
            local name = (prefix and prefix .. '.' or '') .. tostring(key)
            local found = guardedImport(name)
            if found == nil then found = setmetatable({ ['.fqn'] = name }, namespaceMeta) end
            rawset(self, key, found)
            return found
        end
        function namespaceMeta:__call()
            error('No such type: ' .. rawget(self, '.fqn'), 2)
        end
        setmetatable(luanet, namespaceMeta)

        -- import(namespace) makes that namespace's listed types reachable as globals
        local imported = {}
        function import(assembly, namespace)
            local prefix = namespace or assembly
            if type(prefix) ~= "string" then error("import takes a namespace name", 2) end
            imported[#imported + 1] = prefix
            if #imported == 1 and getmetatable(_G) == nil then
                setmetatable(_G, { __index = function(_, key)
                    if type(key) ~= "string" then return nil end
                    for i = 1, #imported do
                        local found = guardedImport(imported[i] .. "." .. key) or guardedImport(key)
                        if found ~= nil then return found end
                    end
                    return nil
                end })
            end
        end

        local handler
        handler = function(e)
            if rawequal(e, BUDGET) then e = budgetText() elseif type(e) ~= "string" then e = tostring(e) end
            return traceback(e, 2)
        end

        -- past the budget every instruction raises, so a script's pcall cannot keep the call going;
        -- only the message handler may run, to write the traceback
        local function raiser()
            local info = getinfo(2, "f")
            if info ~= nil and rawequal(info.func, handler) then return end
            error(BUDGET)
        end
        local armed = setmetatable({}, { __mode = "k" })
        local function arm()
            local co = rawrunning()
            armed[co] = true
            sethook(co, raiser, "", 1)
        end
        local function disarm()
            for co in next, armed do
                sethook(co)
                armed[co] = nil
            end
        end

        local function tick()
            rawcollect("restart")
            rawcollect("step", 0)
        end
        local function get(t, k) return t[k] end
        local function set(t, k, v) t[k] = v end
        local function installSearcher(find)
            package.searchers[#package.searchers + 1] = function(name)
                local text, chunkname = find(name)
                if rawequal(text, FAIL) then error(chunkname, 0) end
                if text == nil then return "\n\tno asset '" .. tostring(name) .. "' in the Lua code bundle" end
                local chunk, message = luaLoad(text, chunkname, "t")
                if not chunk then error(message, 0) end
                return chunk, chunkname
            end
        end
        return handler, tick, get, set, arm, disarm, installSearcher
        """;

    /// <summary>
    /// Lua holds only a native pointer to these three callbacks, which the garbage collector cannot
    /// see. The static fields keep the delegates reachable; a delegate collected while a state can
    /// still call it would bring the process down.
    /// </summary>
    private static readonly NativeFunction s_enterCoroutine = EnterCoroutine;
    private static readonly NativeFunction s_leaveCoroutine = LeaveCoroutine;
    private static readonly NativeFunction s_budgetText = BudgetText;

    /// <summary>
    /// Simple assembly names that luanet.load_assembly accepts. That function loads nothing: it
    /// returns quietly for a name in this list and raises an error for others. The first two are
    /// read from the assemblies themselves, so they follow a rename.
    /// </summary>
    private static readonly string[] LoadableAssemblies =
    [
        typeof(SceneObject).Assembly.GetName().Name!,
        typeof(LuaSandbox).Assembly.GetName().Name!,
        "System.Numerics",
        "System.Numerics.Vectors",
    ];

    /// <summary>The registry slots of the sandbox's own functions.</summary>
    internal sealed record References(int MessageHandler, int Tick, int Get, int Set, int Arm, int Disarm, int InstallSearcher);

    /// <summary>Restricts a fresh state and gives it the import of listed types.</summary>
    public static References Apply(LuaEnv env, LuaState state)
    {
        // Compiles without running and leaves the chunk's function on the stack, where PCall
        // expects it below the arguments. On failure the top of the stack holds the message
        // instead, which becomes the exception's text.
        if (state.LoadString(SetUpChunk, "sandbox") != LuaStatus.OK)
            throw new InvalidOperationException(state.ToString(-1, false));
        // From here the order of the pushes is the order of the chunk's parameter list. Swapping
        // two would still compile and only show when a script calls the wrong function.
        ScriptBinding.PushFunction(env, state, Method(nameof(ResolvePersistentPath)));
        ScriptBinding.PushFunction(env, state, Method(nameof(ReadText)));
        ScriptBinding.PushFunction(env, state, Method(nameof(Import)));
        ScriptBinding.PushFunction(env, state, Method(nameof(IsLoadable)));
        ScriptBinding.PushFunction(env, state, Method(nameof(Print)));
        PushClosure(env, state, s_budgetText);
        PushClosure(env, state, s_enterCoroutine);
        PushClosure(env, state, s_leaveCoroutine);
        // Becomes BUDGET in the chunk: the value raised once the budget is spent. The message
        // handler recognises it by identity (rawequal) and puts the budget's text in its place.
        LuaEnv.PushBudgetError(state);
        // Becomes FAIL: a module finder returns it as its first result to make the searcher raise
        // the second result as an error, whereas a nil first result only means the module was not
        // found.
        env.PushFailure(state);
        // Ten arguments, seven results. There is no message handler yet, since the chunk itself
        // creates it, so a failure here carries no traceback.
        if (state.PCall(10, 7, 0) != LuaStatus.OK)
            throw new InvalidOperationException(state.ToString(-1, false));
        // Ref pops the top of the stack, so the results come off in the reverse of the chunk's
        // return list: the last one, installSearcher, first and the handler last.
        int install = state.Ref(LuaRegistry.Index);
        int disarm = state.Ref(LuaRegistry.Index);
        int arm = state.Ref(LuaRegistry.Index);
        int set = state.Ref(LuaRegistry.Index);
        int get = state.Ref(LuaRegistry.Index);
        int tick = state.Ref(LuaRegistry.Index);
        // Once the hook is armed, raiser lets only this very function run, comparing by identity.
        // A protected call must therefore use it directly as its message handler; a Lua wrapper
        // around it would itself be interrupted.
        int handler = state.Ref(LuaRegistry.Index);
        return new References(handler, tick, get, set, arm, disarm, install);
    }

    /// <summary>The full path of <paramref name="path"/> (relative ones from the persistent folder) when it lies inside that folder, links followed; null otherwise.</summary>
    public static string? ResolvePersistentPath(string path)
    {
        // The trailing separator goes because IsInside adds its own: with the root "/data/app/" it
        // would look for "/data/app//" and refuse everything.
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Application.PersistentDataPath));
        string full;
        try
        {
            // Resolves "." and ".." before the prefix test, which only compares text. With the
            // root "/data/app", "../x" becomes "/data/x" and is refused, and "." becomes the root
            // itself, which does not count as inside.
            full = Path.GetFullPath(path, root);
            if (!IsInside(full, root))
                return null;
            // a link on the way may point anywhere: every existing part of the path is checked
            for (var part = full; part.Length > root.Length; part = Path.GetDirectoryName(part)!)
            {
                // The walk goes from the full path up to, but not including, the root, so the
                // persistent folder may itself be a link. For "/data/app/a/b.lua" it looks at that
                // path and then at "/data/app/a". A part that does not exist has no link target
                // and is passed over.
                var info = new FileInfo(part);
                if (info.LinkTarget is not { } link)
                    continue;
                // a dangling link is judged by where it points; a chain by where it ends
                if (!IsInside(Path.GetFullPath(link, Path.GetDirectoryName(part)!), root))
                    return null;
                // Follows the whole chain: a link to a second link inside the folder passes the
                // test above, yet is refused here when the second one leads out. Exists is false
                // on a FileInfo for a directory, so links to folders get their own test below.
                if (info.Exists && info.ResolveLinkTarget(returnFinalTarget: true) is { } target && !IsInside(Path.GetFullPath(target.FullName), root))
                    return null;
                if (Directory.Exists(part) && new DirectoryInfo(part).ResolveLinkTarget(returnFinalTarget: true) is { } folder && !IsInside(Path.GetFullPath(folder.FullName), root))
                    return null;
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            // A malformed path, such as one with a null character, or a link that loops is treated
            // like one outside the folder, and loadfile then returns nil and a message to the
            // script.
            return null;
        }
        return full;
    }

    /// <summary>
    /// Makes no folder check of its own: the path must already have come through
    /// ResolvePersistentPath, as it does in loadfile.
    /// </summary>
    public static string? ReadText(string fullPath)
    {
        try
        {
            // A leading byte-order mark is dropped while decoding, so Lua's parser does not meet
            // it.
            return File.ReadAllText(fullPath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing or unreadable file becomes nil in Lua, which loadfile turns into its
            // "cannot open" message.
            return null;
        }
    }

    /// <summary>The listed type of that name (for <c>luanet.import_type</c>), or null.</summary>
    public static Type? Import(string name) => ScriptApi.Find(name);

    /// <summary>
    /// Ordinal, so the case must match: "system.numerics" is refused.
    /// </summary>
    public static bool IsLoadable(string assemblyName) => LoadableAssemblies.Contains(assemblyName, StringComparer.Ordinal);

    /// <summary>
    /// Gets one finished line: the chunk has already joined the arguments with tabs, so print(1,
    /// nil, "a") arrives as a single text with "nil" in the middle.
    /// </summary>
    public static void Print(string text) => EngineLog.Log(text);

    /// <summary>
    /// The added separator keeps out siblings that share the prefix: "/data/app2/x" is not inside
    /// "/data/app". Both paths must be absolute and normalised beforehand.
    /// </summary>
    private static bool IsInside(string full, string root) => full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// Finds public static methods only, by name alone, so a function handed to the chunk must stay
    /// public and have no overload.
    /// </summary>
    private static MethodInfo Method(string name) => typeof(LuaSandbox).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!;

    /// <summary>
    /// The environment is pushed first because PushCClosure takes the top value as the closure's
    /// single upvalue, from which FromUpValue gets the environment back on each call.
    /// </summary>
    private static void PushClosure(LuaEnv env, LuaState state, NativeFunction function)
    {
        env.PushSelf(state);
        state.PushCClosure(function, 1);
    }

    /// <summary>
    /// Called by the message handler when the error is the budget's own value, so that the
    /// traceback starts with readable text. The returned 1 is the number of results on the stack.
    /// </summary>
    private static int BudgetText(IntPtr thread)
    {
        var env = LuaEnv.FromUpValue(thread, out var state);
        using var host = env.EnterHost();
        state.PushString(env.BudgetText());
        return 1;
    }

    /// <summary>
    /// Runs just before the raw resume, for coroutine.wrap too, since its function goes through the
    /// guarded resume.
    /// </summary>
    private static int EnterCoroutine(IntPtr thread)
    {
        var env = LuaEnv.FromUpValue(thread, out var state);
        using var host = env.EnterHost();
        var coroutine = state.ToThread(1);
        if (coroutine is null)
            return 0;
        // Ref pops what it stores, hence the copy. The registry reference keeps the coroutine from
        // being collected while the budget holds its raw handle, and LeaveCoroutine gives it up.
        state.PushCopy(1);
        env.Budget.EnterCoroutine(coroutine.Handle, state.Ref(LuaRegistry.Index));
        return 0;
    }

    // returns its arguments: the results of the resume it wraps
    private static int LeaveCoroutine(IntPtr thread)
    {
        var env = LuaEnv.FromUpValue(thread, out var state);
        using var host = env.EnterHost();
        // Undoes the latest EnterCoroutine; nested resumes end in the reverse order of their
        // start. A coroutine's own error does not skip this, because the raw resume reports it as
        // a false first result instead of raising it.
        int reference = env.Budget.LeaveCoroutine();
        if (reference != 0)
            state.Unref(LuaRegistry.Index, reference);
        // The stack still holds exactly the arguments, so its height is the result count: a resume
        // that gave true, 1, nil returns all three. A value left pushed above them would reach the
        // script as an extra result.
        return state.GetTop();
    }
}
