using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Reflection;

namespace Velmora.Engine;

/// <summary>
/// What the content layer knows of one component type, found by reflection once: the settable fields
/// (public fields, fields marked <see cref="SerializeFieldAttribute"/>, public read-write properties; base
/// types first, each in declaration order) and the fields that may hold assets.
/// </summary>
public sealed class ComponentTypeInfo
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private readonly Dictionary<string, ComponentField> _byName = new(StringComparer.Ordinal);

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = RootedMembers.Justification)]
    internal ComponentTypeInfo([DynamicallyAccessedMembers(ComponentRegistration.Members)] Type type)
    {
        Type = type;
        var fields = new List<ComponentField>();
        var references = new List<FieldInfo>();
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(EngineObject); t = t.BaseType)
            chain.Insert(0, t);
        foreach (var t in chain)
        {
            foreach (var member in t.GetMembers(Declared).OrderBy(m => m.MetadataToken))
            {
                if (member is FieldInfo field && MayHoldAssets(field.FieldType))
                    references.Add(field);
                if (t == typeof(Component) || !IsSettable(member))
                    continue;
                var entry = member is FieldInfo f ? new ComponentField(f) : new ComponentField((PropertyInfo)member);
                // a member redeclared by a derived type hides the base one
                fields.RemoveAll(e => e.Name == entry.Name);
                fields.Add(entry);
            }
        }
        Fields = fields;
        ReferenceFields = references;
        foreach (var field in fields)
            _byName[field.Name] = field;
    }

    public Type Type { get; }

    public IReadOnlyList<ComponentField> Fields { get; }

    /// <summary>Every instance field (of any visibility) whose value may be or contain an engine object.</summary>
    internal IReadOnlyList<FieldInfo> ReferenceFields { get; }

    /// <summary>The field of that name; failing an exact match, the one field whose name differs only in case.</summary>
    public ComponentField? FindField(string name)
    {
        if (_byName.TryGetValue(name, out var exact))
            return exact;
        ComponentField? found = null;
        foreach (var field in Fields)
        {
            if (!string.Equals(field.Name, name, StringComparison.OrdinalIgnoreCase))
                continue;
            if (found is not null)
                return null;
            found = field;
        }
        return found;
    }

    private static bool IsSettable(MemberInfo member) => member switch
    {
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral && !IsDelegate(f.FieldType) && !f.IsDefined(typeof(NonSerializedAttribute))
            && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))
            && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))),
        PropertyInfo p => p.GetMethod is { IsPublic: true, IsStatic: false } && p.SetMethod is { IsPublic: true }
            && p.GetIndexParameters().Length == 0 && !IsDelegate(p.PropertyType),
        _ => false,
    };

    private static bool IsDelegate(Type type) => typeof(Delegate).IsAssignableFrom(type);

    private static bool MayHoldAssets(Type type)
    {
        if (type.IsValueType || type == typeof(string) || IsDelegate(type))
            return false;
        if (type.IsArray)
            return MayHoldAssets(type.GetElementType()!);
        // a collection of numbers or texts holds no asset; one of anything else may
        if (type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type))
            return type.GetGenericArguments().Any(MayHoldAssets);
        return typeof(EngineObject).IsAssignableFrom(type) || type == typeof(object) || type.IsInterface
            || typeof(IEnumerable).IsAssignableFrom(type);
    }
}
