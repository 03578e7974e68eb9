using System.Numerics;
using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.Platform;

/// <summary>
/// A loose octree of objects stored with their bounding boxes, answering "which objects' bounds does this ray meet
/// within this distance". Every node is a cube whose bounds are stretched by the looseness factor (1 to 2) around
/// its centre, so an object sits in the smallest node whose stretched cube holds its whole box, never in several.
/// The tree grows its root (doubling it towards the new object) until an added box fits.
/// </summary>
/// <typeparam name="T">The stored object.</typeparam>
/// <remarks>Not thread-safe. Queries return objects in a fixed order for a given sequence of adds.</remarks>
public sealed class LooseOctree<T>
{
    /// <summary>A node holds up to this many objects before it splits (unless it is already at the minimum size).</summary>
    const int ObjectsPerNode = 8;
    /// <summary>Growth stops after this many doublings; a box still outside goes to the overflow list.</summary>
    const int MaxGrowSteps = 64;

    readonly float _looseness;
    readonly float _minNodeSize;
    readonly List<(T Item, BoundingBox Bounds)> _overflow = new();
    Node _root;

    /// <param name="initialWorldSize">Side of the first root cube, in world units.</param>
    /// <param name="initialWorldPosition">Centre of the first root cube.</param>
    /// <param name="minNodeSize">Nodes are never split below this side; clamped to the initial size.</param>
    /// <param name="looseness">How far node bounds are stretched, from 1 (a plain octree) to 2; clamped into that range.</param>
    public LooseOctree(float initialWorldSize, Vector3 initialWorldPosition, float minNodeSize, float looseness)
    {
        if (!(initialWorldSize > 0) || !float.IsFinite(initialWorldSize)) throw new ArgumentOutOfRangeException(nameof(initialWorldSize), "The initial size is a positive number.");
        if (!float.IsFinite(initialWorldPosition.X + initialWorldPosition.Y + initialWorldPosition.Z)) throw new ArgumentOutOfRangeException(nameof(initialWorldPosition));
        if (!(minNodeSize > 0)) throw new ArgumentOutOfRangeException(nameof(minNodeSize), "The minimum node size is a positive number.");
        _looseness = float.IsNaN(looseness) ? 1f : Math.Clamp(looseness, 1f, 2f);
        _minNodeSize = MathF.Min(minNodeSize, initialWorldSize);
        _root = new Node(initialWorldSize, initialWorldPosition, this);
    }

    /// <summary>Number of objects held.</summary>
    public int Count { get; private set; }

    /// <summary>Side of the current root cube (before loosening).</summary>
    public float RootSize => _root.BaseLength;
    public Vector3 RootCenter => _root.Center;

    /// <summary>Adds an object with its bounds; the tree grows to fit. Bounds must be finite with Min ≤ Max.</summary>
    public void Add(T item, BoundingBox bounds)
    {
        if (!IsValid(bounds)) throw new ArgumentException("Bounds must be finite with Min ≤ Max on every axis.", nameof(bounds));
        int steps = 0;
        while (!_root.Fits(bounds))
        {
            if (++steps > MaxGrowSteps) { _overflow.Add((item, bounds)); Count++; return; }
            Grow(bounds.Center - _root.Center);
        }
        _root.Add(item, bounds);
        Count++;
    }

    /// <summary>
    /// Appends to <paramref name="result"/> every object whose bounds the ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> meets at a distance of at most <paramref name="maxDistance"/> (a box holding the
    /// origin is met at distance 0). The direction need not be normalised; distances are in world units.
    /// </summary>
    public void GetColliding(List<T> result, Vector3 origin, Vector3 direction, float maxDistance)
    {
        ArgumentNullException.ThrowIfNull(result);
        float len = direction.Length();
        if (len > 0) direction /= len;
        if (float.IsNaN(maxDistance) || maxDistance < 0) return;
        _root.Collect(result, origin, direction, maxDistance);
        foreach (var (item, bounds) in _overflow)
            if (Meets(bounds, origin, direction, maxDistance)) result.Add(item);
    }

    /// <summary>The objects whose bounds the ray meets within <paramref name="maxDistance"/>.</summary>
    public List<T> GetColliding(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var result = new List<T>();
        GetColliding(result, origin, direction, maxDistance);
        return result;
    }

    static bool Meets(BoundingBox box, Vector3 origin, Vector3 direction, float maxDistance) =>
        box.IntersectRay(origin, direction) is float t && t <= maxDistance;

    static bool IsValid(BoundingBox b) =>
        float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Y) && float.IsFinite(b.Min.Z)
        && float.IsFinite(b.Max.X) && float.IsFinite(b.Max.Y) && float.IsFinite(b.Max.Z)
        && b.Min.X <= b.Max.X && b.Min.Y <= b.Max.Y && b.Min.Z <= b.Max.Z;

    /// <summary>Doubles the root towards <paramref name="towards"/>; the old root becomes one of the new root's children.</summary>
    void Grow(Vector3 towards)
    {
        int xs = towards.X >= 0 ? 1 : -1, ys = towards.Y >= 0 ? 1 : -1, zs = towards.Z >= 0 ? 1 : -1;
        var old = _root;
        float half = old.BaseLength / 2;
        var center = old.Center + new Vector3(xs * half, ys * half, zs * half);
        var root = new Node(old.BaseLength * 2, center, this);
        if (old.HasAnyObjects)
        {
            // The old root takes the octant of the new root opposite to the growth direction.
            int oldIndex = (xs > 0 ? 1 : 0) | (ys > 0 ? 2 : 0) | (zs > 0 ? 4 : 0);
            var children = new Node[8];
            for (int i = 0; i < 8; i++)
                children[i] = i == oldIndex ? old : new Node(old.BaseLength, root.ChildCenter(i), this);
            root.SetChildren(children);
        }
        _root = root;
    }

    sealed class Node
    {
        readonly LooseOctree<T> _tree;
        readonly List<(T Item, BoundingBox Bounds)> _objects = new();
        Node[]? _children;

        public Node(float baseLength, Vector3 center, LooseOctree<T> tree)
        {
            _tree = tree;
            BaseLength = baseLength;
            Center = center;
            float half = tree._looseness * baseLength / 2;
            LooseBounds = new BoundingBox(center - new Vector3(half), center + new Vector3(half));
        }

        public float BaseLength { get; }
        public Vector3 Center { get; }
        public BoundingBox LooseBounds { get; }

        public bool HasAnyObjects
        {
            get
            {
                if (_objects.Count > 0) return true;
                if (_children is null) return false;
                foreach (var c in _children) if (c.HasAnyObjects) return true;
                return false;
            }
        }

        public bool Fits(BoundingBox b) =>
            b.Min.X >= LooseBounds.Min.X && b.Min.Y >= LooseBounds.Min.Y && b.Min.Z >= LooseBounds.Min.Z
            && b.Max.X <= LooseBounds.Max.X && b.Max.Y <= LooseBounds.Max.Y && b.Max.Z <= LooseBounds.Max.Z;

        /// <summary>Octant i: bit 0 set = −X side, bit 1 = −Y, bit 2 = −Z.</summary>
        public Vector3 ChildCenter(int i)
        {
            float q = BaseLength / 4;
            return Center + new Vector3((i & 1) == 0 ? q : -q, (i & 2) == 0 ? q : -q, (i & 4) == 0 ? q : -q);
        }

        int BestChild(Vector3 p) => (p.X >= Center.X ? 0 : 1) | (p.Y >= Center.Y ? 0 : 2) | (p.Z >= Center.Z ? 0 : 4);

        public void SetChildren(Node[] children) => _children = children;

        public void Add(T item, BoundingBox bounds)
        {
            if (_children is null)
            {
                if (_objects.Count < ObjectsPerNode || BaseLength / 2 < _tree._minNodeSize)
                {
                    _objects.Add((item, bounds));
                    return;
                }
                Split();
            }
            var child = _children![BestChild(bounds.Center)];
            if (child.Fits(bounds)) child.Add(item, bounds);
            else _objects.Add((item, bounds));
        }

        void Split()
        {
            var children = new Node[8];
            for (int i = 0; i < 8; i++) children[i] = new Node(BaseLength / 2, ChildCenter(i), _tree);
            _children = children;
            var keep = new List<(T, BoundingBox)>();
            foreach (var entry in _objects)
            {
                var child = children[BestChild(entry.Bounds.Center)];
                if (child.Fits(entry.Bounds)) child.Add(entry.Item, entry.Bounds);
                else keep.Add(entry);
            }
            _objects.Clear();
            _objects.AddRange(keep);
        }

        public void Collect(List<T> result, Vector3 origin, Vector3 direction, float maxDistance)
        {
            if (!Meets(LooseBounds, origin, direction, maxDistance)) return;
            foreach (var (item, bounds) in _objects)
                if (Meets(bounds, origin, direction, maxDistance)) result.Add(item);
            if (_children is null) return;
            foreach (var c in _children) c.Collect(result, origin, direction, maxDistance);
        }
    }
}
