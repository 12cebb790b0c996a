using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Engine;

/// <summary>
/// Maps the component type names used by templates to types, over every loaded assembly. A short name
/// serves when one type has it; two types sharing it must be named in full ("Velmora.Engine.Image").
/// Assemblies loaded later are looked through when a name is not found.
/// </summary>
public static class ComponentRegistry
{
    private static readonly Lock s_lock = new();
    private static readonly HashSet<Assembly> s_scanned = [];
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    // short name → every component type of that name
    private static readonly Dictionary<string, List<Type>> s_byShortName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_infos = new();

    /// <summary>The component type of that short or full name; the message says why when there is none.</summary>
    public static bool TryResolve(string typeName, out Type type, out string problem)
    {
        lock (s_lock)
        {
            if (Lookup(typeName, out type, out problem))
                return true;
            if (ScanNewAssemblies())
                return Lookup(typeName, out type, out problem);
            return false;
        }
    }

    /// <summary>The fields of a component type, found once per type.</summary>
    public static ComponentTypeInfo Describe(Type componentType) => s_infos.GetOrAdd(componentType, static t => new ComponentTypeInfo(t));

    private static bool Lookup(string name, out Type type, out string problem)
    {
        type = null!;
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

    private static bool ScanNewAssemblies()
    {
        bool added = false;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!s_scanned.Add(assembly) || assembly.IsDynamic)
                continue;
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
                    continue;
                s_byFullName[type.FullName ?? type.Name] = type;
                if (!s_byShortName.TryGetValue(type.Name, out var list))
                    s_byShortName[type.Name] = list = [];
                list.Add(type);
                added = true;
            }
        }
        return added;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        // only assemblies that can see the engine can hold components
        if (assembly != typeof(Component).Assembly && !assembly.GetReferencedAssemblies().Any(r => r.Name == typeof(Component).Assembly.GetName().Name))
            return [];
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t is not null)!;
        }
    }
}
