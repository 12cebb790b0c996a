using System.Numerics;

namespace Velmora.Engine;

/// <summary>A vertex of a UI mesh: position in the element's local units (y up), colour, texture coordinates.</summary>
public struct UIVertex(Vector3 position, Color32 color, Vector2 uv)
{
    public Vector3 Position = position;
    public Color32 Color = color;
    public Vector2 Uv = uv;
}
