using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Engine;

/// <summary>
/// Which per-frame methods a component type overrides, and whether the renderer draws it, found once
/// per type so the loop and the renderer visit only those components.
/// </summary>
internal readonly record struct LifecycleMask(bool FixedUpdate, bool Update, bool LateUpdate, bool Drawn)
{
    private static readonly ConcurrentDictionary<Type, LifecycleMask> s_cache = new();

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = RootedMembers.Justification)]
    public static LifecycleMask Of([DynamicallyAccessedMembers(ComponentRegistration.Members)] Type type) => s_cache.GetOrAdd(type, static t => new LifecycleMask(
        Overrides(t, nameof(Component.FixedUpdate)),
        Overrides(t, nameof(Component.Update)),
        Overrides(t, nameof(Component.LateUpdate)),
        typeof(Camera).IsAssignableFrom(t) || typeof(Renderer).IsAssignableFrom(t) || typeof(Canvas).IsAssignableFrom(t)));

    private static bool Overrides([DynamicallyAccessedMembers(ComponentRegistration.Members)] Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }
}
