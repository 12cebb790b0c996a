/*
 * Swaps new script code into a live Lua state by running a helper chunk written in Lua. For makes
 * one instance per environment, whose constructor runs the chunk once and pins the three functions
 * it returns in the registry. Module and Behaviour differ only in the pinned function and the
 * target they hand to Run, which makes the call while holding the environment's Gate and turns the
 * two results into a ReloadCount or a script error. LoadedModules calls the third function, which
 * gives the names a caller can pass to Module.
 */
using System.Runtime.CompilerServices;
using KeraLua;

/// <summary>
/// Loads changed script code into a running environment without a restart. A module's new code runs
/// beside the old; its functions then replace the old ones in place, in the module's own table (and the
/// tables nested in it), so every script holding the table calls the new code; its data stays. The
/// module's top-level locals stay the same variables: a local it marks to keep keeps its value, any other
/// takes the value the new code gave it. Every reference to a replaced function anywhere in the state (the
/// shell's pinned behaviour functions, listener lists, other modules' locals) is pointed at the new one.
/// A behaviour's script is reloaded the same way into the behaviour's own environment table. New code that
/// fails to load or to run raises the script error and changes nothing.
/// </summary>
internal sealed class ScriptReload
{
    /// <summary>
    /// Both reloads work in the same order: compile, collect the old locals with cells, run the new
    /// code, patch, join, redirect. Compiling and running come before patch, so an error there
    /// leaves the old tables unpatched. Patch on old {speed=5, run=f1} and new {speed=9, run=f2,
    /// jump=f3} gives {speed=5, run=f2, jump=f3}, counts 2 and notes f1 -&gt; f2 for redirect.
    /// Cells recognises a chunk's functions by their source name, so new code must be loaded under
    /// the name the old code had, or no locals are joined. The globals used later are captured as
    /// locals at the start.
    /// </summary>
    private const string Chunk = """
        local getupvalue, setupvalue, upvaluejoin, getinfo, getregistry, rawmeta = ...
        local load, type, next, rawget, rawset, setmetatable, error = load, type, next, rawget, rawset, setmetatable, error
        local loaded = package.loaded

        -- the functions of one chunk reachable from a root, and the top-level locals they share:
        -- every (function, upvalue index, name, value), in the order found
        local function cells(root, source)
            local list, seen, stack = {}, {}, { root }
            while #stack > 0 do
                local v = stack[#stack]
                stack[#stack] = nil
                if type(v) == "table" then
                    for _, x in next, v do
                        if (type(x) == "table" or type(x) == "function") and not seen[x] then
                            seen[x] = true
                            stack[#stack + 1] = x
                        end
                    end
                elseif type(v) == "function" then
                    local info = getinfo(v, "S")
                    if info.what ~= "C" and info.source == source then
                        local i = 1
                        while true do
                            local name, x = getupvalue(v, i)
                            if name == nil then break end
                            list[#list + 1] = { f = v, i = i, name = name, value = x }
                            if (type(x) == "table" or type(x) == "function") and not seen[x] then
                                seen[x] = true
                                stack[#stack + 1] = x
                            end
                            i = i + 1
                        end
                    end
                end
            end
            return list
        end

        -- the new table's functions into the old one; the old one's data stays, new names join it. A function
        -- the new code does not define stays too: the game may have put it there (a callback) as data
        local function patch(old, new, fnmap, valmap, seen, withMeta)
            if seen[new] then return 0 end
            seen[new] = true
            valmap[new] = old
            local replaced = 0
            for k, v in next, new do
                local ov = rawget(old, k)
                if type(v) == "function" then
                    if type(ov) == "function" and ov ~= v then fnmap[ov] = v end
                    rawset(old, k, v)
                    replaced = replaced + 1
                elseif type(v) == "table" and type(ov) == "table" then
                    if ov ~= v then replaced = replaced + patch(ov, v, fnmap, valmap, seen, false) end
                elseif ov == nil then
                    rawset(old, k, v)
                end
            end
            if withMeta then
                local om, nm = rawmeta(old), rawmeta(new)
                if type(om) == "table" and type(nm) == "table" and om ~= nm then
                    replaced = replaced + patch(om, nm, fnmap, valmap, seen, false)
                end
            end
            return replaced
        end

        -- the new functions share the old chunk's locals: a kept one keeps its value, others take the new one
        local function join(oldCells, newCells, keep, fnmap, valmap)
            local byName = {}
            for _, c in next, oldCells do
                if byName[c.name] == nil then byName[c.name] = c end
            end
            local assigned = {}
            for _, c in next, newCells do
                local o = byName[c.name]
                if o ~= nil then
                    if not keep[c.name] and not assigned[c.name] then
                        assigned[c.name] = true
                        local v = c.value
                        if valmap[v] ~= nil then v = valmap[v] end
                        local _, ov = getupvalue(o.f, o.i)
                        if type(v) == "function" and type(ov) == "function" and ov ~= v then fnmap[ov] = v end
                        setupvalue(o.f, o.i, v)
                    end
                    upvaluejoin(c.f, c.i, o.f, o.i)
                end
            end
        end

        -- every reference to a replaced function, anywhere the registry reaches, to the new one
        local function redirect(fnmap)
            if next(fnmap) == nil then return 0 end
            local count, seen, stack = 0, { [fnmap] = true }, { getregistry() }
            local function push(x)
                local t = type(x)
                if (t == "table" or t == "function" or t == "userdata") and not seen[x] then
                    seen[x] = true
                    stack[#stack + 1] = x
                end
            end
            while #stack > 0 do
                local v = stack[#stack]
                stack[#stack] = nil
                local t = type(v)
                if t == "table" then
                    for k, x in next, v do
                        local r = fnmap[x]
                        if r ~= nil then
                            rawset(v, k, r)
                            count = count + 1
                            x = r
                        end
                        push(x)
                        push(k)
                    end
                    push(rawmeta(v))
                elseif t == "function" then
                    local i = 1
                    while true do
                        local name, x = getupvalue(v, i)
                        if name == nil then break end
                        local r = fnmap[x]
                        if r ~= nil then
                            setupvalue(v, i, r)
                            count = count + 1
                            x = r
                        end
                        push(x)
                        i = i + 1
                    end
                else
                    push(rawmeta(v))
                end
            end
            return count
        end

        -- code that does not compile is answered, not raised: its message needs no traceback of this chunk
        local function compile(text, chunkname)
            local chunk, message = load(text, chunkname, "t")
            if not chunk then return nil, message end
            return chunk, getinfo(chunk, "S").source
        end

        local function module(key, text, chunkname, keep)
            local old = loaded[key]
            local chunk, source = compile(text, chunkname)
            if not chunk then return false, source end
            local oldCells = cells(old, source)
            local new = chunk(key, chunkname)
            if new == nil then new = true end
            local fnmap, valmap = {}, {}
            local replaced = 0
            if type(old) == "table" and type(new) == "table" then
                replaced = patch(old, new, fnmap, valmap, {}, true)
            else
                if type(old) == "function" and type(new) == "function" then fnmap[old] = new end
                loaded[key] = new
                replaced = 1
            end
            join(oldCells, cells(new, source), keep, fnmap, valmap)
            return replaced, redirect(fnmap)
        end

        local function behaviour(env, text, chunkname, keep)
            local chunk, source = compile(text, chunkname)
            if not chunk then return false, source end
            local oldCells = cells(env, source)
            -- the new code sees what the behaviour's environment holds; what it defines lands beside it
            local scratch = setmetatable({}, { __index = env })
            setupvalue(chunk, 1, scratch)
            chunk()
            local fnmap, valmap = {}, {}
            local replaced = patch(env, scratch, fnmap, valmap, {}, false)
            join(oldCells, cells(scratch, source), keep, fnmap, valmap)
            return replaced, redirect(fnmap)
        end

        local function modules()
            local names = {}
            for key, value in next, loaded do
                if type(key) == "string" and (type(value) == "table" or type(value) == "function") then names[#names + 1] = key end
            end
            return names
        end

        return module, behaviour, modules
        """;

    /// <summary>
    /// The weak table does not keep an environment alive, even though each ScriptReload refers back
    /// to its own.
    /// </summary>
    private static readonly ConditionalWeakTable<LuaEnv, ScriptReload> s_reloads = new();

    private readonly LuaEnv _env;
    /// <summary>
    /// Registry slot of the chunk's module function. When the old and new values are both tables,
    /// the old table stays and is patched, metatable included; otherwise the new value replaces the
    /// entry in package.loaded, and the count is 1. Join then makes the new functions share the old
    /// locals: if a local n holds 7 and the new code says 1, it becomes 1, or stays 7 when marked
    /// to keep. A local that held the new module table is set to the old one through valmap.
    /// </summary>
    private readonly int _module;
    /// <summary>
    /// Registry slot of the chunk's behaviour function. The new code runs with a scratch table as
    /// its _ENV, which reads through to the behaviour's table but takes the writes, so a failing
    /// run does not overwrite the behaviour's own globals. Patch then copies the functions over and
    /// maps scratch to the real table; through that mapping join ties the new functions' _ENV to
    /// the old functions' one, so their later global writes land in the behaviour's table.
    /// </summary>
    private readonly int _behaviour;
    /// <summary>
    /// Registry slot of the chunk's modules function, which lists only string keys whose value is a
    /// table or a function; a module that returned nothing, and so is stored as true, is left out.
    /// </summary>
    private readonly int _modules;

    /// <summary>
    /// Leaves the stack as it found it: the chunk, the debug library and the results all sit above
    /// top until the last line.
    /// </summary>
    private ScriptReload(LuaEnv env)
    {
        _env = env;
        using var _ = env.Gate.EnterScope();
        var state = env.State;
        int top = state.GetTop();
        if (state.LoadString(Chunk, "reload") != LuaStatus.OK)
            throw new InvalidOperationException(state.ToString(-1, false));
        // a debug library of the shell's own: the scripts' one has only its traceback
        LuaNative.OpenDebug(state.Handle);
        // An absolute index, because each GetField below pushes a value and would shift a relative
        // one.
        int debug = state.GetTop();
        // The order must match the names the chunk unpacks from its arguments on its first line.
        // The debug getmetatable goes in as rawmeta: unlike the plain one it ignores a __metatable
        // field, so redirect can walk protected metatables too.
        foreach (var name in (string[])["getupvalue", "setupvalue", "upvaluejoin", "getinfo", "getregistry", "getmetatable"])
            state.GetField(debug, name);
        // Taking the library out from under the six functions puts them directly above the chunk,
        // where PCall expects its arguments.
        state.Remove(debug);
        if (state.PCall(6, 3, 0) != LuaStatus.OK)
            throw new InvalidOperationException(state.ToString(-1, false));
        // Ref pops the top value, so the slots are filled in the reverse of the chunk's return
        // order: module, behaviour, modules.
        _modules = state.Ref(LuaRegistry.Index);
        _behaviour = state.Ref(LuaRegistry.Index);
        _module = state.Ref(LuaRegistry.Index);
        state.SetTop(top);
    }

    /// <summary>The reload of <paramref name="env"/>, made on first use.</summary>
    public static ScriptReload For(LuaEnv env) => s_reloads.GetValue(env, static e => new ScriptReload(e));

    /// <summary>The names <c>require</c> has loaded modules under.</summary>
    public IReadOnlyList<string> LoadedModules()
    {
        using var _ = _env.Gate.EnterScope();
        var state = _env.State;
        int top = state.GetTop();
        _env.PushMessageHandler(state);
        _env.PushRegistry(state, _modules);
        _env.ProtectedCall(state, top, 0, 1, "the list of loaded modules");
        var names = new List<string>();
        // The result is a Lua array, so the loop counts from 1; each name is popped again so that
        // -1 is the array on the next turn. The order is that of Lua's next, which is unspecified.
        int count = (int)state.RawLen(-1);
        for (int i = 1; i <= count; i++)
        {
            state.RawGetInteger(-1, i);
            names.Add(state.ToString(-1, false));
            state.Pop(1);
        }
        state.SetTop(top);
        return names;
    }

    /// <summary>Loads new code of the module <c>require</c> knows as <paramref name="key"/>; raises the script error when it fails.</summary>
    public ReloadCount Module(string key, byte[] source, string chunkName, IReadOnlyCollection<string> keep) =>
        Run(_module, state => state.PushString(key), source, chunkName, keep, $"the reload of module \"{key}\"");

    /// <summary>Loads new code of a behaviour's script into its environment table; raises the script error when it fails.</summary>
    public ReloadCount Behaviour(LuaTable scriptEnv, byte[] source, string chunkName, IReadOnlyCollection<string> keep) =>
        Run(_behaviour, _ => _env.Push(scriptEnv), source, chunkName, keep, $"the reload of a behaviour's script \"{chunkName}\"");

    /// <summary>
    /// Calls one of the two pinned reload functions with the arguments they share: target, source
    /// text, chunk name and the set of locals to keep. pushTarget must push exactly one value,
    /// since the call counts four arguments. The Gate is held from the first push to the last read,
    /// because the stack positions hold only while nothing else uses the state.
    /// </summary>
    private ReloadCount Run(int function, Action<KeraLua.Lua> pushTarget, byte[] source, string chunkName, IReadOnlyCollection<string> keep, string name)
    {
        using var _ = _env.Gate.EnterScope();
        var state = _env.State;
        int top = state.GetTop();
        _env.PushMessageHandler(state);
        _env.PushRegistry(state, function);
        pushTarget(state);
        // The source goes over as raw bytes, with no decoding. Lua's load does not skip a byte
        // order mark and would report it as a syntax error.
        state.PushBuffer(LuaSource.WithoutByteOrderMark(source));
        state.PushString(chunkName);
        // A list of names becomes a set: ["jobs"] turns into { jobs = true }, which join looks up
        // by local name. A repeated name just sets the same field again.
        state.NewTable();
        foreach (var local in keep)
        {
            state.PushBoolean(true);
            state.SetField(-2, local);
        }
        _env.ProtectedCall(state, top, 4, 2, name);
        // The first result is a count on success and false only when the new code did not compile,
        // with the message as the second result. An error while the code runs does not come this
        // way; it is raised inside the protected call.
        if (state.Type(-2) == LuaType.Boolean)
        {
            // Read before SetTop, which drops the message from the stack.
            var message = state.ToString(-1, false);
            state.SetTop(top);
            throw new LuaScriptException(message, chunkName);
        }
        // First the functions put in place, then the references elsewhere in the state that
        // redirect pointed at new functions; the second is 0 when no old function was replaced.
        var count = new ReloadCount((int)state.ToInteger(-2), (int)state.ToInteger(-1));
        state.SetTop(top);
        return count;
    }
}
