namespace Velmora.Engine;

/// <summary>What a template id names, as far as compiling can tell: an object (with its component types) or one component of it.</summary>
internal sealed record TemplateIdTarget(IReadOnlyList<Type> ObjectComponents, bool Rect, Type? Component)
{
    /// <summary>Whether a field of this type can hold what the id names (the object, its transform or one of its components).</summary>
    public bool CanBe(Type target)
    {
        if (Component is not null && target.IsAssignableFrom(Component))
            return true;
        if (target == typeof(SceneObject) || target.IsAssignableFrom(Rect ? typeof(RectTransform) : typeof(Transform)))
            return true;
        return ObjectComponents.Any(target.IsAssignableFrom);
    }
}
