using Backcountry.Engine.Core;

namespace Backcountry.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> at its object's transform with a shared <see cref="Material"/>. It draws while it
/// is enabled, its object is active in the hierarchy and a camera's culling mask holds the object's layer.
/// </summary>
public sealed class MeshRenderer : Component
{
    internal int RegistryIndex = -1;

    // Static batching: the batch this renderer is merged into, and since when it has stood still.
    internal StaticBatcher.StaticBatch? BatchGroup;
    internal int StillTransformVersion = -1;
    internal Mesh? StillMesh;
    internal int StillMeshVersion = -1;
    internal long StillSince;
    internal long StillCheckedFrame = -10;

    Mesh? _mesh;
    int _boundsTransformVersion = -1, _boundsMeshVersion = -1;
    Mesh? _boundsMesh;
    BoundingBox _bounds;

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; _boundsMesh = null; }
    }

    /// <summary>
    /// A lower-detail stand-in for <see cref="Mesh"/> (the same shapes with fewer sides, say), drawn instead of it when
    /// the nearest point of the renderer's bounds is more than <see cref="FarDistance"/> metres from the camera; shadows
    /// and static batches always use <see cref="Mesh"/>. Null until built (see <see cref="SetFarMesh"/>).
    /// </summary>
    public Mesh? FarMesh => _far.Mesh;

    /// <summary>Metres from the camera to the bounds beyond which <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance => _far.Distance;

    /// <summary>
    /// A still coarser stand-in, drawn instead of <see cref="FarMesh"/> past <see cref="FarthestDistance"/> metres (where a
    /// piece of scenery is a few dozen pixels tall); null until built (see <see cref="SetFarthestMesh"/>).
    /// </summary>
    public Mesh? FarthestMesh => _farthest.Mesh;

    /// <summary>Metres from the camera to the bounds beyond which <see cref="FarthestMesh"/> is drawn.</summary>
    public float FarthestDistance => _farthest.Distance;

    readonly StandIn _far = new(), _farthest = new();

    /// <summary>
    /// Gives the renderer a far stand-in, built by <paramref name="build"/> the first time it would be drawn (a few per
    /// frame, so a scene's load does not pay for stand-ins and no frame pays for many; until then the full mesh is drawn).
    /// With <paramref name="inBackground"/> the build runs on a worker from that first time instead, and the full mesh is
    /// drawn until it is done: the frames pay nothing.
    /// </summary>
    public void SetFarMesh(Func<Mesh> build, float distance, bool inBackground = false) => _far.Set(build, distance, inBackground);

    /// <summary>Gives the renderer its farthest stand-in, built as <see cref="SetFarMesh"/>'s is.</summary>
    public void SetFarthestMesh(Func<Mesh> build, float distance, bool inBackground = false) => _farthest.Set(build, distance, inBackground);

    /// <summary>The far stand-in, built now if <paramref name="builds"/> allows (it counts down); null while there is none.</summary>
    internal Mesh? FarMeshToDraw(ref int builds) => _far.ToDraw(ref builds);

    /// <summary>The farthest stand-in, as <see cref="FarMeshToDraw"/>.</summary>
    internal Mesh? FarthestMeshToDraw(ref int builds) => _farthest.ToDraw(ref builds);

    /// <summary>One level of stand-in: how to build it, the build under way on a worker, the mesh once built.</summary>
    sealed class StandIn
    {
        Func<Mesh>? _build;
        Task<Mesh>? _building;
        bool _inBackground;
        public Mesh? Mesh;
        public float Distance = float.PositiveInfinity;

        public void Set(Func<Mesh> build, float distance, bool inBackground)
        {
            _build = build;
            _building = null;
            _inBackground = inBackground;
            Mesh = null;
            Distance = distance;
        }

        public Mesh? ToDraw(ref int builds)
        {
            if (Mesh is null && _build is { } build)
            {
                if (_inBackground)
                {
                    _building ??= Task.Run(build);
                    if (_building.IsCompleted)
                    {
                        // A build that failed leaves the full mesh drawn; it is not tried again.
                        if (_building.IsCompletedSuccessfully) Mesh = _building.Result;
                        _build = null;
                        _building = null;
                    }
                }
                else if (builds > 0)
                {
                    builds--;
                    Mesh = build();
                    _build = null;
                }
            }
            return Mesh is { TriangleCount: > 0 } mesh ? mesh : null;
        }
    }

    /// <summary>The shared material (null draws plain white).</summary>
    public Material? Material { get; set; }

    /// <summary>Whether the renderer casts a shadow from the sun (on by default; terrain chunks are receivers only).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The mesh's bounds in world space (an axis-aligned box around the transformed local bounds).</summary>
    public BoundingBox Bounds
    {
        get
        {
            var mesh = _mesh;
            if (mesh is null) return new BoundingBox(Transform.Position, Transform.Position);
            if (_boundsMesh != mesh || _boundsMeshVersion != mesh.Version || _boundsTransformVersion != Transform.Version)
            {
                _bounds = mesh.Bounds.Transform(Transform.LocalToWorld);
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh.Version;
                _boundsTransformVersion = Transform.Version;
            }
            return _bounds;
        }
    }

    /// <summary>Whether it is drawn through a merged static batch at present (see <see cref="StaticBatcher"/>).</summary>
    public bool InBuiltBatch => BatchGroup is { IsBuilt: true };

    /// <summary>True when the renderer takes part in drawing this frame (before any camera's culling).</summary>
    public bool IsVisibleCandidate => Enabled && !IsDestroyed && _mesh is { TriangleCount: > 0 } && GameObject.ActiveInHierarchy;

    protected internal override void OnEnable() => Runtime.Render.Add(this);
    protected internal override void OnDisable() => Runtime.Render.Remove(this);
}
