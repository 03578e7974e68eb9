using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// Low-poly scenery: pines, round trees, rocks and fence posts. Many of them are merged into one mesh per material (a
/// forest is a single draw), each piece with its own tint baked into its vertices; far off, the mesh is drawn with fewer
/// sides (<see cref="FarScenery"/>). Drawn only, unless made <see cref="Solid"/>: then every trunk and boulder stops a
/// vehicle, and every crown is a volume on the "Foliage" layer that nothing bumps into but the camera keeps out of.
/// </summary>
public sealed class Scenery
{
    readonly List<MeshPart> _parts = new();
    readonly Random _rnd;
    // Unit shapes, scaled per piece.
    readonly Mesh _trunk = MeshBuilder.Cylinder(1, 1, 6), _cone = MeshBuilder.Cone(1, 1, 7), _ball = MeshBuilder.Sphere(1, 8, 6),
        _pebble = MeshBuilder.Sphere(0.5f, 6, 4), _box = MeshBuilder.Box(1, 1, 1);
    // The same shapes with fewer sides, for the far stand-in, and fewer again for the farthest.
    readonly Dictionary<Mesh, Mesh> _far, _farthest;

    public Scenery(int seed)
    {
        _rnd = new Random(seed);
        _far = new()
        {
            [_trunk] = MeshBuilder.Cylinder(1, 1, 4), [_cone] = MeshBuilder.Cone(1, 1, 5),
            [_ball] = MeshBuilder.Sphere(1, 6, 4), [_pebble] = MeshBuilder.Sphere(0.5f, 4, 3),
        };
        _farthest = new()
        {
            [_trunk] = MeshBuilder.Cylinder(1, 1, 3), [_cone] = MeshBuilder.Cone(1, 1, 4),
            [_ball] = MeshBuilder.Sphere(1, 4, 3), [_pebble] = MeshBuilder.Sphere(0.5f, 3, 2),
        };
    }

    /// <summary>Whether snow lies on the scenery (white tops, pale rocks).</summary>
    public bool Snowy { get; init; }

    /// <summary>Whether trunks and boulders get colliders and crowns foliage volumes (see the type's summary).</summary>
    public bool Solid { get; init; }

    public int Count => _parts.Count;

    /// <summary>Boulders smaller than this, metres, are driven over and get no collider.</summary>
    public const float SolidRockSize = 1.2f;

    // The colliders of a solid scenery, world metres: trunks and boulders, and crowns; a height of 0 makes a sphere,
    // any other an upright capsule of that height.
    readonly List<(Vector3 Centre, float Radius, float Height)> _solids = new(), _crowns = new();

    /// <summary>A pine of about <paramref name="height"/> metres standing at <paramref name="foot"/>.</summary>
    public void Pine(Vector3 foot, float height)
    {
        float s = height / 7f;
        var trunk = Color.FromHex("#6B4A2F");
        var green = Color.Lerp(Color.FromHex("#2D5A27"), Color.FromHex("#3F7A36"), _rnd.NextSingle());
        Add(_trunk, foot + new Vector3(0, 0.8f * s, 0), new Vector3(0.22f * s, 1.6f * s, 0.22f * s), trunk);
        for (int k = 0; k < 3; k++)
        {
            float y = (1.4f + k * 1.55f) * s, r = (1.9f - k * 0.5f) * s;
            var c = Snowy && k == 2 ? Color.FromHex("#F4F7FA") : Snowy ? Color.Lerp(green, Color.FromHex("#DDE6EC"), 0.35f) : green;
            Add(_cone, foot + new Vector3(0, y + 1.2f * s, 0), new Vector3(r, 2.4f * s, r), c);
        }
        if (!Solid) return;
        // The trunk runs on up inside the crown; the crown from the lowest cone's rim to the top.
        _solids.Add((foot + new Vector3(0, 2f * s, 0), 0.22f * s, 4f * s));
        _crowns.Add((foot + new Vector3(0, 4.15f * s, 0), 1.45f * s, 5.5f * s));
    }

    /// <summary>A round broadleaf tree.</summary>
    public void RoundTree(Vector3 foot, float height)
    {
        float s = height / 6f;
        var leaf = Snowy ? Color.FromHex("#C9D3CF") : Color.Lerp(Color.FromHex("#4F8A3A"), Color.FromHex("#7BA84A"), _rnd.NextSingle());
        Add(_trunk, foot + new Vector3(0, 1.3f * s, 0), new Vector3(0.25f * s, 2.6f * s, 0.25f * s), Color.FromHex("#70543A"));
        Add(_ball, foot + new Vector3(0, 3.8f * s, 0), new Vector3(1.8f * s), leaf);
        Add(_ball, foot + new Vector3(0.9f * s, 4.6f * s, 0.3f * s), new Vector3(1.2f * s), Color.Lerp(leaf, Color.White, 0.08f));
        if (!Solid) return;
        _solids.Add((foot + new Vector3(0, 1.8f * s, 0), 0.25f * s, 3.6f * s));
        _crowns.Add((foot + new Vector3(0.35f * s, 4.1f * s, 0.1f * s), 2.1f * s, 0));
    }

    /// <summary>A boulder of about <paramref name="size"/> metres, turned at random.</summary>
    public void Rock(Vector3 at, float size)
    {
        var c = Color.Lerp(Color.FromHex("#7A7A78"), Color.FromHex("#9A958C"), _rnd.NextSingle());
        if (Snowy) c = Color.Lerp(c, Color.White, 0.35f);
        var turn = Quaternion.CreateFromYawPitchRoll(_rnd.NextSingle() * MathF.Tau, _rnd.NextSingle() * 0.4f, _rnd.NextSingle() * 0.4f);
        var scale = new Vector3(size, size * (0.55f + _rnd.NextSingle() * 0.3f), size * (0.7f + _rnd.NextSingle() * 0.4f));
        _parts.Add(MeshPart.At(_pebble, at, turn, scale, c));
        // Its smallest half-extent, so the sphere never stands out of the drawn rock.
        if (Solid && size >= SolidRockSize) _solids.Add((at, 0.5f * MathF.Min(scale.X, MathF.Min(scale.Y, scale.Z)), 0));
    }

    /// <summary>A wooden fence from <paramref name="a"/> to <paramref name="b"/> (posts every 2.5 m, two rails).</summary>
    public void Fence(Vector3 a, Vector3 b, Func<float, float, float> groundAt) =>
        FenceParts(_parts, _box, a, b, groundAt, 2.5f, Color.FromHex("#8B6B4A"), 0.16f, new Vector2(0.06f, 0.1f), 0.5f);

    /// <summary>
    /// The parts of a post-and-rail fence from <paramref name="a"/> to <paramref name="b"/> on the ground: posts of
    /// <paramref name="post"/> metres square about every <paramref name="spacing"/> metres, two rails of
    /// <paramref name="rail"/> (width, height) following the ground between them, the lower at <paramref name="lowRail"/>.
    /// </summary>
    public static void FenceParts(List<MeshPart> parts, Mesh box, Vector3 a, Vector3 b, Func<float, float, float> groundAt, float spacing,
        Color wood, float post, Vector2 rail, float lowRail)
    {
        float length = Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
        int posts = Math.Max(2, (int)(length / spacing) + 1);
        for (int k = 0; k < posts; k++)
        {
            var p = Vector3.Lerp(a, b, k / (posts - 1f));
            p.Y = groundAt(p.X, p.Z);
            parts.Add(MeshPart.At(box, p + new Vector3(0, 0.6f, 0), Quaternion.Identity, new Vector3(post, 1.2f, post), wood));
            if (k == 0) continue;
            var q = Vector3.Lerp(a, b, (k - 1) / (posts - 1f));
            q.Y = groundAt(q.X, q.Z);
            var mid = (p + q) / 2;
            float yaw = MathF.Atan2(p.X - q.X, p.Z - q.Z);
            float span = Vector3.Distance(p, q);
            float pitch = -MathF.Asin(Math.Clamp((p.Y - q.Y) / MathF.Max(span, 0.01f), -1, 1));
            var rot = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
            parts.Add(MeshPart.At(box, mid + new Vector3(0, lowRail, 0), rot, new Vector3(rail.X, rail.Y, span), wood));
            parts.Add(MeshPart.At(box, mid + new Vector3(0, 0.95f, 0), rot, new Vector3(rail.X, rail.Y, span), wood));
        }
    }

    void Add(Mesh unit, Vector3 at, Vector3 scale, Color color) => _parts.Add(MeshPart.At(unit, at, Quaternion.Identity, scale, color));

    /// <summary>Everything added so far as one object with one mesh (nothing when empty).</summary>
    public GameObject? Build(Scene scene, string name, Transform? parent = null)
    {
        if (_parts.Count == 0) return null;
        var go = scene.Create(name, parent);
        var renderer = go.AddMesh(MeshBuilder.Merge(_parts, name), new Material(name));
        FarScenery.Attach(renderer, _parts, _far, name, _farthest);
        Colliders(scene, go.Transform, name + "_Solid", Layers.Props, _solids);
        Colliders(scene, go.Transform, name + "_Foliage", Layers.Foliage, _crowns);
        return go;
    }

    /// <summary>
    /// One object under <paramref name="parent"/> on <paramref name="layer"/> holding a static collider per shape: an
    /// upright capsule of that height round its centre, or a sphere where the height is 0. Nothing for no shapes.
    /// </summary>
    internal static void Colliders(Scene scene, Transform parent, string name, int layer, List<(Vector3 Centre, float Radius, float Height)> shapes)
    {
        if (shapes.Count == 0) return;
        var holder = scene.Create(name, parent);
        holder.Layer = layer;
        foreach (var (centre, radius, height) in shapes)
        {
            if (height > 0)
            {
                var capsule = holder.AddComponent<CapsuleCollider>();
                capsule.Center = centre;
                capsule.Radius = radius;
                capsule.Height = height;
            }
            else
            {
                var sphere = holder.AddComponent<SphereCollider>();
                sphere.Center = centre;
                sphere.Radius = radius;
            }
        }
    }
}
