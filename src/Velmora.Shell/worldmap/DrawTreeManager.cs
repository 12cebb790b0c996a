using Velmora.Engine;

/// <summary>A marker component of the map scene; it does nothing.</summary>
public sealed class DrawTreeManager : Component
{
}
