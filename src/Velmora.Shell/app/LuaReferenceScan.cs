using System.Collections;
using System.Reflection;
using Velmora.Engine;

/// <summary>
/// Finds the Lua references the shell holds: script functions, tables and userdata and pinned functions,
/// in the static fields of the shell's types and the fields of every live component, following the
/// shell's own objects, collections and callbacks a few steps deep. A reference whose environment is not
/// the current one outlived a restart: its holder kept it past the environment it belongs to.
/// </summary>
internal static class LuaReferenceScan
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const int MaxDepth = 4;
    private const int MaxItems = 1000;

    // the binding keeps a reference's state in private fields; missing fields (another binding version) leave the environment unknown
    private static readonly FieldInfo? s_owner = typeof(NLua.LuaBase).GetField("_lua", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? s_disposed = typeof(NLua.LuaBase).GetField("_disposed", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>Every reference found, with <paramref name="current"/> the environment the scripts run in now.</summary>
    public static List<LuaReference> Find(LuaEnv current)
    {
        var scan = new Scan(current);
        foreach (var type in typeof(LuaBehaviour).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters)
                continue;
            foreach (var field in type.GetFields(StaticFields))
            {
                if (!field.IsLiteral && MayHold(field.FieldType))
                    scan.Walk(field.GetValue(null), type.Name + "." + field.Name, 0);
            }
        }
        var components = new List<Component>();
        SceneObject.FindObjectsOfType(components, includeInactive: true);
        foreach (var component in components)
        {
            string owner = PathOf(component.SceneObject) + " " + component.GetType().Name;
            for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                foreach (var field in type.GetFields(InstanceFields))
                {
                    if (MayHold(field.FieldType))
                        scan.Walk(field.GetValue(component), owner + "." + field.Name, 0);
                }
            }
        }
        return scan.Found;
    }

    /// <summary>The object's name with its parents' names before it, as "Canvas/Panel/Button".</summary>
    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var transform = obj.Transform; transform is not null; transform = transform.Parent)
            names.Add(transform.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static bool MayHold(Type type) =>
        !type.IsPrimitive && !type.IsEnum && type != typeof(string) && !typeof(EngineObject).IsAssignableFrom(type)
        && (!type.IsValueType || IsOwn(type));

    private static bool IsOwn(Type type) => type.Assembly.GetName().Name?.StartsWith("Velmora", StringComparison.Ordinal) ?? false;

    private sealed class Scan(LuaEnv current)
    {
        private readonly HashSet<object> _visited = new(ReferenceEqualityComparer.Instance);

        public List<LuaReference> Found { get; } = [];

        public void Walk(object? value, string holder, int depth)
        {
            if (value is null || value is string || value is EngineObject || value is LuaEnv || value.GetType().IsPrimitive)
                return;
            if (!value.GetType().IsValueType && !_visited.Add(value))
                return;
            switch (value)
            {
                case NLua.LuaBase reference:
                    Add(reference, holder);
                    return;
                case PinnedFunction pinned:
                    if (pinned.IsHeld)
                        Found.Add(new LuaReference(holder, "pinned function", pinned.Owner != current));
                    return;
                case Delegate callback:
                    foreach (var single in callback.GetInvocationList())
                        Walk(single.Target, holder + " (callback)", depth + 1);
                    return;
            }
            if (depth >= MaxDepth)
                return;
            if (value is IEnumerable items)
            {
                int index = 0;
                foreach (var item in items)
                {
                    if (index++ == MaxItems)
                        break;
                    Walk(item, holder + "[]", depth + 1);
                }
                return;
            }
            var type = value.GetType();
            if (!IsOwn(type))
                return;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var field in t.GetFields(InstanceFields))
                {
                    if (MayHold(field.FieldType))
                        Walk(field.GetValue(value), holder + "." + field.Name, depth + 1);
                }
            }
        }

        private void Add(NLua.LuaBase reference, string holder)
        {
            if (s_disposed?.GetValue(reference) is true)
                return;
            string kind = reference switch
            {
                NLua.LuaFunction => "function",
                NLua.LuaTable => "table",
                _ => "userdata",
            };
            bool stale = s_owner is not null && !ReferenceEquals(s_owner.GetValue(reference), current.Lua);
            Found.Add(new LuaReference(holder, kind, stale));
        }
    }
}
