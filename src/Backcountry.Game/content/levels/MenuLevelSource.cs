/*
 * Turns a mode and a level index into scene objects standing on the shared menu world. Each public
 * method forwards to a builder in the nested class, which creates an inactive root, works out
 * ground positions from the index through MenuWorldLayout, and hangs starts, triggers and markings
 * under that root. The builder fills in only the BuiltLevel members its mode needs. Nothing is
 * cached, so each call builds a new set of objects. The root comes back inactive, and the caller
 * has to activate it before the level can be played.
 */
using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Levelplay;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// Where the level scene gets its forty levels and the free-mode world from: one call per mode and level index, each
/// returning a <see cref="BuiltLevel"/> under <c>parent</c>. These are plain stand-in levels on the shared world (a start
/// on a pad or the track, one checkpoint and the finish, a parking bay, a destination, an empty arena), so that the
/// scene runs end to end; each call is the one line to point at the real course builders.
/// </summary>
public static class MenuLevelSource
{
    public static BuiltLevel Checkpoint(Scene scene, Transform parent, int n) => StandIn.Checkpoint(scene, parent, n);
    public static BuiltLevel Parking(Scene scene, Transform parent, int n) => StandIn.Parking(scene, parent, n);
    public static BuiltLevel Transport(Scene scene, Transform parent, int n) => StandIn.Transport(scene, parent, n);
    public static BuiltLevel Derby(Scene scene, Transform parent, int n) => StandIn.Derby(scene, parent, n);
    /// <summary>The free-mode world content (its <see cref="BuiltLevel.Root"/>); free mode starts from the checkpoint races' start points.</summary>
    public static BuiltLevel FreeStarts(Scene scene, Transform parent) => StandIn.Free(scene, parent);

    /// <summary>The stand-in levels: few objects each, so forty of them cost the scene's load next to nothing.</summary>
    static class StandIn
    {
        const float Step = 0.785f; // radians between two levels' stretches of the track

        /// <summary>
        /// Places start, checkpoint and finish at rising track angles. The gates are inactive, and
        /// so are their parent and the level root, so showing one gate takes all three being
        /// switched on.
        /// </summary>
        public static BuiltLevel Checkpoint(Scene scene, Transform parent, int n)
        {
            var level = Begin(scene, parent, "ChkPLevel", n);
            // Levels start 0.628 rad apart and each spans 0.56, so a finish lies just short of the
            // next level's start. For n = 1 the angles are 0.628, 0.908 and 1.188; ten levels come
            // to 6.28, about one full turn.
            float a0 = n * Step * 0.8f, a1 = a0 + 0.28f, a2 = a0 + 0.56f;
            level.Start = StartPoint(scene, level.Root.Transform, OnTrack(a0), OnTrack(a0 + 0.05f));
            var checkpoints = scene.Create("Checkpoints", level.Root.Transform);
            checkpoints.SetActive(false);
            var first = Gate(scene, checkpoints.Transform, "checkpoint_1", "checkpoint", OnTrack(a1), OnTrack(a1 + 0.05f));
            var finish = Gate(scene, checkpoints.Transform, "checkpoint_2", "complete", OnTrack(a2), OnTrack(a2 + 0.05f));
            level.CheckpointsParent = checkpoints;
            // Driving order: the finish has to stay last.
            level.Checkpoints = [first, finish];
            // Grows with the index: 80 for n = 0, 125 for n = 9.
            level.Countdown = 80 + 5 * n;
            level.Goal = finish.Transform.Position;
            level.IntroCamera = Intro(scene, level.Root.Transform, "ChkpAnimCam", level.Start.Position, finish.Transform.Position);
            return level;
        }

        /// <summary>
        /// Sets start and bay on opposite sides of a pad's centre, on a line that turns with the
        /// index.
        /// </summary>
        public static BuiltLevel Parking(Scene scene, Transform parent, int n)
        {
            var level = Begin(scene, parent, "ParkLevel", n);
            // The remainder reuses pads once the index passes their count; n must not be negative,
            // or the array index would be too.
            var pad = MenuWorldLayout.Pads[n % MenuWorldLayout.Pads.Length];
            var c = pad.Center;
            float turn = n * 0.9f;
            var along = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
            // Start and bay are 24 + 14 = 38 apart on the flat. For n = 0 the line runs along +X,
            // and each further level turns it by 0.9 rad, so levels sharing a pad still differ.
            var start = Ground(c - along * 24);
            var bay = Ground(c + along * 14);
            level.Start = StartPoint(scene, level.Root.Transform, start, bay);
            var zone = Trigger(scene, level.Root.Transform, "ParkBay", "Park", bay, new Vector3(3.2f, 2.5f, 5.5f), Facing(start, bay));
            // Slightly larger than the 3.2 by 5.5 trigger, so the painted strips lie just outside
            // it.
            Marking(scene, zone.Transform, new Vector2(3.6f, 6f), Color.FromHex("#FFD23F"));
            level.Goal = bay;
            return level;
        }

        public static BuiltLevel Transport(Scene scene, Transform parent, int n)
        {
            var level = Begin(scene, parent, "TransportLevel", n);
            // The drive covers 0.9 rad of track; at n = 9 it runs from about 5.35 to 6.25, still
            // below a full turn.
            float a0 = 0.4f + n * Step * 0.7f, a1 = a0 + 0.9f;
            level.Start = StartPoint(scene, level.Root.Transform, OnTrack(a0), OnTrack(a0 + 0.05f));
            var end = OnTrack(a1);
            // Heading comes from a point slightly before the end, so the zone faces along the
            // direction of arrival.
            var destination = Trigger(scene, level.Root.Transform, "Destination", "complete", end, new Vector3(8, 4, 8), Facing(OnTrack(a1 - 0.05f), end));
            Marking(scene, destination.Transform, new Vector2(9, 9), Color.FromHex("#3CC47C"));
            level.Destination = destination;
            level.Goal = end;
            return level;
        }

        /// <summary>
        /// Puts the player on the +Z side of a pad and spreads the opponents evenly on a circle
        /// round its centre, everyone facing inwards.
        /// </summary>
        public static BuiltLevel Derby(Scene scene, Transform parent, int n)
        {
            var level = Begin(scene, parent, "DerbyLevel", n);
            // Offset by three from the pad index that Parking uses for the same level.
            var pad = MenuWorldLayout.Pads[(n + 3) % MenuWorldLayout.Pads.Length];
            var c = pad.Center;
            level.Start = StartPoint(scene, level.Root.Transform, Ground(c + new Vector2(0, 26)), Ground(c));
            // Cycles through 2, 3, 4 as the index rises.
            int opponents = 2 + n % 3;
            level.OpponentSpawns = new Transform[opponents];
            for (int k = 0; k < opponents; k++)
            {
                // The extra 0.6 rad keeps opponents off the player's start at (0, 26). Without it,
                // the second of two would stand at (0, 24); with it, that one lands near (-13.6,
                // 19.8).
                float a = MathF.PI * 2 * k / opponents - MathF.PI / 2 + 0.6f;
                var at = Ground(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 24);
                level.OpponentSpawns[k] = StartPoint(scene, level.Root.Transform, at, Ground(c), "OpponentSpawn_" + k);
            }
            level.PowerSpots = [StartPoint(scene, level.Root.Transform, Ground(c + new Vector2(12, 0)), Ground(c), "PowerSpot_0")];
            level.Goal = Ground(c);
            return level;
        }

        /// <summary>
        /// Has no course, so the goal is simply the start's own position.
        /// </summary>
        public static BuiltLevel Free(Scene scene, Transform parent)
        {
            var root = scene.Create("FreeMode", parent);
            root.SetActive(false);
            var level = new BuiltLevel { Root = root };
            level.Start = StartPoint(scene, root.Transform, OnTrack(0), OnTrack(0.05f));
            level.Goal = level.Start.Position;
            return level;
        }

        /// <summary>
        /// Creates the level root and deactivates it before any child is added. The invariant
        /// culture keeps names such as "ParkLevel_3" the same on every machine.
        /// </summary>
        static BuiltLevel Begin(Scene scene, Transform parent, string name, int n)
        {
            var root = scene.Create(name + "_" + n.ToString(CultureInfo.InvariantCulture), parent);
            root.SetActive(false);
            return new BuiltLevel { Root = root };
        }

        /// <summary>
        /// Callers also pass an angle 0.05 rad away to get a second point that gives the heading
        /// along the track.
        /// </summary>
        static Vector3 OnTrack(float angle)
        {
            var p = MenuWorldLayout.TrackPoint(angle);
            return Ground(p);
        }

        /// <summary>
        /// The vector's Y is the world's Z here.
        /// </summary>
        static Vector3 Ground(Vector2 p) => MenuWorldLayout.OnGround(p.X, p.Y);

        /// <summary>
        /// Drops the height difference so that objects turn only about the vertical, even on a
        /// slope. Points less than a millimetre apart on the flat give no direction, and
        /// normalising a zero vector would yield NaN, so they get the identity rotation.
        /// </summary>
        static Quaternion Facing(Vector3 from, Vector3 to)
        {
            var d = to - from;
            d.Y = 0;
            return d.LengthSquared() < 1e-6f ? Quaternion.Identity : MathEx.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        }

        /// <summary>A start point standing on the ground at <paramref name="at"/>, facing <paramref name="towards"/>.</summary>
        static Transform StartPoint(Scene scene, Transform parent, Vector3 at, Vector3 towards, string name = "Start")
        {
            var go = scene.Create(name, parent);
            // Raised by 0.6, so code reading this position back gets a point above the ground, not
            // on it.
            go.Transform.Position = at + new Vector3(0, 0.6f, 0);
            go.Transform.Rotation = Facing(at, towards);
            return go.Transform;
        }

        /// <summary>A drive-through gate: two posts and a banner over a trigger, inactive until opened.</summary>
        static GameObject Gate(Scene scene, Transform parent, string name, string tag, Vector3 at, Vector3 towards)
        {
            var gate = Trigger(scene, parent, name, tag, at, new Vector3(10, 5, 3), Facing(at, towards));
            var color = tag == "complete" ? Color.FromHex("#3CC47C") : Color.FromHex("#F28C28");
            var material = new Material(name + "Gate", color);
            // Posts stand at 5.5, clear of the trigger's half width of 5, and are children of the
            // gate, so they turn with it.
            foreach (float x in new[] { -5.5f, 5.5f })
            {
                var post = scene.Create(name + "Post", gate.Transform);
                post.Transform.LocalPosition = new Vector3(x, 2.5f, 0);
                post.AddMesh(MeshBuilder.Box(0.4f, 5f, 0.4f), material);
            }
            var banner = scene.Create(name + "Banner", gate.Transform);
            banner.Transform.LocalPosition = new Vector3(0, 5.2f, 0);
            // 11.4 is the post spacing of 11 plus one post width of 0.4, which makes the ends
            // flush with the posts.
            banner.AddMesh(MeshBuilder.Box(11.4f, 0.8f, 0.3f), material);
            gate.SetActive(false);
            return gate;
        }

        /// <summary>
        /// The object's origin stays on the ground while the box is raised by half its height, so
        /// its bottom face sits at ground level: a height of 2.5 puts the centre at 1.25.
        /// </summary>
        static GameObject Trigger(Scene scene, Transform parent, string name, string tag, Vector3 at, Vector3 size, Quaternion rotation)
        {
            var go = scene.Create(name, parent);
            go.Tag = tag;
            go.Layer = Layers.Trigger;
            go.Transform.Position = at;
            go.Transform.Rotation = rotation;
            var box = go.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = new Vector3(0, size.Y / 2, 0);
            box.IsTrigger = true;
            return go;
        }

        /// <summary>A painted outline on the ground round a bay or drop point.</summary>
        static void Marking(Scene scene, Transform parent, Vector2 size, Color color)
        {
            var material = new Material("Marking", color) { Unlit = true };
            const float line = 0.25f;
            (Vector3 at, Vector3 box)[] sides =
            [
                (new(-size.X / 2, 0.05f, 0), new(line, 0.06f, size.Y)), (new(size.X / 2, 0.05f, 0), new(line, 0.06f, size.Y)),
                (new(0, 0.05f, -size.Y / 2), new(size.X, 0.06f, line)), (new(0, 0.05f, size.Y / 2), new(size.X, 0.06f, line)),
            ];
            // Merging the four strips gives one mesh on one object. Offsets are local to the
            // parent, so the outline turns with its trigger.
            var parts = sides.Select(s => MeshPart.At(MeshBuilder.Box(s.box.X, s.box.Y, s.box.Z), s.at, Color.White)).ToList();
            var go = scene.Create("Marking", parent);
            go.AddMesh(MeshBuilder.Merge(parts, "Marking"), material);
        }

        /// <summary>An intro camera over the course (inactive): it flies from behind the start up over the goal.</summary>
        static GameObject Intro(Scene scene, Transform parent, string name, Vector3 start, Vector3 goal)
        {
            var go = scene.Create(name, parent);
            var camera = go.AddComponent<Camera>();
            camera.FarClip = 600;
            var fly = go.AddComponent<IntroFlyover>();
            var mid = (start + goal) / 2;
            // Listed from high above the goal, past the midpoint, to above the start. The offsets
            // are along world axes and ignore the start's heading.
            fly.Points = [goal + new Vector3(0, 40, 0), mid + new Vector3(10, 30, 10), start + new Vector3(0, 12, 14)];
            fly.LookAt = mid;
            fly.Duration = 6;
            // Position must be set before LookAt, which aims from where the camera stands.
            go.Transform.Position = fly.Points[0];
            go.Transform.LookAt(fly.LookAt);
            go.SetActive(false);
            return go;
        }
    }
}
