using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The pieces of the menu flow's checkpoint-race and parking courses: gates, coins, striped barriers, water pools,
/// painted bays and the small props (cones, tyre stacks, flags) that dress them. Small props are gathered into one
/// merged mesh per course (<see cref="Props"/>); gates, coins, barriers and triggers are objects of their own because
/// the level's logic switches or touches them. Colours are strong (orange, red, cyan, black) so that everything reads
/// on the summer grass and on the white of the snow look alike.
/// </summary>
public static class CourseKit
{
    public static readonly Color Orange = Color.FromHex("#FF7A1A");
    public static readonly Color Red = Color.FromHex("#D62828");
    public static readonly Color Ink = Color.FromHex("#1D1F24");
    public static readonly Color Glow = Color.FromHex("#3CF0FF");
    public static readonly Color Gold = Color.FromHex("#FFC83D");

    /// <summary>The yaw in degrees that turns an object's forward (−Z) towards the ground direction (dx, dz).</summary>
    public static float Heading(Vector2 direction) => MathF.Atan2(-direction.X, -direction.Y) * MathEx.Rad2Deg;

    /// <summary>
    /// A checkpoint gate standing at <paramref name="foot"/> across the driving direction <paramref name="heading"/>
    /// (degrees): two posts, a banner over the top and a glowing ring, with a trigger box across the opening. Inactive;
    /// tagged "checkpoint", or "complete" with a chequered finish arch and a gold ring when <paramref name="finish"/>.
    /// </summary>
    public static GameObject Gate(Scene scene, Transform parent, string name, Vector3 foot, float heading, float width, bool finish)
    {
        var gate = scene.Create(name, parent);
        gate.Tag = finish ? "complete" : "checkpoint";
        gate.Transform.Position = foot;
        gate.Transform.EulerAngles = new Vector3(0, heading, 0);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(width, 5, 3);
        trigger.Center = new Vector3(0, 2.5f, 0);

        float half = width / 2, postHeight = 7f;
        var parts = new List<MeshPart>();
        var post = MeshBuilder.Cylinder(1, 1, 10);
        var box = MeshBuilder.Box(1, 1, 1);
        var postColor = finish ? Ink : Orange;
        foreach (float side in new[] { -1f, 1f })
        {
            // Posts banded in two colours so that they stand out against grass, rock and snow.
            for (int k = 0; k < 4; k++)
            {
                float y0 = k * postHeight / 4;
                parts.Add(MeshPart.At(post, new Vector3(side * half, y0 + postHeight / 8, 0), Quaternion.Identity,
                    new Vector3(0.28f, postHeight / 4, 0.28f), k % 2 == 0 ? postColor : Color.White));
            }
            parts.Add(MeshPart.At(box, new Vector3(side * half, 0.15f, 0), Quaternion.Identity, new Vector3(1.0f, 0.3f, 1.0f), Ink));
        }
        // The banner over the opening: a finish is chequered black and white, a checkpoint orange with a dark edge.
        float bannerY = postHeight - 0.55f;
        if (finish)
        {
            int squares = Math.Max(6, (int)(width / 0.7f));
            float sq = width / squares;
            for (int k = 0; k < squares; k++)
                for (int row = 0; row < 2; row++)
                    parts.Add(MeshPart.At(box, new Vector3(-half + sq * (k + 0.5f), bannerY - 0.25f + row * 0.5f, 0), Quaternion.Identity,
                        new Vector3(sq, 0.5f, 0.16f), (k + row) % 2 == 0 ? Ink : Color.White));
        }
        else
        {
            parts.Add(MeshPart.At(box, new Vector3(0, bannerY, 0), Quaternion.Identity, new Vector3(width, 0.9f, 0.14f), Orange));
            parts.Add(MeshPart.At(box, new Vector3(0, bannerY - 0.5f, 0), Quaternion.Identity, new Vector3(width, 0.12f, 0.16f), Ink));
            parts.Add(MeshPart.At(box, new Vector3(0, bannerY + 0.5f, 0), Quaternion.Identity, new Vector3(width, 0.12f, 0.16f), Ink));
            // Chevrons on the banner pointing the way through.
            for (int k = -1; k <= 1; k++)
                parts.Add(MeshPart.At(box, new Vector3(k * 1.4f, bannerY, -0.09f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4),
                    new Vector3(0.42f, 0.42f, 0.05f), Color.White));
        }
        var frame = scene.Create("Frame", gate.Transform);
        frame.AddMesh(MeshBuilder.Merge(parts, "Gate"), new Material("Gate"));

        // The glowing ring inside the frame: drawn unlit, it reads from far away and in the fog.
        var ringParts = new List<MeshPart>();
        // An arch under the banner: as wide as the opening, its crown just below the banner.
        float radius = half - 0.6f, cy = bannerY - 0.6f - radius;
        const int segments = 24;
        float chord = 2 * radius * MathF.Sin(MathF.PI / segments) * 1.08f;
        for (int k = 0; k < segments; k++)
        {
            float a = (k + 0.5f) * MathF.Tau / segments;
            var at = new Vector3(MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius, 0);
            if (at.Y < 0.25f) continue; // a wide ring on a low centre loses its bottom in the ground: leave it out
            ringParts.Add(MeshPart.At(box, at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a + MathF.PI / 2),
                new Vector3(chord, 0.32f, 0.32f), Color.White));
        }
        var ring = scene.Create("Ring", gate.Transform);
        var ringMaterial = new Material("GateRing", finish ? Gold : Glow) { Unlit = true };
        ring.AddMesh(MeshBuilder.Merge(ringParts, "Ring"), ringMaterial);
        // A finish keeps its gold and its chequered banner; a checkpoint's ring takes the gates' colour of the palette.
        if (!finish) HudColorKit.Object(ring, ringMaterial, Shared.HudRole.Gate);
        gate.SetActive(false);
        return gate;
    }

    /// <summary>
    /// A coin floating at <paramref name="at"/> (its centre), turning slowly, with a trigger tagged "coin". The one
    /// place the courses make coins.
    /// </summary>
    public static GameObject Coin(Scene scene, Transform parent, string name, Vector3 at) =>
        ObjectiveKit.Coin(scene, parent, at - new Vector3(0, ObjectiveKit.CoinHover, 0), name);

    /// <summary>
    /// A striped red and white barrier from <paramref name="a"/> to <paramref name="b"/> on flat ground at
    /// <paramref name="ground"/>: solid, tagged "barrier", with a thin trigger skin (also "barrier") so that a touch
    /// reaches the vehicle's trigger as well as its body.
    /// </summary>
    public static GameObject Barrier(Scene scene, Transform parent, string name, Vector2 a, Vector2 b, float ground, float height = 1.0f, float thickness = 0.5f)
    {
        var along = b - a;
        float length = MathF.Max(along.Length(), 0.2f);
        var mid = (a + b) / 2;
        var go = scene.Create(name, parent);
        go.Tag = "barrier";
        go.Transform.Position = new Vector3(mid.X, ground + height / 2, mid.Y);
        go.Transform.EulerAngles = new Vector3(0, Heading(along), 0);
        var solid = go.AddComponent<BoxCollider>();
        solid.Size = new Vector3(thickness, height, length);
        var parts = new List<MeshPart>();
        var box = MeshBuilder.Box(1, 1, 1);
        int stripes = Math.Max(1, (int)MathF.Round(length / 1.2f));
        float step = length / stripes;
        for (int k = 0; k < stripes; k++)
            parts.Add(MeshPart.At(box, new Vector3(0, 0.05f, -length / 2 + step * (k + 0.5f)), Quaternion.Identity,
                new Vector3(thickness, height - 0.1f, step), k % 2 == 0 ? Red : Color.White));
        parts.Add(MeshPart.At(box, new Vector3(0, -height / 2 + 0.05f, 0), Quaternion.Identity, new Vector3(thickness + 0.1f, 0.1f, length), Ink));
        go.AddMesh(MeshBuilder.Merge(parts, "Barrier"), new Material("Barrier"));
        var skin = scene.Create("Skin", go.Transform);
        skin.Tag = "barrier";
        var trigger = skin.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(thickness + 0.3f, height + 0.2f, length + 0.3f);
        return go;
    }

    /// <summary>A pool of water on flat ground: its surface a hand's breadth up, a trigger tagged "water" over it.</summary>
    public static GameObject Pool(Scene scene, Transform parent, string name, Vector2 center, Vector2 size, float ground, float yaw)
    {
        var go = scene.Create(name, parent);
        go.Tag = "water";
        go.Layer = Layers.Water;
        go.Transform.Position = new Vector3(center.X, ground + 0.08f, center.Y);
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        go.AddMesh(MeshBuilder.Plane(size.X, size.Y), new Material("PoolWater", new Color(0.16f, 0.42f, 0.72f, 0.85f)) { Transparent = true });
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(size.X - 0.4f, 1.6f, size.Y - 0.4f);
        zone.Center = new Vector3(0, 0.7f, 0);
        var edge = scene.Create("Edge", go.Transform);
        edge.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        edge.AddMesh(MeshBuilder.Plane(size.X + 0.8f, size.Y + 0.8f), new Material("PoolEdge", Color.FromHex("#6E6259")));
        return go;
    }

    /// <summary>A batch of small props merged into one mesh (cones, tyre stacks, flags, posts, paint).</summary>
    public sealed class Props
    {
        readonly List<MeshPart> _parts = new();
        readonly Mesh _box = MeshBuilder.Box(1, 1, 1), _cone = MeshBuilder.Cone(1, 1, 10), _cyl = MeshBuilder.Cylinder(1, 1, 12);

        public int Count => _parts.Count;

        /// <summary>A traffic cone with a white band.</summary>
        public void Cone(Vector3 foot)
        {
            _parts.Add(MeshPart.At(_box, foot + new Vector3(0, 0.03f, 0), Quaternion.Identity, new Vector3(0.5f, 0.06f, 0.5f), Orange));
            _parts.Add(MeshPart.At(_cone, foot + new Vector3(0, 0.41f, 0), Quaternion.Identity, new Vector3(0.2f, 0.7f, 0.2f), Orange));
            _parts.Add(MeshPart.At(_cyl, foot + new Vector3(0, 0.38f, 0), Quaternion.Identity, new Vector3(0.145f, 0.1f, 0.145f), Color.White));
        }

        /// <summary>A stack of <paramref name="tyres"/> black tyres, the top one with a red band.</summary>
        public void TyreStack(Vector3 foot, int tyres = 3)
        {
            for (int k = 0; k < tyres; k++)
                _parts.Add(MeshPart.At(_cyl, foot + new Vector3(0, 0.14f + k * 0.29f, 0), Quaternion.Identity, new Vector3(0.55f, 0.28f, 0.55f),
                    k == tyres - 1 ? Red : Ink));
        }

        /// <summary>A flag on a pole, its cloth hanging towards <paramref name="yaw"/> (degrees).</summary>
        public void Flag(Vector3 foot, float yaw, Color cloth, float height = 4f)
        {
            _parts.Add(MeshPart.At(_cyl, foot + new Vector3(0, height / 2, 0), Quaternion.Identity, new Vector3(0.06f, height, 0.06f), Color.FromHex("#EDEDED")));
            var turn = MathEx.FromEuler(0, yaw, 0);
            var offset = Vector3.Transform(new Vector3(0.6f, 0, 0), turn);
            _parts.Add(MeshPart.At(_box, foot + new Vector3(0, height - 0.5f, 0) + offset, turn, new Vector3(1.2f, 0.8f, 0.04f), cloth));
        }

        /// <summary>A banner on two poles across <paramref name="width"/> metres, facing <paramref name="yaw"/>.</summary>
        public void Banner(Vector3 foot, float yaw, float width, Color color)
        {
            var turn = MathEx.FromEuler(0, yaw, 0);
            foreach (float side in new[] { -1f, 1f })
            {
                var at = foot + Vector3.Transform(new Vector3(side * width / 2, 0, 0), turn);
                _parts.Add(MeshPart.At(_cyl, at + new Vector3(0, 1.4f, 0), Quaternion.Identity, new Vector3(0.07f, 2.8f, 0.07f), Ink));
            }
            _parts.Add(MeshPart.At(_box, foot + new Vector3(0, 2.2f, 0), turn, new Vector3(width, 1.0f, 0.06f), color));
            _parts.Add(MeshPart.At(_box, foot + new Vector3(0, 2.2f, 0), turn, new Vector3(width * 0.7f, 0.22f, 0.08f), Color.White));
        }

        /// <summary>A flat painted strip on the ground (a line, a bay's floor), <paramref name="size"/> = (width, length).</summary>
        public void Paint(Vector3 center, float yaw, Vector2 size, Color color, float thickness = 0.03f) =>
            _parts.Add(MeshPart.At(_box, center + new Vector3(0, thickness / 2, 0), MathEx.FromEuler(0, yaw, 0), new Vector3(size.X, thickness, size.Y), color));

        /// <summary>A box of any colour and turn (sign boards, posts).</summary>
        public void Box(Vector3 center, Quaternion turn, Vector3 size, Color color) => _parts.Add(MeshPart.At(_box, center, turn, size, color));

        /// <summary>A parking sign: a post with a blue board and a white "P" facing <paramref name="yaw"/>.</summary>
        public void ParkSign(Vector3 foot, float yaw)
        {
            var turn = MathEx.FromEuler(0, yaw, 0);
            Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), turn);
            _parts.Add(MeshPart.At(_cyl, foot + new Vector3(0, 1.3f, 0), Quaternion.Identity, new Vector3(0.07f, 2.6f, 0.07f), Color.FromHex("#9A9A9A")));
            Box(At(0, 2.75f, 0), turn, new Vector3(1.3f, 1.3f, 0.08f), Color.FromHex("#1F5FBF"));
            // The letter, on the board's front (local +Z faces the reader).
            Box(At(-0.22f, 2.75f, 0.05f), turn, new Vector3(0.18f, 0.95f, 0.04f), Color.White);
            Box(At(0.02f, 3.13f, 0.05f), turn, new Vector3(0.5f, 0.17f, 0.04f), Color.White);
            Box(At(0.02f, 2.77f, 0.05f), turn, new Vector3(0.5f, 0.17f, 0.04f), Color.White);
            Box(At(0.26f, 2.95f, 0.05f), turn, new Vector3(0.17f, 0.5f, 0.04f), Color.White);
        }

        public GameObject? Build(Scene scene, string name, Transform parent)
        {
            if (_parts.Count == 0) return null;
            var go = scene.Create(name, parent);
            go.AddMesh(MeshBuilder.Merge(_parts, name), new Material(name));
            return go;
        }
    }
}

/// <summary>Turns a coin slowly round the vertical and bobs it a little.</summary>
public sealed class CoinSpin : Behaviour
{
    public float DegreesPerSecond = 120;
    float _angle;

    protected override void Update()
    {
        _angle = (_angle + DegreesPerSecond * Time.DeltaTime) % 360;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathEx.Deg2Rad);
    }
}
