using System.Numerics;
using System.Runtime.InteropServices;

namespace Velmora.Engine;

/// <summary>One vertex of the draw list: screen pixels (origin top-left, y down), texture coordinates, colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex(Vector2 position, Vector2 uv, Color32 color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color32 Color = color;
}
