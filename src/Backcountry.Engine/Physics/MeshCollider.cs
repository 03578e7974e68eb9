using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Backcountry.Engine.Physics;

/// <summary>
/// A collider from a <see cref="Rendering.Mesh"/>. Static, it collides with the mesh's triangles (counter-clockwise
/// seen from outside, as meshes are stored); on a moving rigidbody it collides with the mesh's convex hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    Rendering.Mesh? _mesh;
    int _meshVersion = -1;

    public Rendering.Mesh? Mesh { get => _mesh; set { _mesh = value; ShapeChanged(); } }

    public override Rendering.BoundingBox LocalBounds => _mesh?.Bounds ?? default;

    internal override void BuildShapes(ShapePose pose, bool dynamicBody, List<(RigidBodyShape, Collider)> into)
    {
        if (_mesh is null || _mesh.TriangleCount == 0) return;
        _meshVersion = _mesh.Version;
        var p = _mesh.Positions;
        if (dynamicBody)
        {
            var points = new JVector[p.Length];
            for (int i = 0; i < p.Length; i++) points[i] = p[i] * pose.Scale;
            into.Add((Place(new PointCloudShape(points), pose, Vector3.Zero, Quaternion.Identity), this));
            return;
        }
        var verts = new JVector[p.Length];
        for (int i = 0; i < p.Length; i++) verts[i] = pose.TransformPoint(p[i]);
        var mesh = new TriangleMesh(verts, _mesh.Indices, ignoreDegenerated: true);
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) into.Add((t, this));
    }

    internal override float Volume(Vector3 scale)
    {
        var s = LocalBounds.Size * scale;
        return s.X * s.Y * s.Z;
    }

    internal override Vector3 LocalCentroid => LocalBounds.Center;

    /// <summary>True when the mesh changed since the shapes were built.</summary>
    internal bool MeshChanged => _mesh is not null && _mesh.Version != _meshVersion;
}
