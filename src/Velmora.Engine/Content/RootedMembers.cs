namespace Velmora.Engine;

/// <summary>Why the content layer's reflection over component and data types is safe to trim and compile ahead of time.</summary>
internal static class RootedMembers
{
    public const string Justification =
        "Component types, the component bases they inherit and the plain data types their fields hold are rooted with "
        + "ComponentRegistration.Members by the registrations generated for their assemblies.";
}
