using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// Scenery of the racecourse maps that the shared <see cref="Scenery"/> kit lacks: autumn birches, ferns, red rock
/// stacks, cedars (with snow on them up high), hay bales and split-rail fences, merged into one mesh like it, with a far
/// stand-in of fewer sides (<see cref="FarScenery"/>); when <see cref="Solid"/>, the trees' trunks stop a vehicle and
/// their crowns keep the camera out, as there.
/// </summary>
public sealed class RaceScenery
{
    readonly List<MeshPart> _parts = new();
    readonly Random _rnd;
    readonly Mesh _trunk = MeshBuilder.Cylinder(1, 1, 6), _cone = MeshBuilder.Cone(1, 1, 7), _ball = MeshBuilder.Sphere(1, 7, 5),
        _box = MeshBuilder.Box(1, 1, 1), _rock = MeshBuilder.Sphere(0.5f, 6, 4), _bale = MeshBuilder.Cylinder(1, 1, 10);
    // The same shapes with fewer sides, for the far stand-in, and fewer again for the farthest.
    readonly Dictionary<Mesh, Mesh> _far, _farthest;

    [ImmutableCache] static readonly Color[] Autumn =
        [Color.FromHex("#E8A33D"), Color.FromHex("#D9702B"), Color.FromHex("#F2C94C"), Color.FromHex("#B8462E"), Color.FromHex("#C9A227")];

    public RaceScenery(int seed)
    {
        _rnd = new Random(seed);
        _far = new()
        {
            [_trunk] = MeshBuilder.Cylinder(1, 1, 4), [_cone] = MeshBuilder.Cone(1, 1, 5), [_ball] = MeshBuilder.Sphere(1, 5, 4),
            [_rock] = MeshBuilder.Sphere(0.5f, 4, 3), [_bale] = MeshBuilder.Cylinder(1, 1, 6),
        };
        _farthest = new()
        {
            [_trunk] = MeshBuilder.Cylinder(1, 1, 3), [_cone] = MeshBuilder.Cone(1, 1, 4), [_ball] = MeshBuilder.Sphere(1, 4, 3),
            [_rock] = MeshBuilder.Sphere(0.5f, 3, 2), [_bale] = MeshBuilder.Cylinder(1, 1, 4),
        };
    }

    public int Count => _parts.Count;

    /// <summary>Whether the trees get trunk colliders and crown volumes (see <see cref="Scenery.Solid"/>).</summary>
    public bool Solid { get; init; }

    readonly List<(Vector3 Centre, float Radius, float Height)> _trunks = new(), _crowns = new();

    /// <summary>A birch: a slim white trunk with dark marks and a loose crown in autumn colours.</summary>
    public void Birch(Vector3 foot, float height)
    {
        float s = height / 8f;
        Add(_trunk, foot + new Vector3(0, 3f * s, 0), new Vector3(0.16f * s, 6f * s, 0.16f * s), Color.FromHex("#EDEBE4"));
        for (int k = 0; k < 3; k++)
            Add(_box, foot + new Vector3(0, (1.2f + k * 1.5f) * s, 0.13f * s), new Vector3(0.2f * s, 0.12f * s, 0.08f * s), Color.FromHex("#2B2B2B"));
        var leaf = Autumn[_rnd.Next(Autumn.Length)];
        Add(_ball, foot + new Vector3(0, 6.2f * s, 0), new Vector3(1.6f * s, 2.3f * s, 1.6f * s), leaf);
        Add(_ball, foot + new Vector3(0.7f * s, 5.2f * s, 0.3f * s), new Vector3(1.1f * s, 1.5f * s, 1.1f * s), Color.Lerp(leaf, Color.FromHex("#F2C94C"), 0.3f));
        Add(_ball, foot + new Vector3(-0.6f * s, 7.3f * s, -0.2f * s), new Vector3(0.9f * s, 1.2f * s, 0.9f * s), Color.Lerp(leaf, Color.FromHex("#B8462E"), 0.25f));
        if (!Solid) return;
        _trunks.Add((foot + new Vector3(0, 3f * s, 0), 0.16f * s, 6f * s));
        _crowns.Add((foot + new Vector3(0, 6.2f * s, 0), 1.6f * s, 4.6f * s));
    }

    /// <summary>A fern clump: a ring of low, flattened green fronds.</summary>
    public void Fern(Vector3 foot, float size)
    {
        var green = Color.Lerp(Color.FromHex("#2F7D32"), Color.FromHex("#6BAA3A"), _rnd.NextSingle());
        int fronds = 5 + _rnd.Next(3);
        float turn0 = _rnd.NextSingle() * MathF.Tau;
        for (int k = 0; k < fronds; k++)
        {
            float a = turn0 + k * MathF.Tau / fronds;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var rot = Quaternion.CreateFromYawPitchRoll(-a + MathF.PI / 2, 0.55f, 0);
            _parts.Add(MeshPart.At(_box, foot + dir * size * 0.5f + new Vector3(0, size * 0.3f, 0), rot, new Vector3(size * 0.32f, 0.05f, size * 1.1f), green));
        }
        Add(_ball, foot + new Vector3(0, size * 0.15f, 0), new Vector3(size * 0.3f), Color.Lerp(green, Color.Black, 0.3f));
    }

    /// <summary>A stack of red rock slabs, as if weathered out of the gully's walls.</summary>
    public void RedRock(Vector3 at, float size)
    {
        var baseColor = Color.Lerp(Color.FromHex("#9A4B2E"), Color.FromHex("#C06A3C"), _rnd.NextSingle());
        float y = 0;
        for (int k = 0; k < 3; k++)
        {
            float w = size * (1 - k * 0.22f), h = size * (0.32f + _rnd.NextSingle() * 0.15f);
            var turn = Quaternion.CreateFromYawPitchRoll(_rnd.NextSingle() * MathF.Tau, 0, (_rnd.NextSingle() - 0.5f) * 0.15f);
            _parts.Add(MeshPart.At(_rock, at + new Vector3(0, y + h / 2, 0), turn, new Vector3(w, h, w * 0.8f), Color.Lerp(baseColor, Color.FromHex("#E0A070"), k * 0.12f)));
            y += h * 0.8f;
        }
    }

    /// <summary>A cedar: a dark, broad, layered crown; with snow on its tiers when <paramref name="snowy"/>.</summary>
    public void Cedar(Vector3 foot, float height, bool snowy)
    {
        float s = height / 10f;
        Add(_trunk, foot + new Vector3(0, 1.2f * s, 0), new Vector3(0.35f * s, 2.4f * s, 0.35f * s), Color.FromHex("#5A3E2B"));
        var green = Color.Lerp(Color.FromHex("#1F4A35"), Color.FromHex("#2F6B4A"), _rnd.NextSingle());
        for (int k = 0; k < 4; k++)
        {
            float y = (2.0f + k * 1.9f) * s, r = (2.6f - k * 0.55f) * s;
            Add(_cone, foot + new Vector3(0, y + 1.1f * s, 0), new Vector3(r, 2.2f * s, r), green);
            if (snowy) Add(_cone, foot + new Vector3(0, y + 1.65f * s, 0), new Vector3(r * 0.62f, 1.1f * s, r * 0.62f), Color.FromHex("#F4F7FA"));
        }
        if (!Solid) return;
        // The trunk runs on up inside the crown.
        _trunks.Add((foot + new Vector3(0, 2.5f * s, 0), 0.35f * s, 5f * s));
        _crowns.Add((foot + new Vector3(0, 5.95f * s, 0), 1.9f * s, 7.9f * s));
    }

    /// <summary>A round hay bale lying on its side, turned <paramref name="yaw"/> degrees.</summary>
    public void HayBale(Vector3 foot, float yaw)
    {
        var turn = Quaternion.CreateFromYawPitchRoll(yaw * MathEx.Deg2Rad, 0, MathF.PI / 2);
        _parts.Add(MeshPart.At(_bale, foot + new Vector3(0, 0.85f, 0), turn, new Vector3(0.85f, 1.3f, 0.85f), Color.FromHex("#D9B44A")));
    }

    /// <summary>A split-rail fence from <paramref name="a"/> to <paramref name="b"/>, its posts on the ground.</summary>
    public void Fence(Vector3 a, Vector3 b, Func<float, float, float> groundAt) =>
        Scenery.FenceParts(_parts, _box, a, b, groundAt, 3f, Color.FromHex("#6E5238"), 0.18f, new Vector2(0.08f, 0.12f), 0.45f);

    void Add(Mesh unit, Vector3 at, Vector3 scale, Color color) => _parts.Add(MeshPart.At(unit, at, Quaternion.Identity, scale, color));

    /// <summary>Everything added so far as one object with one mesh (nothing when empty).</summary>
    public GameObject? Build(Scene scene, string name, Transform? parent = null)
    {
        if (_parts.Count == 0) return null;
        var go = scene.Create(name, parent);
        var renderer = go.AddMesh(MeshBuilder.Merge(_parts, name), new Material(name));
        FarScenery.Attach(renderer, _parts, _far, name, _farthest);
        Scenery.Colliders(scene, go.Transform, name + "_Solid", Layers.Props, _trunks);
        Scenery.Colliders(scene, go.Transform, name + "_Foliage", Layers.Foliage, _crowns);
        return go;
    }
}
