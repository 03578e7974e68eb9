using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Backcountry.Engine.Physics;

/// <summary>
/// Static ground from a <see cref="Core.Heightmap"/>: sample (i, j) at local (i·cell, h, j·cell), two triangles per
/// cell split along the same diagonal the drawn mesh uses, wound so their normals point up (Jitter2 needs that).
/// </summary>
public sealed class TerrainCollider : Collider
{
    Core.Heightmap? _heightmap;

    public Core.Heightmap? Heightmap { get => _heightmap; set { _heightmap = value; ShapeChanged(); } }

    /// <summary>Call after editing the heights in place.</summary>
    public void Refresh() => ShapeChanged();

    public override Rendering.BoundingBox LocalBounds
    {
        get
        {
            if (_heightmap is null) return default;
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var h in _heightmap.Heights) { lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); }
            return new Rendering.BoundingBox(new(0, lo, 0), new(_heightmap.Size, hi, _heightmap.Size));
        }
    }

    internal override void BuildShapes(ShapePose pose, bool dynamicBody, List<(RigidBodyShape, Collider)> into)
    {
        if (_heightmap is null) return;
        if (dynamicBody)
        {
            Log.Warning($"TerrainCollider on '{Name}' is under a moving rigidbody; terrain only collides as static ground.");
            return;
        }
        var hm = _heightmap;
        int n = hm.Resolution, side = n + 1;
        var verts = new JVector[side * side];
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
                verts[j * side + i] = pose.TransformPoint(new System.Numerics.Vector3(i * hm.CellSize, hm.Heights[j * side + i], j * hm.CellSize));
        var idx = new int[n * n * 6];
        int k = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * side + i, b = a + 1, c = a + side, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        var mesh = new TriangleMesh(verts, idx, ignoreDegenerated: true);
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) into.Add((t, this));
    }
}
