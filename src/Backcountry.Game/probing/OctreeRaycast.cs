using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Probing;

/// <summary>
/// Ray queries against the triangles of the scene's drawn meshes, which need no colliders: the meshes are gathered
/// into a loose octree by their world bounds, and a ray tests every triangle of each mesh whose bounds it meets.
/// The triangles are taken in world space when the octree is built; a mesh that moves afterwards needs a new octree.
/// </summary>
public static class OctreeRaycast
{
    const float InitialWorldSize = 0.1f, MinNodeSize = 0.01f, Looseness = 1.5f;

    /// <summary>
    /// An octree of every mesh renderer on an active object of the loaded scenes, centred on
    /// <paramref name="mainBounds"/>; it grows to hold them all.
    /// </summary>
    public static LooseOctree<TriMesh> BuildOctree(RuntimeCore runtime, BoundingBox mainBounds)
    {
        var octree = new LooseOctree<TriMesh>(InitialWorldSize, mainBounds.Center, MinNodeSize, Looseness);
        foreach (var renderer in runtime.FindObjectsOfType<MeshRenderer>())
            octree.Add(new TriMesh(renderer), renderer.Bounds);
        runtime.Log.Info("Number of leafs " + octree.Count);
        return octree;
    }

    /// <summary>
    /// Every triangle hit of the meshes whose bounds the ray meets within <paramref name="maxDistance"/> and whose
    /// object's layer is in <paramref name="layerMask"/>, in the octree's order and each mesh's triangle order. The
    /// hits are not sorted and not cut at <paramref name="maxDistance"/>: a triangle behind the origin of a mesh the
    /// ray starts inside comes back with a negative distance.
    /// </summary>
    public static OctreeRaycastHit[] RaycastAll(LooseOctree<TriMesh> octree, Ray ray, float maxDistance, int layerMask)
    {
        var meshes = octree.GetColliding(ray.Origin, ray.Direction, maxDistance);
        var hits = new List<OctreeRaycastHit>();
        foreach (var mesh in meshes)
        {
            if ((layerMask & (1 << mesh.MeshFilter.GameObject.Layer)) == 0) continue;
            foreach (var triangle in mesh.Triangles)
                if (TestIntersection(triangle, ray, out float dist, out var bary, out var normal))
                    hits.Add(BuildRaycastHit(triangle, dist, bary, normal));
        }
        return hits.ToArray();
    }

    /// <summary>
    /// The single-sided ray–triangle test (Möller and Trumbore): a ray meeting the triangle from its back, or running
    /// parallel to it, misses. A hit reports the distance along the ray (negative behind the origin), the weights of
    /// Pt1 and Pt2, and the triangle's normal; a miss leaves the distance infinite and the rest zero.
    /// </summary>
    public static bool TestIntersection(Triangle triangle, Ray ray, out float dist, out Vector2 baryCoord, out Vector3 normal)
    {
        dist = float.PositiveInfinity;
        baryCoord = Vector2.Zero;
        normal = Vector3.Zero;
        var e1 = triangle.Pt1 - triangle.Pt0;
        var e2 = triangle.Pt2 - triangle.Pt0;
        var d = ray.Direction;

        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (det < float.Epsilon) return false;

        var s = ray.Origin - triangle.Pt0;
        float u = Vector3.Dot(s, p);
        if (u < 0 || u > det) return false;

        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q);
        if (v < 0 || u + v > det) return false;

        dist = Vector3.Dot(e2, q) / det;
        baryCoord = new Vector2(u / det, v / det);
        normal = triangle.Normal;
        return true;
    }

    /// <summary>A hit on <paramref name="triangle"/> with the point and texture coordinate at the weights <paramref name="barycentric"/>.</summary>
    public static OctreeRaycastHit BuildRaycastHit(Triangle triangle, float distance, Vector2 barycentric, Vector3 normal)
    {
        float u = barycentric.X, v = barycentric.Y;
        return new OctreeRaycastHit
        {
            Transform = triangle.Trans,
            Distance = distance,
            BarycentricCoordinate = barycentric,
            Normal = normal,
            TextureCoord = triangle.U + (triangle.V - triangle.U) * u + (triangle.W - triangle.U) * v,
            Point = triangle.Pt0 + (triangle.Pt1 - triangle.Pt0) * u + (triangle.Pt2 - triangle.Pt0) * v,
        };
    }
}
