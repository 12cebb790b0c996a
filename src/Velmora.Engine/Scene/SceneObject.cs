/*
 * Holds a scene node's components and reports changes to its state to the current World.
 * Construction makes the transform, stores it as the first component and registers the node as a
 * root; parenting then goes through Transform. Both AddComponent overloads end in Attach, which
 * fills in the component before the world hears of it. Lookups scan the same component list and
 * skip destroyed entries, and the child searches recurse through Transform.Children. SendMessage
 * finds its receivers by reflection and shares the results between all objects through a static
 * cache.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Engine;

/// <summary>A named node of the scene: an active flag, a layer, a transform and components.</summary>
public sealed partial class SceneObject : EngineObject
{
    /// <summary>
    /// Keyed by the component's concrete type and the method name. A null value is stored as well,
    /// so a type without that method is searched by reflection once and not on every message.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_messageTargets = new();
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    /// <summary>Creates a live root object in the running scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, useRectTransform: false)
    {
    }

    /// <summary>
    /// The kind of transform is settled here for good, because Attach refuses any further one. The
    /// transform gets its back reference and its place in the list before the world is told, so
    /// code reached from those calls can already use both.
    /// </summary>
    public SceneObject(string name, bool useRectTransform) : base(name)
    {
        var world = World.Current;
        Transform = useRectTransform ? new RectTransform() : new Transform();
        Transform.SceneObject = this;
        _components.Add(Transform);
        world.AddRoot(this);
        world.OnObjectCreated(this);
    }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Root objects with this flag survive scene loads.</summary>
    public bool KeepAlive { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Recurses up the parents, and a root counts its missing parent as active. For example, an
    /// object with its own flag set under a parent whose flag is off yields false, though
    /// ActiveSelf stays true.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true) && !IsDestroyed;

    /// <summary>
    /// This is the live list, not a copy: adding or removing a component while enumerating it makes
    /// the enumerator throw.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    // set while a scene or template that made this object is still being built; its components wait
    internal bool ActivationHeld;

    // canvases among the components, so a change walking up the hierarchy skips objects without any
    internal int CanvasCount;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        // Must be read before the flag changes, since the world needs the earlier effective state
        // to compare with. Under an inactive parent it is false both before and after the switch.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        World.Current.OnHierarchyActivityMayHaveChanged(this, wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        // Rejects abstract types up front, since Activator could not create them; the generic
        // overload gets the same guarantee from its new() constraint.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component that can be added.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        // Scans in the order of adding, so with several matches the earliest one that is not
        // destroyed wins. T may be an interface, as the constraint only asks for a reference type.
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends to the list without clearing it; GetComponentsInChildren relies on this to gather a
    /// whole subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
                results.Add(match);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested again at each level of the recursion, so an inactive child cuts off its entire
        // subtree.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Components of type T on this object and all descendants, depth first in sibling order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Calls the method of that name on every component of this object, with the argument when it takes one.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2077", Justification = RootedMembers.Justification)]
    public void SendMessage(string methodName, object? argument = null)
    {
        bool received = false;
        // Iterates over a copy because a receiver may add or remove components; one destroyed by
        // an earlier receiver is caught by the check below.
        foreach (var component in _components.ToArray())
        {
            // the transform's own methods (SetParent, Find, …) are engine API, not message receivers
            if (component.IsDestroyed || component is Transform)
                continue;
            var method = s_messageTargets.GetOrAdd((component.GetType(), methodName), static key => FindMessageTarget(key.Item1, key.Item2));
            if (method is null)
                continue;
            // Set before the call, so a receiver that throws or rejects the argument still counts
            // and the warning at the end is not logged.
            received = true;
            try
            {
                // A parameterless method drops the argument. An exception thrown inside the method
                // arrives wrapped in TargetInvocationException, so the ArgumentException handler
                // below sees only a mismatch found by Invoke itself. Either way the loop goes on
                // to the next component.
                method.Invoke(component, method.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                EngineLog.LogException(ex.InnerException);
            }
            catch (ArgumentException)
            {
                EngineLog.LogError($"SendMessage {methodName} on '{Name}': {component.GetType().Name}.{methodName} does not take a {argument?.GetType().Name}.");
            }
        }
        if (!received)
            EngineLog.LogWarning($"SendMessage {methodName} has no receiver on '{Name}'.");
    }

    /// <summary>The first active object of that name, searched through the whole scene.</summary>
    public static SceneObject? Find(string name) => World.Current.Find(name);

    /// <summary>Every component of type T in the running scene, depth first from the roots in order.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Copies the roots first, so the loop does not depend on the world's own collection
        // staying unchanged.
        foreach (var root in World.Current.Roots.ToArray())
            root.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Marks the root of this object to survive scene loads.</summary>
    public static void KeepAliveAcrossScenes(SceneObject obj) => obj.Transform.Root.SceneObject.KeepAlive = true;

    /// <summary>
    /// Owner, name, lifecycle mask and canvas count are all set before OnComponentAdded, so the
    /// world receives a complete component.
    /// </summary>
    private Component Attach(Component component)
    {
        if (component is Transform)
            throw new ArgumentException("An object has exactly one transform, made with it.", nameof(component));
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        component.SceneObject = this;
        component.Name = Name;
        component.Mask = LifecycleMask.Of(component.GetType());
        _components.Add(component);
        if (component is Canvas)
            CanvasCount++;
        World.Current.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component component)
    {
        // The count drops only if the entry was really in the list, so a repeated call for the
        // same canvas cannot lower it twice.
        if (_components.Remove(component) && component is Canvas)
            CanvasCount--;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    private protected override void DestroyDeferred() => World.Current.QueueDestroy(this);

    private protected override void DestroyNow() => World.Current.DestroyObject(this);

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = RootedMembers.Justification)]
    private static MethodInfo? FindMessageTarget([DynamicallyAccessedMembers(ComponentRegistration.Members)] Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walks from the concrete type towards Component, which is itself excluded, so the most
        // derived declaration wins. Searching each level with DeclaredOnly also finds private
        // methods of base classes, which a single GetMethods call on the derived type would leave
        // out.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
                    return m;
            }
        }
        return null;
    }
}
