namespace Velmora.Engine;

/// <summary>Makes a non-public field of a component settable from templates and copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
