/*
 * Builds the triangles of the chosen scheme and, in the same pass, the outlines the hit test
 * reads. OnPopulateMesh picks a builder, which adds vertices through a Brush and then names them
 * by number in the order added, so vertex order and triangle indices must change together. Shapes
 * are laid out around the rectangle's centre, and the Brush shifts them into place. A pie or ring
 * with unusable numbers becomes the plain image with a rectangular outline.
 */
using System.Numerics;
using Velmora.Engine;

public sealed partial class MeshImage
{
    // a full turn as the float the angle steps are cut from
    private const float FullTurn = 6.2831855f;
    // the closed outline of a pie or ring drawn short of a full turn: the rim arcs alone would close by chords
    private Vector2[]? sweepOutline;
    // more steps than this cannot be told apart on a screen and would only cost memory
    private const int MaxSegments = 4096;

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        // The hit test prefers this outline to the scheme's own, so one left from an earlier build
        // would keep answering for a shape no longer drawn.
        sweepOutline = null;
        if (_scheme == Scheme.None)
        {
            base.OnPopulateMesh(mesh);
            return;
        }
        // The builders count vertices from 0, so the mesh must be empty before the first one is
        // added.
        mesh.Clear();
        var rect = RectTransform.Rect;
        var uv = Sprite?.OuterUv ?? Vector4.Zero;
        var brush = new Brush(mesh, Color.ToColor32(), rect, uv);
        switch (_scheme)
        {
            // When the guard fails, matching moves on to the unguarded case for Circled and
            // Surround below, which draws the fallback.
            case Scheme.Circled when CanSweep(rect.Width / 2 * _innerX, rect.Height / 2 * _innerY, 1f):
                BuildCircled(brush, new Vector2(rect.Width / 2 * _innerX, rect.Height / 2 * _innerY));
                break;
            case Scheme.Surround when CanSweep(rect.Width / 2, rect.Height / 2, 1f - _innerFill):
                BuildSurround(brush, new Vector2(rect.Width / 2, rect.Height / 2));
                break;
            case Scheme.Custom:
                BuildCustom(brush);
                break;
            case Scheme.Hollow:
                BuildHollow(brush, rect);
                break;
            case Scheme.Circled or Scheme.Surround:
                FallBackToRectangle(mesh, rect);
                break;
            default:
                Log.Warning("MeshImage {0}: scheme {1} is unknown; nothing is drawn", SceneObject.Name, (int)_scheme);
                outterVertices = innerVertices = null;
                break;
        }
    }

    /// <summary>Whether the pie or ring can be drawn: positive radii, an inner scale of 0..1, a usable number of steps and fill.</summary>
    private bool CanSweep(float radiusX, float radiusY, float innerScale)
    {
        // The limit applies to the steps drawn, not to the segments of a full turn: 8000 segments
        // at a fill of 0.5 make 4000 steps and pass.
        bool ok = radiusX > 0 && radiusY > 0 && innerScale >= 0 && innerScale <= 1
            && _segements > 0 && _fillPercent >= 0 && (int)(_fillPercent * _segements) <= MaxSegments;
        if (!ok)
        {
            Log.Warning("MeshImage {0}: {1} needs positive radii, 1..{2} segments and a fill of 0 or more (radii {3}x{4}, inner {5}, segments {6}, fill {7}); the plain image is drawn",
                SceneObject.Name, _scheme, MaxSegments, radiusX, radiusY, innerScale, _segements, _fillPercent);
        }
        return ok;
    }

    private void BuildCircled(in Brush brush, Vector2 radius)
    {
        brush.Add(_centerOutter);
        // The cast drops a partial step: 10 segments at a fill of 0.33 give n = 3, so four rim
        // points and three triangles. The centre is vertex 0 and rim point i is vertex i + 1.
        int n = (int)(_fillPercent * _segements);
        var outer = Reuse(outterVertices, n + 1);
        float step = FullTurn / _segements, angle = 0;
        for (int i = 0; i <= n; i++)
        {
            var p = new Vector2(MathF.Cos(angle) * radius.X, MathF.Sin(angle) * radius.Y) + _centerOutter;
            brush.Add(p);
            outer[i] = p;
            angle += step;
        }
        for (int k = 1; k <= n; k++)
            brush.Mesh.AddTriangle(k, 0, k + 1);
        // The angle is a running float sum, so after a full turn the last rim point may miss the
        // first by a little; this triangle closes the gap.
        if (_fillPercent == 1f)
            brush.Mesh.AddTriangle(n + 1, 0, 1);
        outterVertices = outer;
        innerVertices = null;
        if (_fillPercent != 1f)
        {
            // The centre, then the n + 1 rim points: with n = 3 the outline has five points.
            sweepOutline = Reuse(sweepOutline, n + 2);
            sweepOutline[0] = _centerOutter;
            outer.CopyTo(sweepOutline, 1);
        }
    }

    private void BuildSurround(in Brush brush, Vector2 outerRadius)
    {
        // The fill is the ring's thickness as a share of the radius: 0.25 turns an outer radius of
        // 40 into an inner one of 30, and 1 shrinks the hole to a point.
        var innerRadius = outerRadius * (1f - _innerFill);
        int n = (int)(_fillPercent * _segements), m = n + 1;
        var outer = Reuse(outterVertices, m);
        var inner = Reuse(innerVertices, m);
        float step = FullTurn / _segements, angle = 0;
        for (int j = 0; j <= n; j++)
        {
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            inner[j] = new Vector2(cos * innerRadius.X, sin * innerRadius.Y) + _centerInner;
            outer[j] = new Vector2(cos * outerRadius.X, sin * outerRadius.Y) + _centerOutter;
            brush.Add(inner[j]);
            brush.Add(outer[j]);
            angle += step;
        }
        // Inner point j is vertex 2j and outer point j is 2j + 1, so step 1 spans vertices 2 to 5,
        // cut into two triangles.
        for (int j = 0; j < n; j++)
        {
            int k = 2 * j;
            brush.Mesh.AddTriangle(k + 1, k, k + 3);
            brush.Mesh.AddTriangle(k, k + 2, k + 3);
        }
        if (_fillPercent == 1f)
        {
            brush.Mesh.AddTriangle(2 * m - 1, 2 * m - 2, 1);
            brush.Mesh.AddTriangle(2 * m - 2, 0, 1);
        }
        outterVertices = outer;
        innerVertices = inner;
        if (_fillPercent != 1f)
        {
            sweepOutline = Reuse(sweepOutline, 2 * m);
            outer.CopyTo(sweepOutline, 0);
            // The inner arc is appended backwards so the outline goes out along the rim and
            // returns along the hole; in forward order its edges would cross and upset the
            // even-odd test.
            for (int j = 0; j < m; j++)
                sweepOutline[m + j] = inner[m - 1 - j];
        }
    }

    private void BuildCustom(in Brush brush)
    {
        var points = Vertices;
        foreach (var p in points)
            brush.Add(p);
        // The fan matches the outline only if the first point sees all others, as in a convex
        // polygon; fewer than three points draw nothing.
        for (int k = 2; k < points.Length; k++)
            brush.Mesh.AddTriangle(0, k - 1, k);
    }

    private void BuildHollow(in Brush brush, Rect rect)
    {
        float w = rect.Width / 2, h = rect.Height / 2;
        var outer = Reuse(outterVertices, 4);
        var inner = Reuse(innerVertices, 4);
        SetCorners(outer, new Vector2(-w, -h), new Vector2(w, h));
        SetCorners(inner, mMin, mMax);
        for (int i = 0; i < 4; i++)
        {
            brush.Add(outer[i]);
            brush.Add(inner[i]);
        }
        // Outer corner i is vertex 2i and inner corner i is 2i + 1. The loop fills the left, top
        // and right sides; the bottom one wraps from 6 and 7 to 0 and 1, so it is written out.
        for (int k = 0; k <= 4; k += 2)
        {
            brush.Mesh.AddTriangle(k + 1, k, k + 2);
            brush.Mesh.AddTriangle(k + 1, k + 2, k + 3);
        }
        brush.Mesh.AddTriangle(7, 6, 0);
        brush.Mesh.AddTriangle(7, 0, 1);
        outterVertices = outer;
        innerVertices = inner;
    }

    /// <summary>Draws the plain image and makes its rectangle the outline, so a bad shape stays visible and clickable.</summary>
    private void FallBackToRectangle(MeshBuilder mesh, Rect rect)
    {
        base.OnPopulateMesh(mesh);
        outterVertices = Reuse(outterVertices, 4);
        SetCorners(outterVertices, new Vector2(-rect.Width / 2, -rect.Height / 2), new Vector2(rect.Width / 2, rect.Height / 2));
        // Crossings counts 0 for a null outline, so a ring that fell back is hit across its whole
        // rectangle.
        innerVertices = null;
    }

    /// <summary>The rectangle's corners from its lower-left one, clockwise: the order the hollow mesh and its hit test use.</summary>
    private static void SetCorners(Vector2[] corners, Vector2 min, Vector2 max)
    {
        corners[0] = new Vector2(min.X, min.Y);
        corners[1] = new Vector2(min.X, max.Y);
        corners[2] = new Vector2(max.X, max.Y);
        corners[3] = new Vector2(max.X, min.Y);
    }

    // an animated shape rebuilds every frame: outlines of an unchanged length are refilled, not reallocated
    private static Vector2[] Reuse(Vector2[]? array, int length) => array?.Length == length ? array : new Vector2[length];

    /// <summary>Adds vertices in the rectangle's centred units with the image's colour and the sprite's texture coordinates.</summary>
    private readonly struct Brush(MeshBuilder mesh, Color32 color, Rect rect, Vector4 uv)
    {
        private readonly Vector2 _centre = rect.Center;
        private readonly Vector2 _uvCentre = new((uv.X + uv.Z) / 2, (uv.Y + uv.W) / 2);
        /// <summary>
        /// Texture units per rectangle unit: u from 0 to 0.5 over a width of 100 gives 0.005, which
        /// puts x = -50 at u = 0. A side of zero length gets 0 to avoid the division.
        /// </summary>
        private readonly Vector2 _uvScale = new(rect.Width == 0 ? 0 : (uv.Z - uv.X) / rect.Width, rect.Height == 0 ? 0 : (uv.W - uv.Y) / rect.Height);

        public MeshBuilder Mesh { get; } = mesh;

        public void Add(Vector2 p) => Mesh.AddVertex(new Vector3(p + _centre, 0), color, p * _uvScale + _uvCentre);
    }
}
