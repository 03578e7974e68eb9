using Backcountry.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Backcountry.Engine.Physics;

/// <summary>
/// Static ground from a <see cref="Rendering.Heightmap"/>: sample (i, j) at local (i·cell, h, j·cell), two triangles per
/// cell split along the same diagonal the drawn mesh uses, wound so their normals point up (Jitter2 needs that).
/// </summary>
public sealed class TerrainCollider : Collider
{
    Rendering.Heightmap? _heightmap;

    public Rendering.Heightmap? Heightmap { get => _heightmap; set { _heightmap = value; ShapeChanged(); } }

    /// <summary>
    /// The cells this collider covers: from cell (<c>I0</c>, <c>J0</c>), <c>Cells</c> cells each way (clipped to the
    /// map); null covers the whole map. A large terrain split into regions can switch on only the ground near what
    /// moves (<see cref="TerrainColliderChunks"/>).
    /// </summary>
    public (int I0, int J0, int Cells)? Region { get => _region; set { _region = value; ShapeChanged(); } }

    (int I0, int J0, int Cells)? _region;

    (int i0, int j0, int i1, int j1) Cells(Rendering.Heightmap hm)
    {
        int n = hm.Resolution;
        if (_region is not { } r) return (0, 0, n, n);
        int i0 = Math.Clamp(r.I0, 0, n), j0 = Math.Clamp(r.J0, 0, n);
        return (i0, j0, Math.Clamp(r.I0 + r.Cells, i0, n), Math.Clamp(r.J0 + r.Cells, j0, n));
    }

    /// <summary>Call after editing the heights in place.</summary>
    public void Refresh() => ShapeChanged();

    public override Rendering.BoundingBox LocalBounds
    {
        get
        {
            if (_heightmap is null) return default;
            var hm = _heightmap;
            var (i0, j0, i1, j1) = Cells(hm);
            int side = hm.Resolution + 1;
            float lo = float.MaxValue, hi = float.MinValue;
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    float h = hm.Heights[j * side + i];
                    lo = MathF.Min(lo, h);
                    hi = MathF.Max(hi, h);
                }
            return new Rendering.BoundingBox(new(i0 * hm.CellSize, lo, j0 * hm.CellSize), new(i1 * hm.CellSize, hi, j1 * hm.CellSize));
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
        var (i0, j0, i1, j1) = Cells(hm);
        int ci = i1 - i0, cj = j1 - j0;
        if (ci <= 0 || cj <= 0) return;
        int side = hm.Resolution + 1, rowSide = ci + 1;
        var verts = new JVector[rowSide * (cj + 1)];
        for (int j = 0; j <= cj; j++)
            for (int i = 0; i <= ci; i++)
            {
                int gi = i0 + i, gj = j0 + j;
                verts[j * rowSide + i] = pose.TransformPoint(new System.Numerics.Vector3(gi * hm.CellSize, hm.Heights[gj * side + gi], gj * hm.CellSize));
            }
        var idx = new int[ci * cj * 6];
        int k = 0;
        for (int j = 0; j < cj; j++)
            for (int i = 0; i < ci; i++)
            {
                int a = j * rowSide + i, b = a + 1, c = a + rowSide, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        var mesh = new TriangleMesh(verts, idx, ignoreDegenerated: true);
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) into.Add((t, this));
    }
}
