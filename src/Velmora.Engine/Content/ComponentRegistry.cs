using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmora.Engine;

/// <summary>
/// Maps the component type names used by templates to types. Each assembly registers its component types
/// when it loads (code generated at build time), so no assembly is scanned. A short name serves when one
/// type has it; two types sharing it must be named in full ("Velmora.Engine.Image"). A name not found
/// looks again after the assemblies loaded since have registered theirs.
/// </summary>
public static class ComponentRegistry
{
    private static readonly Lock s_lock = new();
    private static readonly HashSet<Assembly> s_initialised = [];
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    // short name → every component type of that name
    private static readonly Dictionary<string, List<Type>> s_byShortName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, ComponentRegistration> s_registrations = new();
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_infos = new();

    /// <summary>Registers component types; a type registered again keeps its first registration.</summary>
    public static void Register(ReadOnlySpan<ComponentRegistration> registrations)
    {
        lock (s_lock)
        {
            foreach (var registration in registrations)
            {
                var type = registration.Type;
                if (!s_registrations.TryAdd(type, registration))
                    continue;
                s_byFullName[type.FullName ?? type.Name] = type;
                if (!s_byShortName.TryGetValue(type.Name, out var list))
                    s_byShortName[type.Name] = list = [];
                list.Add(type);
            }
        }
    }

    /// <summary>The component type of that short or full name; the message says why when there is none.</summary>
    public static bool TryResolve(string typeName, [DynamicallyAccessedMembers(ComponentRegistration.Members)] out Type type, out string problem)
    {
        Type? found;
        lock (s_lock)
        {
            if (!Lookup(typeName, out found, out problem) && InitialiseLoadedAssemblies())
                Lookup(typeName, out found, out problem);
        }
        if (found is null)
        {
            type = typeof(Component);
            return false;
        }
        type = s_registrations[found].Type;
        return true;
    }

    /// <summary>The registration of a component type; none for a type no assembly registered.</summary>
    public static ComponentRegistration? Find(Type componentType) => s_registrations.GetValueOrDefault(componentType);

    /// <summary>The fields of a component type, found once per type.</summary>
    public static ComponentTypeInfo Describe([DynamicallyAccessedMembers(ComponentRegistration.Members)] Type componentType) =>
        s_infos.TryGetValue(componentType, out var info) ? info : s_infos.GetOrAdd(componentType, new ComponentTypeInfo(componentType));

    private static bool Lookup(string name, out Type? type, out string problem)
    {
        type = null;
        problem = string.Empty;
        if (s_byFullName.TryGetValue(name, out var byFull))
        {
            type = byFull;
            return true;
        }
        if (!s_byShortName.TryGetValue(name, out var candidates))
        {
            problem = "no component type has that name";
            return false;
        }
        if (candidates.Count > 1)
        {
            problem = $"several component types have that name; name one in full: {string.Join(", ", candidates.Select(c => c.FullName).Order(StringComparer.Ordinal))}";
            return false;
        }
        type = candidates[0];
        return true;
    }

    // An assembly registers its components when its module is first used; one loaded but not used yet
    // (a tool that loads the game's assembly to read its templates) is initialised here.
    private static bool InitialiseLoadedAssemblies()
    {
        int before = s_registrations.Count;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!assembly.IsDynamic && s_initialised.Add(assembly))
                RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        }
        return s_registrations.Count > before;
    }
}
