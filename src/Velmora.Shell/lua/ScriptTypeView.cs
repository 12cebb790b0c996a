using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

/// <summary>
/// What scripts see of one runtime type: the visible members of the listed types in its chain of bases
/// (nearest first; method groups of the same name merge). A type with no listed base is opaque: scripts
/// may hold its values and hand them back, but every member access is an error naming the member.
/// Arrays and lists show their length (<c>Count</c>, <c>Length</c>) and elements by index from 0.
/// </summary>
internal sealed class ScriptTypeView
{
    private const BindingFlags DeclaredMembers = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // the reflection surface of System.Object, never visible even where a type redeclares it
    private static readonly HashSet<string> s_objectMembers = new(StringComparer.Ordinal)
    {
        nameof(GetType), nameof(Equals), nameof(GetHashCode), nameof(MemberwiseClone), "Finalize", nameof(ReferenceEquals), "Deconstruct",
    };

    private static readonly ConcurrentDictionary<Type, ScriptTypeView> s_views = new();
    private static readonly ConcurrentDictionary<Type, ScriptTypeView> s_declared = new();

    private readonly Dictionary<string, ScriptMember> _instance = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScriptMember> _static = new(StringComparer.Ordinal);

    private ScriptTypeView(Type type)
    {
        Type = type;
        Name = ScriptSignature.Name(type);
        IsList = ScriptList.IsList(type);
        IsCallable = typeof(Delegate).IsAssignableFrom(type) && ScriptSignature.IsScriptDelegate(type);
        IsVisible = IsList || IsCallable || ScriptSignature.IsVisibleClass(type);
    }

    public Type Type { get; }

    public string Name { get; }

    public bool IsVisible { get; }

    /// <summary>An array or list: elements by index from 0, length as <c>Count</c> and <c>Length</c>.</summary>
    public bool IsList { get; }

    /// <summary>A delegate the shell handed over (a callback): scripts may call it, or its <c>Invoke</c>, and nothing else of it.</summary>
    public bool IsCallable { get; }

    public ScriptMember? Constructors { get; private set; }

    public ScriptMember? Indexer { get; private set; }

    public IReadOnlyDictionary<string, ScriptMember> Instance => _instance;

    public IReadOnlyDictionary<string, ScriptMember> Static => _static;

    /// <summary>The view of a runtime type, with the members of all its listed bases.</summary>
    public static ScriptTypeView For(Type type) => s_views.GetOrAdd(type, static t =>
    {
        var view = new ScriptTypeView(t);
        if (view.IsCallable)
        {
            var invoke = ScriptMember.DelegateInvoke();
            invoke.Add(new ScriptOverload(t.GetMethod("Invoke")!, ScriptApi.ScriptName(t)));
            view._instance.Add(invoke.Name, invoke);
        }
        else if (!view.IsList)
        {
            for (var level = t; level is not null; level = level.BaseType)
            {
                if (ScriptApi.IsListed(level))
                    view.AddDeclared(level, constructors: level == t);
            }
            foreach (var contract in t.GetInterfaces().Where(ScriptApi.IsListed))
                view.AddDeclared(contract, constructors: false);
        }
        return view;
    });

    /// <summary>The members a listed type declares itself (for the API's text).</summary>
    public static ScriptTypeView Declared(Type listed) => s_declared.GetOrAdd(listed, static t =>
    {
        var view = new ScriptTypeView(t);
        view.AddDeclared(t, constructors: true);
        return view;
    });

    public IEnumerable<string> Describe()
    {
        var members = _static.Values.Concat(_instance.Values);
        if (Constructors is not null)
            members = members.Append(Constructors);
        if (Indexer is not null)
            members = members.Append(Indexer);
        return members.SelectMany(m => m.Describe(Name));
    }

    private void AddDeclared(Type type, bool constructors)
    {
        // a generic definition is described open; a constructed one binds its own members
        var typeName = ScriptApi.ScriptName(type);
        foreach (var member in type.GetMembers(DeclaredMembers))
        {
            if (s_objectMembers.Contains(member.Name) || ScriptApi.Hidden.Contains(typeName + "." + member.Name))
                continue;
            switch (member)
            {
                case MethodInfo method when IsBindable(method):
                    var group = Group(method.IsStatic ? _static : _instance, method.Name, method.IsStatic);
                    group?.Add(new ScriptOverload(method, typeName));
                    break;
                case PropertyInfo property:
                    AddProperty(property, typeName);
                    break;
                case FieldInfo field when ScriptSignature.CanCross(field.FieldType, asParameter: false):
                    var fields = field.IsStatic ? _static : _instance;
                    bool writable = !field.IsInitOnly && !field.IsLiteral && ScriptSignature.CanCross(field.FieldType, asParameter: true)
                        && !ScriptApi.Hidden.Contains($"{typeName}.{field.Name}.set");
                    fields.TryAdd(field.Name, ScriptMember.Of(field, writable));
                    break;
                case ConstructorInfo constructor when constructors && !constructor.IsStatic && !type.IsAbstract && IsBindable(constructor):
                    Constructors ??= ScriptMember.Constructors();
                    Constructors.Add(new ScriptOverload(constructor, typeName));
                    break;
            }
        }
        if (constructors && type.IsValueType && !type.IsEnum && !type.ContainsGenericParameters)
        {
            // a struct always has its zero value
            Constructors ??= ScriptMember.Constructors();
        }
    }

    private void AddProperty(PropertyInfo property, string typeName)
    {
        var getter = property.GetGetMethod();
        var setter = ScriptApi.Hidden.Contains($"{typeName}.{property.Name}.set") ? null : property.GetSetMethod();
        // an init-only setter is for building the object, not for changing it afterwards
        if (setter is not null && setter.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(System.Runtime.CompilerServices.IsExternalInit)))
            setter = null;
        if (property.GetIndexParameters().Length > 0)
        {
            Indexer ??= ScriptMember.Indexer();
            if (getter is not null && IsBindable(getter))
                Indexer.Add(new ScriptOverload(getter, typeName));
            if (setter is not null && IsBindable(setter))
                Indexer.Setters.Add(new ScriptOverload(setter, typeName));
            return;
        }
        bool canRead = getter is not null && ScriptSignature.CanCross(property.PropertyType, asParameter: false);
        bool canWrite = setter is not null && ScriptSignature.CanCross(property.PropertyType, asParameter: true);
        if (!canRead && !canWrite)
            return;
        var members = (getter ?? setter)!.IsStatic ? _static : _instance;
        members.TryAdd(property.Name, ScriptMember.Of(property, canRead, canWrite));
    }

    private static ScriptMember? Group(Dictionary<string, ScriptMember> members, string name, bool isStatic)
    {
        if (members.TryGetValue(name, out var existing))
            return existing.Kind == ScriptMemberKind.Method ? existing : null;
        var group = ScriptMember.Methods(name, isStatic);
        members.Add(name, group);
        return group;
    }

    private static bool IsBindable(MethodBase method)
    {
        if (method.IsGenericMethodDefinition || method.ContainsGenericParameters && method is MethodInfo { IsGenericMethod: true })
            return false;
        if (method is MethodInfo info && (info.IsSpecialName && !info.Name.StartsWith("get_Item", StringComparison.Ordinal) && !info.Name.StartsWith("set_Item", StringComparison.Ordinal)
            || info.ReturnType != typeof(void) && !ScriptSignature.CanCross(info.ReturnType, asParameter: false)))
            return false;
        return method.GetParameters().All(p => !p.ParameterType.IsByRef && !p.IsOut && ScriptSignature.CanCross(p.ParameterType, asParameter: true));
    }
}
