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
    public Mesh? FarMesh { get; private set; }

    /// <summary>Metres from the camera to the bounds beyond which <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance { get; private set; } = float.PositiveInfinity;

    Func<Mesh>? _buildFar;

    /// <summary>
    /// Gives the renderer a far stand-in, built by <paramref name="build"/> the first time it would be drawn (a few per
    /// frame, so a scene's load does not pay for stand-ins and no frame pays for many; until then the full mesh is drawn).
    /// </summary>
    public void SetFarMesh(Func<Mesh> build, float distance)
    {
        _buildFar = build;
        FarMesh = null;
        FarDistance = distance;
    }

    /// <summary>The far stand-in, built now if <paramref name="builds"/> allows (it counts down); null while there is none.</summary>
    internal Mesh? FarMeshToDraw(ref int builds)
    {
        if (FarMesh is null && _buildFar is { } build && builds > 0)
        {
            builds--;
            FarMesh = build();
            _buildFar = null;
        }
        return FarMesh is { TriangleCount: > 0 } far ? far : null;
    }

    /// <summary>
    /// A still coarser stand-in, drawn instead of <see cref="FarMesh"/> past <see cref="FarthestDistance"/> metres (where a
    /// piece of scenery is a few dozen pixels tall); null until built (see <see cref="SetFarthestMesh"/>).
    /// </summary>
    public Mesh? FarthestMesh { get; private set; }

    /// <summary>Metres from the camera to the bounds beyond which <see cref="FarthestMesh"/> is drawn.</summary>
    public float FarthestDistance { get; private set; } = float.PositiveInfinity;

    Func<Mesh>? _buildFarthest;

    /// <summary>Gives the renderer its farthest stand-in, built as <see cref="SetFarMesh"/>'s is: when first drawn, a few a frame.</summary>
    public void SetFarthestMesh(Func<Mesh> build, float distance)
    {
        _buildFarthest = build;
        FarthestMesh = null;
        FarthestDistance = distance;
    }

    /// <summary>The farthest stand-in, built now if <paramref name="builds"/> allows (it counts down); null while there is none.</summary>
    internal Mesh? FarthestMeshToDraw(ref int builds)
    {
        if (FarthestMesh is null && _buildFarthest is { } build && builds > 0)
        {
            builds--;
            FarthestMesh = build();
            _buildFarthest = null;
        }
        return FarthestMesh is { TriangleCount: > 0 } farthest ? farthest : null;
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
