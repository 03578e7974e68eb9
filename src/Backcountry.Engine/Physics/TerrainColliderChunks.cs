using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.Physics;

/// <summary>
/// A large terrain's ground as a grid of <see cref="TerrainCollider"/> regions that are switched on only near what
/// moves: every fixed step, before the physics step, the regions within <see cref="Radius"/> of <see cref="Follow"/>
/// are switched on at once (so a vehicle put down anywhere finds ground under it in the same step), and one more region
/// within <see cref="AheadRadius"/> per step, so the ground ahead is ready before it is reached. Regions once on stay
/// on. A world of tens of thousands of ground triangles then costs its scene load only the few regions round the start.
/// </summary>
/// <remarks>
/// The regions needed at the first step are built then, as they come on. The others are made ahead, one a step from the
/// next step on, nearest first: mesh, triangle shapes and a sleeping static body (the collision tree and the body list
/// are sized for them all at the first step), so that switching one on later costs its step only the insertion of its
/// triangles into the collision tree. Once all are made, a second or so in, driving into new ground allocates nothing.
/// </remarks>
public sealed class TerrainColliderChunks : Behaviour
{
    /// <summary>What the ground must be under: the player's vehicle. Without it every region is switched on.</summary>
    public Transform? Follow;
    public float Radius = 40f, AheadRadius = 200f;

    TerrainCollider[] _chunks = [];
    Vector2[] _centers = [];
    float _halfSpan;
    bool _readied;
    bool[] _made = [];
    int _unmade;

    /// <summary>Regions made ahead per fixed step (about a millisecond each) until all are made.</summary>
    const int MadePerStep = 1;

    /// <summary>The regions, all off, under <paramref name="terrain"/> (which stands at the map's origin); <paramref name="chunkCells"/> cells each way.</summary>
    public static TerrainColliderChunks Create(GameObject terrain, Heightmap map, int chunkCells = 24)
    {
        var chunks = new List<TerrainCollider>();
        var centers = new List<Vector2>();
        var scene = terrain.Scene;
        for (int j0 = 0; j0 < map.Resolution; j0 += chunkCells)
            for (int i0 = 0; i0 < map.Resolution; i0 += chunkCells)
            {
                var go = scene.Create($"TerrainCollider_{i0 / chunkCells}_{j0 / chunkCells}", terrain.Transform);
                go.Tag = terrain.Tag;
                go.Layer = terrain.Layer;
                var c = go.AddComponent<TerrainCollider>();
                c.Enabled = false;
                c.Region = (i0, j0, chunkCells);
                c.Heightmap = map;
                chunks.Add(c);
                centers.Add(new Vector2((i0 + chunkCells * 0.5f) * map.CellSize, (j0 + chunkCells * 0.5f) * map.CellSize));
            }
        var streamer = terrain.AddComponent<TerrainColliderChunks>();
        streamer._chunks = chunks.ToArray();
        streamer._centers = centers.ToArray();
        streamer._halfSpan = chunkCells * map.CellSize * 0.5f;
        return streamer;
    }

    /// <summary>Once, before the regions first come on: sizes the collision tree and the body list for every region.</summary>
    void Ready()
    {
        if (_readied) return;
        _readied = true;
        _made = new bool[_chunks.Length];
        _unmade = _chunks.Length;
        int bodies = 0, triangles = 0;
        // Every region, those switched on this step too: their shapes go in with this step's rebuild, after this.
        foreach (var c in _chunks)
            if (!c.GameObject.IsDestroyed) { bodies++; triangles += 2 * c.CellCount; }
        Runtime.Physics.MakeRoom(bodies, triangles);
    }

    /// <summary>
    /// Makes the next region ahead, the nearest to <paramref name="at"/> that is still off: its mesh (from a copy of its
    /// heights), its triangle shapes and a reserved body. On the simulating thread in fixed steps, so the shapes' ids,
    /// which order contacts, come the same way every run.
    /// </summary>
    void MakeSome(Vector2 at)
    {
        var physics = Runtime.Physics;
        for (int made = 0; made < MadePerStep && _unmade > 0; made++)
        {
            int best = -1;
            float bestDistance = float.MaxValue;
            for (int k = 0; k < _chunks.Length; k++)
            {
                if (_made[k]) continue;
                var c = _chunks[k];
                if (c.Body is not null || c.GameObject.IsDestroyed) { _made[k] = true; _unmade--; continue; } // on already
                float d = DistanceToChunk(at, _centers[k]);
                if (d < bestDistance) { best = k; bestDistance = d; }
            }
            if (best < 0) return;
            _made[best] = true;
            _unmade--;
            var chunk = _chunks[best];
            if (!chunk.PrepareAhead(ShapePose.OfStatic(chunk))) continue;
            chunk.BuildAheadMesh();
            chunk.CreateAheadShapes();
            physics.Reserve(chunk, chunk.AheadShapeCount);
        }
    }

    protected internal override void OnDestroy()
    {
        foreach (var c in _chunks) Runtime.Physics.DropReserved(c);
    }

    public IReadOnlyList<TerrainCollider> Chunks => _chunks;

    public int EnabledCount
    {
        get
        {
            int n = 0;
            foreach (var c in _chunks) if (c.Enabled) n++;
            return n;
        }
    }

    protected internal override void FixedUpdate() => Stream();

    /// <summary>Switches on the regions the target needs now, and one more ahead.</summary>
    public void Stream()
    {
        if (_chunks.Length == 0) return;
        if (Follow is null || Follow.GameObject.IsDestroyed)
        {
            foreach (var c in _chunks) c.Enabled = true;
            return;
        }
        var p = Follow.Position - Transform.Position;
        var at = new Vector2(p.X, p.Z);
        int next = -1;
        float nextDistance = AheadRadius;
        for (int k = 0; k < _chunks.Length; k++)
        {
            if (_chunks[k].Enabled) continue;
            float d = DistanceToChunk(at, _centers[k]);
            if (d <= Radius) _chunks[k].Enabled = true;
            else if (d <= nextDistance)
            {
                next = k;
                nextDistance = d;
            }
        }
        if (next >= 0) _chunks[next].Enabled = true;
        // The rest made ahead from the next step on: the first step builds only the regions needed now, as they come on.
        if (!_readied) Ready();
        else if (_unmade > 0) MakeSome(at);
    }

    float DistanceToChunk(Vector2 at, Vector2 center)
    {
        float dx = MathF.Max(MathF.Abs(at.X - center.X) - _halfSpan, 0), dz = MathF.Max(MathF.Abs(at.Y - center.Y) - _halfSpan, 0);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
