using System.Reflection;

/// <summary>
/// One visible member as scripts reach it by name: a method group (its overloads), a property, a field,
/// the constructors, or the indexer. Each has an id the bridge's Lua functions carry.
/// </summary>
internal sealed class ScriptMember
{
    private static readonly Lock s_lock = new();
    // read without the lock on every call: an id is handed out only after its slot is written
    private static volatile ScriptMember[] s_all = new ScriptMember[1024];
    private static int s_count;

    private ScriptMember(ScriptMemberKind kind, string name, bool isStatic)
    {
        Kind = kind;
        Name = name;
        IsStatic = isStatic;
        lock (s_lock)
        {
            var all = s_all;
            if (s_count == all.Length)
            {
                Array.Resize(ref all, all.Length * 2);
                s_all = all;
            }
            Id = s_count;
            all[s_count++] = this;
        }
    }

    public int Id { get; }

    public ScriptMemberKind Kind { get; }

    public string Name { get; }

    public bool IsStatic { get; }

    /// <summary>The <c>Invoke</c> of a delegate handed to a script: runs only when the delegate is the game's own code.</summary>
    public bool InvokesDelegate { get; init; }

    public List<ScriptOverload> Overloads { get; } = [];

    /// <summary>The indexer's setters (its getters are <see cref="Overloads"/>).</summary>
    public List<ScriptOverload> Setters { get; } = [];

    public PropertyInfo? Property { get; private init; }

    public FieldInfo? Field { get; private init; }

    public bool CanRead { get; private init; }

    public bool CanWrite { get; private init; }

    /// <summary>The member's value type (properties and fields).</summary>
    public Type ValueType => Property?.PropertyType ?? Field!.FieldType;

    public static ScriptMember ById(int id) => s_all[id];

    public static ScriptMember Methods(string name, bool isStatic) => new(ScriptMemberKind.Method, name, isStatic);

    public static ScriptMember DelegateInvoke() => new(ScriptMemberKind.Method, "Invoke", isStatic: false) { InvokesDelegate = true };

    public static ScriptMember Constructors() => new(ScriptMemberKind.Constructor, "new", isStatic: true);

    public static ScriptMember Indexer() => new(ScriptMemberKind.Indexer, "Item", isStatic: false);

    public static ScriptMember Of(PropertyInfo property, bool canRead, bool canWrite) =>
        new(ScriptMemberKind.Property, property.Name, (property.GetMethod ?? property.SetMethod)!.IsStatic)
        {
            Property = property,
            CanRead = canRead,
            CanWrite = canWrite,
        };

    public static ScriptMember Of(FieldInfo field, bool canWrite) =>
        new(ScriptMemberKind.Field, field.Name, field.IsStatic) { Field = field, CanRead = true, CanWrite = canWrite };

    /// <summary>Adds an overload unless one of the same parameter types is there (an override seen from its base).</summary>
    public void Add(ScriptOverload overload)
    {
        var types = overload.Parameters.Select(p => p.ParameterType);
        if (!Overloads.Any(o => o.Parameters.Select(p => p.ParameterType).SequenceEqual(types)))
            Overloads.Add(overload);
    }

    /// <summary>The member's lines in the API's text: type, kind, name, parameters, result.</summary>
    public IEnumerable<string> Describe(string typeName)
    {
        var scope = IsStatic && Kind != ScriptMemberKind.Constructor ? "static " : "";
        switch (Kind)
        {
            case ScriptMemberKind.Property or ScriptMemberKind.Field:
                var access = (CanRead ? "get" : "") + (CanRead && CanWrite ? "," : "") + (CanWrite ? "set" : "");
                yield return $"{typeName}\t{scope}{Kind.ToString().ToLowerInvariant()}\t{Name}\t{access}\t{ScriptSignature.Name(ValueType)}";
                break;
            default:
                foreach (var overload in Overloads)
                    yield return $"{typeName}\t{scope}{Kind.ToString().ToLowerInvariant()}\t{Name}\t({overload.Describe()})\t{ScriptSignature.Name(overload.ReturnType)}";
                break;
        }
    }
}
