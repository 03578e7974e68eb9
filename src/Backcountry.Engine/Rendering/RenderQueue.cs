using System.Numerics;

namespace Backcountry.Engine.Rendering;

/// <summary>
/// One renderer to draw for a camera, with its world matrix and its distance from the camera in metres. For a static
/// batch, <see cref="Renderer"/> is its first member, <see cref="Mesh"/> the merged mesh in world space (the world
/// matrix is the identity) and <see cref="Batch"/> the batch.
/// </summary>
public readonly record struct RenderItem(MeshRenderer Renderer, Mesh Mesh, Material? Material, Matrix4x4 World, float Distance)
{
    public StaticBatcher.StaticBatch? Batch { get; init; }

    /// <summary>Whether this item casts a shadow from the sun.</summary>
    public bool CastShadows => Batch?.CastShadows ?? Renderer.CastShadows;
}

/// <summary>
/// The visible set of one camera: renderers on a layer in the camera's culling mask, enabled, on active objects,
/// inside the view frustum whose far plane is the camera's draw distance (far clip × the quality level's factor);
/// opaque ones sorted front to back (fewer overdrawn pixels), transparent ones back to front (correct blending); a
/// renderer with a far mesh draws it when all of its bounds lie beyond its far distance.
/// Members of a built static batch (<see cref="StaticBatcher"/>) are drawn through their batch. One queue is reused
/// every frame, so building it allocates nothing in the steady state.
/// </summary>
public sealed class RenderQueue
{
    static readonly Comparison<RenderItem> FrontToBack = static (a, b) => a.Distance.CompareTo(b.Distance);
    static readonly Comparison<RenderItem> BackToFront = static (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>Far stand-ins (see <see cref="MeshRenderer.SetFarMesh"/>) built at most per queue build.</summary>
    const int FarBuildsPerFrame = 2;

    readonly List<RenderItem> _opaque = new();
    readonly List<RenderItem> _transparent = new();

    public IReadOnlyList<RenderItem> Opaque => _opaque;
    public IReadOnlyList<RenderItem> Transparent => _transparent;

    /// <summary>The view and projection the queue was built with (the backend draws with the same).</summary>
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    /// <summary>The far plane used, in metres.</summary>
    public float DrawDistance { get; private set; }

    /// <summary>Fills the queue for <paramref name="camera"/> from the runtime's enabled renderers.</summary>
    public void Build(Camera camera) => Build(camera, camera.Aspect, camera.Runtime.Render.Renderers, camera.DrawDistance, camera.Runtime.Render.StaticBatches);

    /// <summary>Fills the queue for a camera seen at <paramref name="aspect"/>, drawing out to <paramref name="drawDistance"/> metres.</summary>
    public void Build(Camera camera, float aspect, IReadOnlyList<MeshRenderer> renderers, float drawDistance, StaticBatcher? batches = null)
    {
        _opaque.Clear();
        _transparent.Clear();
        DrawDistance = drawDistance;
        View = camera.ViewMatrix;
        Projection = camera.ProjectionMatrix(aspect, drawDistance);
        var frustum = new Frustum(View * Projection);
        Vector3 eye = camera.Transform.Position;
        int mask = camera.CullingMask;
        int builds = FarBuildsPerFrame;
        // The quality level brings the stand-ins nearer (the lowest levels draw the far ones from close by).
        float lod = camera.Runtime.Quality.StandInDistanceFactor;

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisibleCandidate) continue;
            if (r.BatchGroup is { IsBuilt: true }) continue;
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            var bounds = r.Bounds;
            if (!frustum.Intersects(bounds)) continue;
            var material = r.Material;
            float distance = Vector3.Distance(eye, bounds.Center);
            var mesh = r.Mesh!;
            if (r.FarDistance < float.PositiveInfinity || r.FarthestDistance < float.PositiveInfinity)
            {
                float near = DistanceToBox(eye, bounds);
                if (near > r.FarthestDistance * lod && r.FarthestMeshToDraw(ref builds) is { } farthest) mesh = farthest;
                else if (near > r.FarDistance * lod && r.FarMeshToDraw(ref builds) is { } far) mesh = far;
            }
            var item = new RenderItem(r, mesh, material, r.Transform.LocalToWorld, distance);
            if (material is { Transparent: true }) _transparent.Add(item);
            else _opaque.Add(item);
        }
        if (batches is not null)
        {
            var built = batches.Built;
            for (int i = 0; i < built.Count; i++)
            {
                var b = built[i];
                // A batch that lost a member since the batcher's update draws its members one by one instead.
                if (!b.IsBuilt || (mask & (1 << b.Layer)) == 0 || !frustum.Intersects(b.Bounds)) continue;
                _opaque.Add(new RenderItem(b.Members[0], b.Mesh!, b.Material, Matrix4x4.Identity, Vector3.Distance(eye, b.Bounds.Center)) { Batch = b });
            }
        }
        _opaque.Sort(FrontToBack);
        _transparent.Sort(BackToFront);
    }

    static float DistanceToBox(Vector3 p, BoundingBox box) => Vector3.Distance(p, Vector3.Clamp(p, box.Min, box.Max));
}
