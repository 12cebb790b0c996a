using System.Numerics;
using Velmora.Engine;

public sealed partial class MeshImage
{
    /// <summary>
    /// Even-odd test on the outline of the last build. A ring hits only between its ellipses; the hollow
    /// shape reports a click in its hole to Lua, and lets it through only with <see cref="useMeshRaycast"/>.
    /// A pie or ring short of a full turn is tested on its closed outline (centre or inner arc included),
    /// so every part that is drawn can be hit.
    /// </summary>
    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!RaycastTarget)
            return false;
        if (_scheme == Scheme.None || (_scheme != Scheme.Hollow && !useMeshRaycast))
            return base.IsRaycastLocationValid(screenPoint, eventCamera);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local))
            return false;
        var p = local - RectTransform.Rect.Center;
        if (sweepOutline is not null)
            return Inside(p, sweepOutline, null);
        return _scheme switch
        {
            Scheme.Circled => Inside(p, outterVertices, null),
            Scheme.Surround or Scheme.Hollow => Inside(p, outterVertices, innerVertices),
            Scheme.Custom => Inside(p, vertices, null),
            _ => false,
        };
    }

    private bool Inside(Vector2 p, Vector2[]? outer, Vector2[]? inner)
    {
        int count = Crossings(p, inner);
        if (_scheme == Scheme.Hollow)
        {
            if (count % 2 == 1 && clickHollow is not null && Input.GetMouseButtonUp(0))
                CallClickHollow();
            if (!useMeshRaycast)
                count = 0;
        }
        count += Crossings(p, outer);
        return count % 2 == 1;
    }

    /// <summary>Edges of the polygon crossed by the ray from <paramref name="p"/> towards +x.</summary>
    internal static int Crossings(Vector2 p, Vector2[]? polygon)
    {
        if (polygon is null)
            return 0;
        int count = 0;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            if (((p.Y >= a.Y && p.Y < b.Y) || (p.Y < a.Y && p.Y >= b.Y)) && p.X < a.X + (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y))
                count++;
        }
        return count;
    }

    // a script error must not end the pointer handling of the frame
    private void CallClickHollow()
    {
        try
        {
            if (param is null)
                LuaBehaviour.luaEnv.Call(clickHollow!, []);
            else
                LuaBehaviour.luaEnv.Call(clickHollow!, [param]);
        }
        catch (Exception e)
        {
            Log.Error("MeshImage {0}: the hole's click handler failed: {1}", SceneObject.Name, e.Message);
        }
    }
}
