using System.Diagnostics.CodeAnalysis;

namespace Velmora.Engine;

/// <summary>
/// One component type as its assembly registers it (generated code, at module load): the type, with the
/// members the content layer reads kept for trimming, and a factory that makes one without reflection
/// (none for a type without a parameterless constructor).
/// </summary>
public sealed class ComponentRegistration
{
    /// <summary>What templates, clones and messages reach on a component type by reflection.</summary>
    public const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public ComponentRegistration([DynamicallyAccessedMembers(Members)] Type type, Func<Component>? create)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be made.", nameof(type));
        Type = type;
        Create = create;
    }

    [DynamicallyAccessedMembers(Members)]
    public Type Type { get; }

    public Func<Component>? Create { get; }
}
