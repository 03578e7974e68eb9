using System.Numerics;

namespace Backcountry.Engine.Rendering;

/// <summary>
/// Merges small renderers that have stood still for a while into one mesh per material, layer, shadow setting and
/// ground cell, so a parked vehicle's four tyres or a stack of crates is one draw instead of many. A renderer that
/// moves, changes mesh, material or layer, or is disabled leaves its batch at once (the rest of the batch is drawn
/// one by one until it has been unchanged for <see cref="SettleFrames"/> updates again, then merged anew). Large
/// meshes (terrain chunks) are left alone: they are already sized for culling, and merging them would draw more of
/// what is off screen. The drawing backend calls <see cref="Update"/> once per drawn frame, before building its
/// queues; a runtime that never draws never batches.
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Updates a renderer (and a batch's membership) must stay unchanged before it is merged.</summary>
    public const int SettleFrames = 30;

    readonly Dictionary<BatchKey, StaticBatch> _groups = new();
    readonly List<StaticBatch> _groupList = new();
    readonly List<StaticBatch> _built = new();
    long _frame;

    internal StaticBatcher() { }

    /// <summary>Batching on (the default) or off; turning it off dissolves every batch at the next update.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Side of the square ground cells that batches are kept within, in metres.</summary>
    public float CellSize { get; set; } = 32f;

    /// <summary>Renderers with more triangles than this are not batched.</summary>
    public int MaxMemberTriangles { get; set; } = 1024;

    /// <summary>A batch stops taking members at this many vertices (16-bit indices reach them all).</summary>
    public int MaxBatchVertices { get; set; } = 65535;

    /// <summary>Batches whose merged mesh is current: the queue draws these in place of their members.</summary>
    public IReadOnlyList<StaticBatch> Built => _built;

    internal readonly record struct BatchKey(Material Material, int Layer, bool CastShadows, int CellX, int CellZ);

    /// <summary>Tracks which renderers stand still, regroups them and merges the groups that have settled.</summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers)
    {
        _frame++;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            bool settled = TrackStillness(r);
            bool eligible = Enabled && settled && Batchable(r);
            var key = eligible ? KeyOf(r) : default;
            var group = r.BatchGroup;
            if (group is not null && (!eligible || group.Key != key)) group.Remove(r, _frame);
            if (eligible && r.BatchGroup is null)
            {
                if (!_groups.TryGetValue(key, out group))
                {
                    group = new StaticBatch(key);
                    _groups.Add(key, group);
                    _groupList.Add(group);
                }
                if (group.VertexCount + r.Mesh!.VertexCount <= MaxBatchVertices) group.Add(r, _frame);
            }
        }

        _built.Clear();
        for (int i = _groupList.Count - 1; i >= 0; i--)
        {
            var g = _groupList[i];
            if (g.Members.Count == 0)
            {
                // Empty for a while: forget it, so cells left behind do not pile up.
                if (_frame - g.ChangedFrame > SettleFrames * 4)
                {
                    _groups.Remove(g.Key);
                    _groupList.RemoveAt(i);
                }
                continue;
            }
            if (!g.IsBuilt && g.Members.Count >= 2 && _frame - g.ChangedFrame >= SettleFrames) g.Build();
            if (g.IsBuilt) _built.Add(g);
        }
    }

    /// <summary>Called when a renderer is disabled or destroyed.</summary>
    internal void Forget(MeshRenderer renderer) => renderer.BatchGroup?.Remove(renderer, _frame);

    /// <summary>
    /// Whether the renderer has stood still, with the same mesh, for <see cref="SettleFrames"/> updates of this one
    /// (false for one that was not looked at in the last update: disabled, or not drawn).
    /// </summary>
    public bool IsSettled(MeshRenderer r) => r.StillCheckedFrame == _frame && _frame - r.StillSince >= SettleFrames;

    bool TrackStillness(MeshRenderer r)
    {
        if (!r.IsVisibleCandidate) return false;
        var mesh = r.Mesh!;
        var t = r.Transform;
        if (t.Version != r.StillTransformVersion || !ReferenceEquals(mesh, r.StillMesh) || mesh.Version != r.StillMeshVersion)
        {
            r.StillTransformVersion = t.Version;
            r.StillMesh = mesh;
            r.StillMeshVersion = mesh.Version;
            r.StillSince = _frame;
        }
        r.StillCheckedFrame = _frame;
        return _frame - r.StillSince >= SettleFrames;
    }

    bool Batchable(MeshRenderer r) => r.Material is { Transparent: false } && r.Mesh!.TriangleCount <= MaxMemberTriangles;

    BatchKey KeyOf(MeshRenderer r)
    {
        var c = r.Bounds.Center;
        float cell = MathF.Max(1f, CellSize);
        return new BatchKey(r.Material!, r.GameObject.Layer, r.CastShadows, (int)MathF.Floor(c.X / cell), (int)MathF.Floor(c.Z / cell));
    }

    /// <summary>One group of still renderers and, once it has settled, their merged mesh in world space.</summary>
    public sealed class StaticBatch
    {
        readonly List<MeshRenderer> _members = new();
        readonly BatchKey _key;

        internal StaticBatch(BatchKey key) => _key = key;

        internal BatchKey Key => _key;
        internal long ChangedFrame;
        internal int VertexCount;

        public Material Material => _key.Material;
        public int Layer => _key.Layer;
        public bool CastShadows => _key.CastShadows;
        public IReadOnlyList<MeshRenderer> Members => _members;

        /// <summary>The members' meshes merged in world space (null until built, and again after a change).</summary>
        public Mesh? Mesh { get; private set; }

        public BoundingBox Bounds { get; private set; }

        public bool IsBuilt => Mesh is not null;

        internal void Add(MeshRenderer r, long frame)
        {
            _members.Add(r);
            r.BatchGroup = this;
            VertexCount += r.Mesh!.VertexCount;
            Changed(frame);
        }

        internal void Remove(MeshRenderer r, long frame)
        {
            _members.Remove(r);
            r.BatchGroup = null;
            VertexCount = Recount();
            Changed(frame);
        }

        int Recount()
        {
            int n = 0;
            foreach (var m in _members) n += m.Mesh?.VertexCount ?? 0;
            return n;
        }

        void Changed(long frame)
        {
            ChangedFrame = frame;
            Mesh = null;
        }

        internal void Build()
        {
            var parts = new MeshPart[_members.Count];
            var bounds = _members[0].Bounds;
            for (int i = 0; i < _members.Count; i++)
            {
                var r = _members[i];
                parts[i] = new MeshPart(r.Mesh!, r.Transform.LocalToWorld);
                bounds = bounds.Encapsulate(r.Bounds);
            }
            Mesh = MeshBuilder.Merge(parts, $"Static batch {Material.Name} ({_members.Count})");
            Bounds = bounds;
        }

        public override string ToString() => $"Static batch of {_members.Count} with {Material}";
    }
}
