/*
 * Connects Lua scripts to host objects by building metatables whose entries are native closures,
 * and by serving those closures through reflection or compiled calls. Initialize has to run first:
 * it stores three Lua factories in the registry, and the Push methods fetch them through
 * env.Bridge. Each closure carries the environment and an id as upvalues, from which a callback
 * finds its ScriptMember, converts the stack values and pushes a result. A key with a prepared
 * method, getter or setter goes to that closure, and other keys fall to GetOther or SetOther.
 * Invoke, Construct and the indexer paths share Call, which picks the overload.
 */
using System.Collections;
using System.Reflection;
using KeraLua;
using LuaState = KeraLua.Lua;
using NativeFunction = KeraLua.LuaFunction;

/// <summary>
/// The bridge's functions: member reads and writes, calls, constructors and finalisers of host objects.
/// None of them raises a Lua error itself (a Lua error would unwind through their managed frames): a
/// failure is answered with the bridge's failure marker and the message, and the small Lua function
/// around each raises it, with the caller's position. Any exception of the host becomes such a message.
/// </summary>
internal static class ScriptBinding
{
    /// <summary>
    /// With this string under __metatable, getmetatable returns the string instead of the table and
    /// setmetatable raises an error, so a script gets no handle on entries such as __gc.
    /// </summary>
    private const string ProtectedMetatable = "protected";

    /// <summary>
    /// FAIL, error and rawequal arrive as arguments and stay as upvalues, so a script that later
    /// replaces the globals does not change how failures are detected. rawequal compares without
    /// running any __eq. Level 2 in error names the script line that made the call or the access.
    /// The function built by wrap passes on one result, so a host call yields a single value, or
    /// nil when it returned nothing.
    /// </summary>
    private const string Chunk = """
        local FAIL, error, rawequal = ...
        local function wrap(raw)
            return function(...)
                local r, e = raw(...)
                if rawequal(r, FAIL) then error(e, 2) end
                return r
            end
        end
        local function index(methods, getters, other)
            return function(o, k)
                local m = methods[k]
                if m ~= nil then return m end
                local g = getters[k]
                local v, e
                if g ~= nil then v, e = g(o) else v, e = other(o, k) end
                if rawequal(v, FAIL) then error(e, 2) end
                return v
            end
        end
        local function newindex(setters, other)
            return function(o, k, v)
                local s = setters[k]
                local r, e
                if s ~= nil then r, e = s(o, v) else r, e = other(o, k, v) end
                if rawequal(r, FAIL) then error(e, 2) end
            end
        end
        return wrap, index, newindex
        """;

    /// <summary>
    /// Lua keeps only a native pointer to each callback, which the garbage collector does not see.
    /// These static fields keep the delegates alive for as long as a closure may call them.
    /// </summary>
    private static readonly NativeFunction s_invoke = Invoke;
    private static readonly NativeFunction s_construct = Construct;
    private static readonly NativeFunction s_get = Get;
    private static readonly NativeFunction s_set = Set;
    private static readonly NativeFunction s_getOther = GetOther;
    private static readonly NativeFunction s_setOther = SetOther;
    private static readonly NativeFunction s_collect = Collect;
    private static readonly NativeFunction s_text = Text;
    private static readonly NativeFunction s_equal = Equal;
    private static readonly NativeFunction s_length = Length;

    /// <summary>Loads the bridge's Lua helpers; returns the registry slots of wrap, index and newindex.</summary>
    public static (int Wrap, int Index, int NewIndex) Initialize(LuaEnv env, LuaState state)
    {
        if (state.LoadString(Chunk, "bridge") != LuaStatus.OK)
            throw new InvalidOperationException(state.ToString(-1, false));
        // Pushed in the order of the chunk's parameter list: FAIL, error, rawequal.
        env.PushFailure(state);
        state.GetGlobal("error");
        state.GetGlobal("rawequal");
        if (state.PCall(3, 3, 0) != LuaStatus.OK)
            throw new InvalidOperationException(state.ToString(-1, false));
        // Ref pops the top of the stack, so the slots are taken in the reverse of the chunk's
        // return order: newindex lies on top, then index, then wrap.
        int newIndex = state.Ref(LuaRegistry.Index);
        int index = state.Ref(LuaRegistry.Index);
        int wrap = state.Ref(LuaRegistry.Index);
        return (wrap, index, newIndex);
    }

    /// <summary>Pushes a Lua function that calls the static <paramref name="method"/> with the bridge's conversions.</summary>
    public static void PushFunction(LuaEnv env, LuaState state, MethodInfo method)
    {
        // The method gets a group of its own with a single overload. Being static, the group makes
        // Invoke read arguments from stack slot 1 and expect no object there.
        var group = ScriptMember.Methods(method.Name, isStatic: true);
        group.Add(new ScriptOverload(method, ScriptApi.ScriptName(method.DeclaringType!)));
        PushWrapped(env, state, s_invoke, group.Id);
    }

    /// <summary>The metatable of host objects of one runtime type.</summary>
    public static void PushMetatable(LuaEnv env, LuaState state, ScriptTypeView view)
    {
        // The new table stays on top of the stack as this method's result; each step below sets a
        // field on it and leaves the depth unchanged.
        state.NewTable();
        PushAccessors(env, state, view.Instance, view.IsVisible);
        Set(state, "__gc", env, s_collect, 0);
        Set(state, "__tostring", env, s_text, 0);
        // Value types compare by content through Equals. Other types get no __eq and keep Lua's
        // own identity comparison of userdata.
        if (view.Type.IsValueType)
            Set(state, "__eq", env, s_equal, 0);
        if (view.IsList)
            Set(state, "__len", env, s_length, 0);
        if (view.IsCallable)
        {
            // Lua passes the called object itself as the first argument of __call, which is where
            // Invoke looks for the target of an instance member. IsCallable therefore has to imply
            // an "Invoke" entry in Instance.
            PushWrapped(env, state, s_invoke, view.Instance["Invoke"].Id);
            state.SetField(-2, "__call");
        }
        state.PushString(ProtectedMetatable);
        state.SetField(-2, "__metatable");
    }

    /// <summary>The metatable of a listed type's class: static members, and its constructors as its call.</summary>
    public static void PushClassMetatable(LuaEnv env, LuaState state, ScriptTypeView view)
    {
        state.NewTable();
        PushAccessors(env, state, view.Static, visible: true);
        Set(state, "__gc", env, s_collect, 0);
        Set(state, "__tostring", env, s_text, 0);
        // An id of -1 stands for a type without a constructor group; Construct tests for it before
        // it looks up the id.
        PushWrapped(env, state, s_construct, view.Constructors?.Id ?? -1);
        state.SetField(-2, "__call");
        state.PushString(ProtectedMetatable);
        state.SetField(-2, "__metatable");
    }

    // __index and __newindex of the table on top, from the members' functions
    private static void PushAccessors(LuaEnv env, LuaState state, IReadOnlyDictionary<string, ScriptMember> members, bool visible)
    {
        // The factory goes below its arguments, as PCall expects: first the methods table, then
        // the getters table, then the fallback closure. With visible false both tables stay empty,
        // so each key reaches the fallback.
        env.PushRegistry(state, env.Bridge.Index);
        state.NewTable();
        state.NewTable();
        if (visible)
        {
            foreach (var member in members.Values)
            {
                if (member.Kind == ScriptMemberKind.Method)
                {
                    // Methods are handed to the script as values and called later, so they need
                    // wrap to raise their failures. At SetField the closure is at -1, the getters
                    // at -2 and the methods at -3.
                    PushWrapped(env, state, s_invoke, member.Id);
                    state.SetField(-3, member.Name);
                }
                else if (member.CanRead)
                {
                    // Getters stay unwrapped because the index helper checks their result itself.
                    // A wrapped getter would raise one call deeper, and level 2 would then point
                    // into the helper instead of the script.
                    PushClosure(env, state, s_get, member.Id);
                    state.SetField(-2, member.Name);
                }
            }
        }
        PushClosure(env, state, s_getOther, 0);
        CallFactory(state, 3);
        state.SetField(-2, "__index");

        env.PushRegistry(state, env.Bridge.NewIndex);
        state.NewTable();
        if (visible)
        {
            foreach (var member in members.Values)
            {
                // The pattern "Property or Field" binds before the &&, so CanWrite is required of
                // both kinds. Methods get no setter, and assigning to one ends in SetOther.
                if (member.Kind is ScriptMemberKind.Property or ScriptMemberKind.Field && member.CanWrite)
                {
                    PushClosure(env, state, s_set, member.Id);
                    state.SetField(-2, member.Name);
                }
            }
        }
        PushClosure(env, state, s_setOther, 0);
        CallFactory(state, 2);
        state.SetField(-2, "__newindex");
    }

    /// <summary>
    /// Adds an unwrapped closure to the table on top. That suits the callbacks passed here
    /// (Collect, Text, Equal, Length), since none of them answers with the failure marker.
    /// </summary>
    private static void Set(LuaState state, string name, LuaEnv env, NativeFunction function, int id)
    {
        PushClosure(env, state, function, id);
        state.SetField(-2, name);
    }

    private static void PushClosure(LuaEnv env, LuaState state, NativeFunction function, int id)
    {
        // The order of the upvalues is fixed: the environment is the first and the id the second,
        // which is the one Id reads.
        env.PushSelf(state);
        state.PushInteger(id);
        state.PushCClosure(function, 2);
    }

    private static void PushWrapped(LuaEnv env, LuaState state, NativeFunction function, int id)
    {
        env.PushRegistry(state, env.Bridge.Wrap);
        PushClosure(env, state, function, id);
        CallFactory(state, 1);
    }

    // the factories only build closures; a failure (out of memory) leaves nil in the slot
    private static void CallFactory(LuaState state, int arguments)
    {
        // Success and failure both leave exactly one value in place of the function and its
        // arguments, so the relative indexes used by the callers stay right.
        if (state.PCall(arguments, 1, 0) != LuaStatus.OK)
        {
            state.Pop(1);
            state.PushNil();
        }
    }

    private static int Id(LuaState state) => (int)LuaNative.ToIntegerX(state.Handle, LuaState.UpValueIndex(2), out _);

    private static int Invoke(IntPtr thread)
    {
        var env = LuaEnv.FromUpValue(thread, out var state);
        using var host = env.EnterHost();
        var member = ScriptMember.ById(Id(state));
        try
        {
            object? target = null;
            int first = 1;
            // With object:method(...) Lua puts the object in slot 1 and the script's own arguments
            // from slot 2. With object.method(...) the first argument takes slot 1, which the type
            // test below reports as a wrong call.
            if (!member.IsStatic)
            {
                target = env.Objects.Get(state, 1);
                var declaring = member.Overloads[0].Method.DeclaringType!;
                if (target is null || !declaring.IsInstanceOfType(target))
                    return env.Fail(state, $"{Owner(member)}.{member.Name} is a method of an object: call it as object:{member.Name}(...)");
                // a delegate that reached a script runs only if it is the game's: never a method of the runtime
                if (member.InvokesDelegate && !((Delegate)target).GetInvocationList().All(d => ScriptApi.IsGameCode(d.Method)))
                    return env.Fail(state, $"{Owner(member)}: this callback does not run the game's code, so scripts may not call it");
                first = 2;
            }
            return Call(env, state, member, target, first);
        }
        catch (Exception e)
        {
            return env.Fail(state, Failure(member, e));
        }
    }

    private static int Construct(IntPtr thread)
    {
        var env = LuaEnv.FromUpValue(thread, out var state);
        using var host = env.EnterHost();
        // The class is called through __call, so slot 1 holds the class object and a stack height
        // of 1 means that the script gave no arguments.
        var type = (env.Objects.Get(state, 1) as ScriptClass)?.Type;
        if (type is null)
            return env.Fail(state, "a constructor is called on its class");
        int id = Id(state);
        try
        {
            // The test for a negative id must come first, because -1 names no member to look up.
            if (id < 0 || ScriptMember.ById(id).Overloads.Count == 0)
            {
                if (type.IsValueType && state.GetTop() == 1)
                {
                    ScriptValues.Push(env, state, Activator.CreateInstance(type));
                    return 1;
                }
                return env.Fail(state, $"{ScriptApi.ScriptName(type)} has no constructor scripts can call");
            }
            // A struct called without arguments gets its instance from Activator even when it has
            // listed constructors, so a constructor whose parameters are all optional is not
            // considered for that call.
            if (type.IsValueType && state.GetTop() == 1)
            {
                ScriptValues.Push(env, state, Activator.CreateInstance(type));
                return 1;
            }
            return Call(env, state, ScriptMember.ById(id), null, 2);
        }
        catch (Exception e)
        {
            return env.Fail(state, $"{ScriptApi.ScriptName(type)}(...): {Describe(e)}");
        }
    }

    private static int Call(LuaEnv env, LuaState state, ScriptMember member, object? target, int first)
    {
        // For object:Move(1, 2) the stack height is 3 and first is 2, so count is 2. For a static
        // call with the same arguments the height is 2 and first is 1, which gives 2 again.
        int count = state.GetTop() - first + 1;
        // All overloads are tried strictly before any is tried leniently. An exact match later in
        // the list thus wins over an earlier overload that would need a looser conversion.
        for (int pass = 0; pass < 2; pass++)
        {
            bool lenient = pass == 1;
            foreach (var overload in member.Overloads)
            {
                if (!overload.Accepts(count))
                    continue;
                // the compiled call matches as strictly as the first pass does
                if (!lenient && count == overload.Parameters.Length && overload.Compiled() is { } compiled)
                {
                    int results = compiled(env, state, target, first);
                    if (results >= 0)
                        return results;
                    continue;
                }
                if (!TryArguments(env, state, overload, first, count, lenient, out var arguments))
                    continue;
                // These checks run once an overload has matched. A refusal is thrown, which ends
                // the whole call rather than letting a later overload try the same text. Null
                // arguments pass through unchecked. IsUrl is read with the index of IsPath, so
                // both need an entry for the same parameters.
                for (int i = 0; i < overload.IsPath.Length; i++)
                {
                    if (overload.IsPath[i] && arguments[i] is string path)
                    {
                        arguments[i] = LuaSandbox.ResolvePersistentPath(path)
                            ?? throw new ScriptRefusal($"the path \"{path}\" is outside the persistent-data folder");
                    }
                    if (overload.IsUrl[i] && arguments[i] is string url && !IsWebUrl(url))
                        throw new ScriptRefusal($"\"{url}\" is not an http or https URL");
                }
                object? result = overload.Method is ConstructorInfo constructor
                    ? constructor.Invoke(arguments)
                    : overload.Method.Invoke(target, arguments);
                // A void method leaves nothing on the stack and the script sees nil, whereas a
                // null result goes through Push like any other value.
                if (overload.Method is MethodInfo { ReturnType: var returns } && returns == typeof(void))
                    return 0;
                ScriptValues.Push(env, state, result);
                return 1;
            }
        }
        return env.Fail(state, $"no form of {Owner(member)}.{member.Name} takes ({Given(env, state, first, count)})");
    }

    // kept out of the call itself: a lambda over its parameters would cost an allocation on every call
    private static string Given(LuaEnv env, LuaState state, int first, int count) =>
        string.Join(", ", Enumerable.Range(first, Math.Max(0, count)).Select(i => ScriptValues.Describe(env, state, i)));

    private static bool IsWebUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Builds the full argument array for one overload, or returns false at the first value that
    /// does not convert; the array is then only partly filled and must not be used. The count is
    /// not checked against the parameters here, so Accepts has to approve it beforehand.
    /// </summary>
    private static bool TryArguments(LuaEnv env, LuaState state, ScriptOverload overload, int first, int count, bool lenient, out object?[] arguments)
    {
        var parameters = overload.Parameters;
        arguments = new object?[parameters.Length];
        // For parameters (string, params int[]) and four arguments, fixedCount is 1 and the
        // trailing array gets 3 items. With one argument the array is empty, not null.
        int fixedCount = overload.ParamsArray is null ? parameters.Length : parameters.Length - 1;
        for (int i = 0; i < fixedCount; i++)
        {
            if (i < count)
            {
                if (!ScriptValues.TryConvert(env, state, first + i, parameters[i].ParameterType, lenient, out arguments[i]))
                    return false;
            }
            else
                arguments[i] = DefaultOf(parameters[i]);
        }
        if (overload.ParamsArray is { } element)
        {
            var rest = Array.CreateInstance(element, Math.Max(0, count - fixedCount));
            for (int i = 0; i < rest.Length; i++)
            {
                // Each trailing value is converted as one element, so a single array argument is
                // not taken as the whole params array.
                if (!ScriptValues.TryConvert(env, state, first + fixedCount + i, element, lenient, out var item))
                    return false;
                rest.SetValue(item, i);
            }
            arguments[^1] = rest;
        }
        return true;
    }

    /// <summary>
    /// Supplies a parameter that the script left out. An enum default that arrives as its
    /// underlying number is turned back into the enum. A null default on a struct parameter, as "=
    /// default" gives, becomes a zeroed instance, while nullable and reference types get null.
    /// </summary>
    private static object? DefaultOf(ParameterInfo parameter)
    {
        var type = parameter.ParameterType;
        if (parameter.HasDefaultValue && parameter.DefaultValue is not null)
            return type.IsEnum && parameter.DefaultValue.GetType() != type ? Enum.ToObject(type, parameter.DefaultValue) : parameter.DefaultValue;
        return type.IsValueType && Nullable.GetUnderlyingType(type) is null ? Activator.CreateInstance(type) : null;
    }

    private static int Get(IntPtr thread)
    {
        var env = LuaEnv.FromUpValue(thread, out var state);
        using var host = env.EnterHost();
        var member = ScriptMember.ById(Id(state));
        try
        {
            // The index helper passes the object in slot 1. Static members ignore that slot, which
            // then holds the class object, and reflection takes a null target for them.
            var target = member.IsStatic ? null : env.Objects.Get(state, 1);
            var value = member.Property is { } property ? property.GetValue(target) : member.Field!.GetValue(target);
            ScriptValues.Push(env, state, value);
            return 1;
        }
        catch (Exception e)
        {
            return env.Fail(state, Failure(member, e));
        }
    }

    private static int Set(IntPtr thread)
    {
        var env = LuaEnv.FromUpValue(thread, out var state);
        using var host = env.EnterHost();
        var member = ScriptMember.ById(Id(state));
        try
        {
            var target = member.IsStatic ? null : env.Objects.Get(state, 1);
            // The new value is in slot 2 for static members as well, since the newindex helper
            // always passes the object or class first. The loose conversion is tried only after
            // the strict one has failed.
            if (!ScriptValues.TryConvert(env, state, 2, member.ValueType, lenient: false, out var value)
                && !ScriptValues.TryConvert(env, state, 2, member.ValueType, lenient: true, out value))
                return env.Fail(state, $"{Owner(member)}.{member.Name} takes {ScriptSignature.Name(member.ValueType)}, not {ScriptValues.Describe(env, state, 2)}");
            if (member.Property is { } property)
                property.SetValue(target, value);
            else
                member.Field!.SetValue(target, value);
            return 0;
        }
        catch (Exception e)
        {
            return env.Fail(state, Failure(member, e));
        }
    }

    // a key that names no visible member: a list's index or length, the indexer, or the error naming it
    private static int GetOther(IntPtr thread)
    {
        var env = LuaEnv.FromUpValue(thread, out var state);
        using var host = env.EnterHost();
        var held = env.Objects.Get(state, 1);
        try
        {
            switch (held)
            {
                case ScriptClass c:
                    return env.Fail(state, $"{Key(state)} is not a static member of {ScriptApi.ScriptName(c.Type)} that scripts can reach");
                // The list cases come before the visibility test, so indexing and length work even
                // on a list whose type is hidden from scripts.
                case not null when ScriptList.IsList(held.GetType()) && state.Type(2) == LuaType.Number:
                    ScriptList.TryGet(held, (int)state.ToInteger(2), out var item);
                    ScriptValues.Push(env, state, item);
                    return 1;
                // Both names work for any list, so a script need not know whether it holds an
                // array or a collection. A visible member of the same name is answered by its
                // getter before this point.
                case not null when ScriptList.IsList(held.GetType()) && state.Type(2) == LuaType.String && state.ToString(2, false) is "Count" or "Length":
                    state.PushInteger(ScriptList.Count(held));
                    return 1;
                case not null:
                    var view = ScriptTypeView.For(held.GetType());
                    bool stringKey = state.Type(2) == LuaType.String;
                    // A string key goes to the indexer only if some overload takes exactly one
                    // string. Otherwise a mistyped member name is reported as not being a member
                    // instead of as a bad indexer argument.
                    if (view.IsVisible && view.Indexer is { Overloads.Count: > 0 } getter
                        && (!stringKey || getter.Overloads.Any(o => o.Parameters.Length == 1 && o.Parameters[0].ParameterType == typeof(string))))
                        return Call(env, state, getter, held, 2);
                    break;
            }
            return env.Fail(state, NotVisible(env, state, held));
        }
        catch (Exception e)
        {
            return env.Fail(state, $"{ScriptValues.Describe(env, state, 1)}[{Key(state)}]: {Describe(e)}");
        }
    }

    private static int SetOther(IntPtr thread)
    {
        var env = LuaEnv.FromUpValue(thread, out var state);
        using var host = env.EnterHost();
        var held = env.Objects.Get(state, 1);
        try
        {
            // Slot 2 holds the key and slot 3 the value. Read-only lists skip this branch and go
            // on to the indexer test or the error message.
            if (held is IList list && !list.IsReadOnly && state.Type(2) == LuaType.Number)
            {
                int at = (int)state.ToInteger(2);
                // The element type decides the conversion: the item type for an array, the first
                // generic argument for a type such as List<float>, and object when there is
                // neither.
                var element = list.GetType().IsArray ? list.GetType().GetElementType()! : list.GetType().GetGenericArguments().FirstOrDefault() ?? typeof(object);
                // Indexes count from zero as in the host, not from one as in Lua tables: a list of
                // three items takes 0 to 2, and 3 is refused. A write cannot make the list grow.
                if (at < 0 || at >= list.Count || !ScriptValues.TryConvert(env, state, 3, element, lenient: true, out var item))
                    return env.Fail(state, $"{ScriptValues.Describe(env, state, 1)}[{Key(state)}] cannot take {ScriptValues.Describe(env, state, 3)}");
                list[at] = item;
                return 0;
            }
            if (held is not null and not ScriptClass && ScriptTypeView.For(held.GetType()) is { IsVisible: true, Indexer.Setters.Count: > 0 } view)
            {
                // Call works on a member's Overloads, so the setters are gathered into a temporary
                // indexer group. With first at 2, the key and the value become the setter's
                // arguments.
                var setters = ScriptMember.Indexer();
                foreach (var setter in view.Indexer!.Setters)
                    setters.Add(setter);
                Call(env, state, setters, held, 2);
                return 0;
            }
            if (held is ScriptClass c)
                return env.Fail(state, $"{Key(state)} is not a static member of {ScriptApi.ScriptName(c.Type)} that scripts can set");
            // NotVisible words its message for reads, and the verb is swapped here for writes;
            // rewording it there means changing this line too.
            return env.Fail(state, NotVisible(env, state, held).Replace("reach", "set", StringComparison.Ordinal));
        }
        catch (Exception e)
        {
            return env.Fail(state, $"{ScriptValues.Describe(env, state, 1)}[{Key(state)}]: {Describe(e)}");
        }
    }

    private static string NotVisible(LuaEnv env, LuaState state, object? held)
    {
        if (held is null)
            return $"{Key(state)}: not a host object";
        var view = ScriptTypeView.For(held.GetType());
        return view.IsVisible
            ? $"{Key(state)} is not a member of {view.Name} that scripts can reach"
            : $"{Key(state)}: {view.Name} is not visible to scripts";
    }

    /// <summary>
    /// Renders the key in slot 2 for messages. Numbers use the invariant culture, so 1.5 reads the
    /// same under any locale, and other kinds show only their type, such as "(boolean)".
    /// </summary>
    private static string Key(LuaState state) => state.Type(2) switch
    {
        LuaType.String => state.ToString(2, false),
        LuaType.Number => state.IsInteger(2) ? state.ToInteger(2).ToString(System.Globalization.CultureInfo.InvariantCulture) : state.ToNumber(2).ToString(System.Globalization.CultureInfo.InvariantCulture),
        var kind => "(" + kind.ToString().ToLowerInvariant() + ")",
    };

    /// <summary>
    /// Lua calls this when it collects the userdata. It passes on the raw userdata pointer instead
    /// of fetching the object and, unlike the other callbacks, does not call EnterHost.
    /// </summary>
    private static int Collect(IntPtr thread)
    {
        LuaEnv.FromUpValue(thread, out _).Objects.Collect(LuaNative.ToUserData(thread, 1));
        return 0;
    }

    private static int Text(IntPtr thread)
    {
        var env = LuaEnv.FromUpValue(thread, out var state);
        using var host = env.EnterHost();
        var held = env.Objects.Get(state, 1);
        string text;
        try
        {
            text = held?.ToString() ?? "null";
        }
        catch (Exception)
        {
            // Only the object's own ToString can throw above, because a null object yields "null"
            // without a call. That is why held cannot be null here.
            text = held!.GetType().Name;
        }
        state.PushString(text);
        return 1;
    }

    private static int Equal(IntPtr thread)
    {
        var env = LuaEnv.FromUpValue(thread, out var state);
        using var host = env.EnterHost();
        var a = env.Objects.Get(state, 1);
        var b = env.Objects.Get(state, 2);
        bool same;
        try
        {
            // A missing left operand makes the result false, even if the right one is missing too.
            // An Equals that throws also counts as unequal, so a comparison does not fail the
            // script.
            same = a is not null && a.Equals(b);
        }
        catch (Exception)
        {
            same = false;
        }
        state.PushBoolean(same);
        return 1;
    }

    private static int Length(IntPtr thread)
    {
        var env = LuaEnv.FromUpValue(thread, out var state);
        using var host = env.EnterHost();
        state.PushInteger(env.Objects.Get(state, 1) is { } list ? ScriptList.Count(list) : 0);
        return 1;
    }

    /// <summary>
    /// Takes the declaring type from the first overload, then from the property, then from the
    /// field, and answers "?" when the member has none of them, so that building an error message
    /// does not itself fail.
    /// </summary>
    private static string Owner(ScriptMember member) =>
        member.Overloads.Count > 0 ? ScriptApi.ScriptName(member.Overloads[0].Method.DeclaringType!) : member.Property?.DeclaringType is { } p ? ScriptApi.ScriptName(p) : member.Field?.DeclaringType is { } f ? ScriptApi.ScriptName(f) : "?";

    private static string Failure(ScriptMember member, Exception e) => $"{Owner(member)}.{member.Name}: {Describe(e)}";

    /// <summary>The text of a host exception for the script: the script error inside it, else its kind and message.</summary>
    public static string Describe(Exception e)
    {
        // Reflection wraps whatever the called member throws, possibly in several layers, and the
        // loop strips them all. A method that throws an ArgumentException with the message "bad"
        // is thus reported as "ArgumentException: bad".
        while (e is TargetInvocationException { InnerException: { } inner })
            e = inner;
        return e switch
        {
            LuaScriptException script => script.Message,
            ScriptRefusal refusal => refusal.Message,
            _ => e.GetType().Name + ": " + e.Message,
        };
    }
}
