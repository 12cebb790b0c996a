namespace Velmora.Engine;

public sealed partial class SceneObject
{
    /// <summary>What the root of a copy gets after its original's name.</summary>
    public const string CloneSuffix = "(Clone)";

    /// <summary>
    /// Makes the template's objects under <paramref name="parent"/> (none: as a root), keeping their local
    /// placement; the root is named after the template's root plus "(Clone)". The copies wake together once
    /// the whole tree exists. A template that does not fit its component types throws <see cref="TemplateException"/>.
    /// </summary>
    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
            throw new InvalidOperationException($"The template '{template.Name}' was unloaded.");
        return TemplateBuilder.Build(template.Name, template.Plan, template.Owner, parent, cloneRootNames: true)[0];
    }

    /// <summary>
    /// Deep copy of a live object and its children under <paramref name="parent"/>, keeping their local
    /// placement; references inside the copied tree lead to the copies. The copies wake together once the
    /// whole tree exists.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new InvalidOperationException($"The object '{original.Name}' was destroyed.");
        return ObjectCloner.Clone(original, parent);
    }
}
