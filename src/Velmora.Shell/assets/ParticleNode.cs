using Velmora.Engine;

/// <summary>Marks a scene object as a place for effects; <see cref="ParticleManager"/> matches its number.</summary>
public sealed class ParticleNode : Component
{
    public int node;

    public int Node => node;
}
