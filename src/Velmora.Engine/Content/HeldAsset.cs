namespace Velmora.Engine;

/// <summary>An asset of a bundle unloaded with its objects kept, still held by a field of a live component.</summary>
public sealed record HeldAsset(EngineObject Asset, string Bundle, Component Holder, string Field);
