using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// Low-poly buildings and set pieces of the menu world, merged like <see cref="Scenery"/> into one mesh per build:
/// sheds, barns, silos, warehouses, route posts, floodlights, stands with a crowd, tyre stacks, hay bales, concrete
/// blocks. Every piece is drawn only; the few that must stop a vehicle get a box collider of their own through
/// <see cref="Solid"/>, and bridges get a drivable deck through <see cref="Bridge"/>.
/// </summary>
public sealed class WorldKit
{
    readonly List<MeshPart> _parts = new();
    readonly Mesh _box = MeshBuilder.Box(1, 1, 1), _cyl = MeshBuilder.Cylinder(1, 1, 10), _cone = MeshBuilder.Cone(1, 1, 10),
        _tyre = MeshBuilder.Cylinder(1, 1, 8);

    public WorldKit(bool snowy = false) => Snowy = snowy;

    /// <summary>Whether snow lies on the roofs.</summary>
    public bool Snowy { get; }

    public int Count => _parts.Count;

    /// <summary>A box standing with its centre at <paramref name="center"/>, turned <paramref name="yaw"/> degrees round the vertical.</summary>
    public void Box(Vector3 center, Vector3 size, float yaw, Color color, float pitch = 0, float roll = 0) =>
        _parts.Add(MeshPart.At(_box, center, Turn(yaw, pitch, roll), size, color));

    /// <summary>An upright cylinder with its foot at <paramref name="foot"/>.</summary>
    public void Cylinder(Vector3 foot, float radius, float height, Color color) =>
        _parts.Add(MeshPart.At(_cyl, foot + new Vector3(0, height / 2, 0), Quaternion.Identity, new Vector3(radius, height, radius), color));

    /// <summary>An upright cone with its foot at <paramref name="foot"/>.</summary>
    public void Cone(Vector3 foot, float radius, float height, Color color) =>
        _parts.Add(MeshPart.At(_cone, foot + new Vector3(0, height / 2, 0), Quaternion.Identity, new Vector3(radius, height, radius), color));

    /// <summary>A shed with a pitched roof; <paramref name="foot"/> is the middle of its floor, its door faces <paramref name="yaw"/>.</summary>
    public void Shed(Vector3 foot, float yaw, float width, float depth, float height, Color wall, Color roof)
    {
        var rot = Turn(yaw);
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        Box(At(0, height / 2, 0), new Vector3(width, height, depth), yaw, wall);
        // Two roof slabs meeting over the ridge, running front to back.
        float rise = width * 0.28f, half = width / 2 + 0.3f;
        float slab = MathF.Sqrt(half * half + rise * rise), tilt = MathF.Atan2(rise, half) * MathEx.Rad2Deg;
        var top = Snowy ? Color.FromHex("#F2F5F8") : roof;
        Box(At(-half / 2, height + rise / 2, 0), new Vector3(slab, 0.18f, depth + 0.6f), yaw, top, 0, tilt);
        Box(At(half / 2, height + rise / 2, 0), new Vector3(slab, 0.18f, depth + 0.6f), yaw, top, 0, -tilt);
        // Gables and the door (on the front, −Z side of the shed).
        Box(At(0, height + rise * 0.35f, -depth / 2 + 0.05f), new Vector3(width * 0.6f, rise * 0.7f, 0.1f), yaw, wall);
        Box(At(0, height + rise * 0.35f, depth / 2 - 0.05f), new Vector3(width * 0.6f, rise * 0.7f, 0.1f), yaw, wall);
        Box(At(0, height * 0.4f, -depth / 2 - 0.04f), new Vector3(MathF.Min(width * 0.45f, 4.5f), height * 0.8f, 0.08f), yaw, Color.FromHex("#4A3B2E"));
    }

    /// <summary>A grain silo: a tall cylinder with a cone cap.</summary>
    public void Silo(Vector3 foot, float radius, float height)
    {
        Cylinder(foot, radius, height, Color.FromHex("#C9CED3"));
        Cylinder(foot + new Vector3(0, height * 0.3f, 0), radius * 1.02f, 0.3f, Color.FromHex("#8E9AA5"));
        Cylinder(foot + new Vector3(0, height * 0.65f, 0), radius * 1.02f, 0.3f, Color.FromHex("#8E9AA5"));
        Cone(foot + new Vector3(0, height, 0), radius * 1.08f, radius * 0.8f, Snowy ? Color.FromHex("#F2F5F8") : Color.FromHex("#A33B32"));
    }

    /// <summary>A warehouse of the depot: a long shed with a loading dock and a roller door.</summary>
    public void Warehouse(Vector3 foot, float yaw, float width, float depth, Color wall)
    {
        Shed(foot, yaw, width, depth, 6, wall, Color.FromHex("#5C6770"));
        var rot = Turn(yaw);
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        Box(At(0, 0.5f, -depth / 2 - 1.5f), new Vector3(width * 0.8f, 1f, 3f), yaw, Color.FromHex("#9C9C9C"));
        Box(At(width * 0.25f, 2.4f, -depth / 2 - 0.06f), new Vector3(3.4f, 3.6f, 0.1f), yaw, Color.FromHex("#D9D9D9"));
    }

    /// <summary>A route post: a white post with a red band and a reflective top, its foot on the ground.</summary>
    public void Post(Vector3 foot, float height = 1.6f, Color? band = null)
    {
        Box(foot + new Vector3(0, height / 2, 0), new Vector3(0.18f, height, 0.18f), 0, Color.FromHex("#F4F4F4"));
        Box(foot + new Vector3(0, height * 0.8f, 0), new Vector3(0.2f, height * 0.16f, 0.2f), 0, band ?? Color.FromHex("#E63946"));
    }

    /// <summary>A tall pole with a flag board on top: a landmark readable from far away.</summary>
    public void Beacon(Vector3 foot, float height, Color color)
    {
        Cylinder(foot, 0.25f, height, Color.FromHex("#D8D8D8"));
        Box(foot + new Vector3(1.4f, height - 1.4f, 0), new Vector3(2.8f, 2.2f, 0.12f), 0, color);
        Box(foot + new Vector3(0, height - 1.4f, 1.4f), new Vector3(0.12f, 2.2f, 2.8f), 0, color);
        Cone(foot + new Vector3(0, height, 0), 0.55f, 1.1f, color);
    }

    /// <summary>A floodlight mast facing <paramref name="yaw"/>: a pole and a lamp head of four bright panels.</summary>
    public void Floodlight(Vector3 foot, float yaw, float height = 11)
    {
        Cylinder(foot, 0.2f, height, Color.FromHex("#7D848A"));
        var rot = Turn(yaw);
        var head = foot + new Vector3(0, height, 0);
        Box(head, new Vector3(2.6f, 1.4f, 0.4f), yaw, Color.FromHex("#3A3F44"), -20);
        for (int k = 0; k < 4; k++)
        {
            var local = new Vector3(k % 2 == 0 ? -0.6f : 0.6f, k < 2 ? -0.3f : 0.3f, -0.22f);
            Box(head + Vector3.Transform(local, rot), new Vector3(0.8f, 0.5f, 0.06f), yaw, Color.FromHex("#FFF6C8"), -20);
        }
    }

    /// <summary>A stand of three tiers facing <paramref name="yaw"/>, <paramref name="length"/> metres long, with a crowd on it.</summary>
    public void Stand(Vector3 foot, float yaw, float length, Random rnd)
    {
        var rot = Turn(yaw);
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        var concrete = Color.FromHex("#B5B5AE");
        Color[] shirts = [Color.FromHex("#E63946"), Color.FromHex("#F1FAEE"), Color.FromHex("#457B9D"), Color.FromHex("#F4A261"),
            Color.FromHex("#2A9D8F"), Color.FromHex("#FFD23F"), Color.FromHex("#6A4C93")];
        for (int tier = 0; tier < 3; tier++)
        {
            float y = 0.45f + tier * 0.9f, z = tier * 1.3f;
            Box(At(0, y / 2, z), new Vector3(length, y, 1.3f), yaw, concrete);
            for (float x = -length / 2 + 0.6f; x < length / 2 - 0.4f; x += 0.9f)
            {
                if (rnd.NextSingle() < 0.25f) continue;
                var c = shirts[rnd.Next(shirts.Length)];
                Box(At(x + rnd.NextSingle() * 0.2f, y + 0.35f, z), new Vector3(0.45f, 0.7f, 0.35f), yaw, c);
                Box(At(x + rnd.NextSingle() * 0.1f, y + 0.85f, z), new Vector3(0.3f, 0.3f, 0.3f), yaw, Color.FromHex("#E0B48C"));
            }
        }
        Box(At(0, 3.6f, 3.2f), new Vector3(length, 0.2f, 4.8f), yaw, Color.FromHex("#2E5E8C"), -8);
        Box(At(-length / 2, 1.8f, 3.6f), new Vector3(0.2f, 3.6f, 0.2f), yaw, Color.FromHex("#7D848A"));
        Box(At(length / 2, 1.8f, 3.6f), new Vector3(0.2f, 3.6f, 0.2f), yaw, Color.FromHex("#7D848A"));
    }

    /// <summary>A tyre lying flat, centred at <paramref name="center"/>.</summary>
    public void Tyre(Vector3 center, float radius, Color? color = null) =>
        _parts.Add(MeshPart.At(_tyre, center, Quaternion.Identity, new Vector3(radius, 0.45f, radius), color ?? Color.FromHex("#222426")));

    /// <summary>A round hay bale lying on its side along <paramref name="yaw"/>.</summary>
    public void HayBale(Vector3 foot, float yaw, float radius = 0.8f)
    {
        var c = Snowy ? Color.FromHex("#E9E4D6") : Color.FromHex("#D9B44A");
        _parts.Add(MeshPart.At(_cyl, foot + new Vector3(0, radius, 0), Turn(yaw, 0, 90), new Vector3(radius, 1.3f, radius), c));
    }

    /// <summary>
    /// A rectangle painted on the ground (a marking, a yard's concrete): a grid of quads of at most 2 m that follows
    /// <paramref name="ground"/>, lifted <paramref name="lift"/> above it so it neither floats nor sinks.
    /// </summary>
    public void Patch(Vector2 center, Vector2 size, float yaw, Color color, Func<float, float, float> ground, float lift = 0.04f)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling(size.X / 2)), nz = Math.Max(1, (int)MathF.Ceiling(size.Y / 2));
        var rot = Turn(yaw);
        var pos = new Vector3[(nx + 1) * (nz + 1)];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                var local = new Vector3((i / (float)nx - 0.5f) * size.X, 0, (j / (float)nz - 0.5f) * size.Y);
                var w = Vector3.Transform(local, rot) + new Vector3(center.X, 0, center.Y);
                w.Y = ground(w.X, w.Z) + lift;
                pos[j * (nx + 1) + i] = w;
            }
        AddGrid(pos, nx, nz, color);
    }

    /// <summary>A ring painted on the ground round <paramref name="center"/> (radii per axis, so ovals too).</summary>
    public void RingPatch(Vector2 center, Vector2 radius, float width, Color color, Func<float, float, float> ground, float lift = 0.04f)
    {
        int segments = Math.Clamp((int)(MathF.Max(radius.X, radius.Y) * 1.2f), 16, 96);
        var pos = new Vector3[(segments + 1) * 2];
        for (int k = 0; k <= segments; k++)
        {
            float a = k * MathF.Tau / segments;
            for (int r = 0; r < 2; r++)
            {
                float grow = r == 0 ? -width / 2 : width / 2;
                float x = center.X + MathF.Cos(a) * (radius.X + grow), z = center.Y + MathF.Sin(a) * (radius.Y + grow);
                pos[k * 2 + r] = new Vector3(x, ground(x, z) + lift, z);
            }
        }
        AddGrid(pos, 1, segments, color);
    }

    /// <summary>A grid of points (row-major, <paramref name="nx"/> + 1 per row) as quads whose faces point up.</summary>
    void AddGrid(Vector3[] pos, int nx, int nz, Color color)
    {
        var idx = new List<int>(nx * nz * 6);
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = j * (nx + 1) + i, b = a + 1, c = a + nx + 2, d = a + nx + 1;
                // Counter-clockwise seen from above: the cross product of the first two edges points up.
                bool up = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]).Y > 0;
                if (up) idx.AddRange([a, b, c, a, c, d]);
                else idx.AddRange([a, c, b, a, d, c]);
            }
        var normals = new Vector3[pos.Length];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh { Name = "Patch" };
        mesh.Set(pos, idx.ToArray(), normals);
        _parts.Add(new MeshPart(mesh, Matrix4x4.Identity, color));
    }

    /// <summary>Everything added so far as one object with one mesh (nothing when empty).</summary>
    public GameObject? Build(Scene scene, string name, Transform? parent = null)
    {
        if (_parts.Count == 0) return null;
        var go = scene.Create(name, parent);
        go.AddMesh(MeshBuilder.Merge(_parts, name), new Material(name));
        return go;
    }

    /// <summary>An invisible solid box (the drawn look comes from a merged mesh), turned round the vertical.</summary>
    public static GameObject Solid(Scene scene, Transform parent, string name, Vector3 center, Vector3 size, float yaw, string tag = "Untagged")
    {
        var go = scene.Create(name, parent);
        go.Tag = tag;
        go.Transform.Position = center;
        if (yaw != 0) go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>The yaw in degrees that faces a vehicle (forward −Z) along <paramref name="direction"/> (x, z).</summary>
    public static float YawOf(Vector2 direction) => MathF.Atan2(-direction.X, -direction.Y) * MathEx.Rad2Deg;

    static Quaternion Turn(float yaw, float pitch = 0, float roll = 0) =>
        Quaternion.CreateFromYawPitchRoll(yaw * MathEx.Deg2Rad, pitch * MathEx.Deg2Rad, roll * MathEx.Deg2Rad);

    /// <summary>
    /// A bridge along <paramref name="path"/> (x, z points, a few metres apart): a drivable deck whose top follows
    /// <paramref name="deckHeight"/> at each point, kerbs and rails along both edges, piers down to the ground. The deck
    /// is one mesh with a static collider (its top triangles face up); the rails are added to <paramref name="kit"/>.
    /// </summary>
    public static GameObject Bridge(Scene scene, Transform parent, string name, IReadOnlyList<Vector2> path, float width,
        Func<int, float> deckHeight, Func<float, float, float> ground, WorldKit kit)
    {
        int n = path.Count;
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var idx = new List<int>();
        var wood = kit.Snowy ? Color.FromHex("#C8C3BB") : Color.FromHex("#8A6A48");
        var cols = new List<Color>();
        Vector2 Side(int i)
        {
            var t = path[Math.Min(i + 1, n - 1)] - path[Math.Max(i - 1, 0)];
            t = Vector2.Normalize(t);
            return new Vector2(-t.Y, t.X);
        }
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color col)
        {
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            bool flip = Vector3.Dot(normal, outward) < 0;
            if (flip) normal = -normal;
            int s = pos.Count;
            pos.AddRange([a, b, c, d]);
            for (int k = 0; k < 4; k++) { nor.Add(normal); cols.Add(col); }
            // Counter-clockwise seen from the outward side.
            if (!flip) idx.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
            else idx.AddRange([s, s + 2, s + 1, s, s + 3, s + 2]);
        }
        for (int i = 0; i + 1 < n; i++)
        {
            Vector2 s0 = Side(i) * width / 2, s1 = Side(i + 1) * width / 2;
            float h0 = deckHeight(i), h1 = deckHeight(i + 1);
            Vector3 l0 = new(path[i].X + s0.X, h0, path[i].Y + s0.Y), r0 = new(path[i].X - s0.X, h0, path[i].Y - s0.Y);
            Vector3 l1 = new(path[i + 1].X + s1.X, h1, path[i + 1].Y + s1.Y), r1 = new(path[i + 1].X - s1.X, h1, path[i + 1].Y - s1.Y);
            Quad(l0, r0, r1, l1, Vector3.UnitY, wood);
            var down = new Vector3(0, -0.7f, 0);
            var sideL = new Vector3(s0.X + s1.X, 0, s0.Y + s1.Y);
            Quad(l0 + down, l0, l1, l1 + down, sideL, wood * 0.8f);
            Quad(r0 + down, r0, r1, r1 + down, -sideL, wood * 0.8f);
            Quad(l0 + down, r0 + down, r1 + down, l1 + down, -Vector3.UnitY, wood * 0.6f);
        }
        var mesh = new Mesh { Name = name };
        mesh.Set(pos.ToArray(), idx.ToArray(), nor.ToArray(), cols.ToArray());
        var go = scene.Create(name, parent);
        go.Layer = Engine.Core.Layers.Terrain;
        go.Tag = "ground";
        go.AddMesh(mesh, new Material(name));
        go.AddComponent<MeshCollider>().Mesh = mesh;

        var rail = Color.FromHex("#6B4A2F");
        var kerb = Color.FromHex("#C9C2B5");
        for (int i = 0; i < n; i++)
        {
            var side = Side(i) * (width / 2 - 0.15f);
            float h = deckHeight(i);
            bool raised = h - ground(path[i].X, path[i].Y) > 0.6f;
            foreach (float sign in new[] { 1f, -1f })
            {
                var p = new Vector3(path[i].X + side.X * sign, h, path[i].Y + side.Y * sign);
                if (raised) kit.Box(p + new Vector3(0, 0.5f, 0), new Vector3(0.18f, 1f, 0.18f), 0, rail);
                if (i + 1 < n)
                {
                    var side1 = Side(i + 1) * (width / 2 - 0.15f);
                    var q = new Vector3(path[i + 1].X + side1.X * sign, deckHeight(i + 1), path[i + 1].Y + side1.Y * sign);
                    var mid = (p + q) / 2;
                    float span = Vector3.Distance(p, q);
                    float yaw = MathF.Atan2(q.X - p.X, q.Z - p.Z) * MathEx.Rad2Deg;
                    float pitch = -MathF.Asin(Math.Clamp((q.Y - p.Y) / MathF.Max(span, 0.01f), -1, 1)) * MathEx.Rad2Deg;
                    kit.Box(mid + new Vector3(0, 0.12f, 0), new Vector3(0.3f, 0.24f, span + 0.1f), yaw, kerb, pitch);
                    if (raised) kit.Box(mid + new Vector3(0, 1f, 0), new Vector3(0.1f, 0.12f, span + 0.1f), yaw, rail, pitch);
                }
            }
            if (raised && i % 3 == 1)
            {
                float g = ground(path[i].X, path[i].Y) - 1.5f;
                var c = new Vector3(path[i].X, (h - 0.7f + g) / 2, path[i].Y);
                kit.Box(c, new Vector3(width * 0.7f, h - 0.7f - g, 0.6f), YawOf(new Vector2(Side(i).Y, -Side(i).X)), Color.FromHex("#8E8A82"));
            }
        }
        return go;
    }
}
