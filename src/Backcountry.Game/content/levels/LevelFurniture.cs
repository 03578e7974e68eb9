/*
 * Builds parking and derby set pieces as scene objects out of merged primitive meshes and hands
 * them back for the caller to switch on. The parking half works out a forward and a sideways
 * direction from start to bay and offsets each piece along them, with helpers building the cone
 * lines, lamps and sign. The derby half spaces its pieces by angle on two rings round a centre.
 * Root positions pass through Ground, so the heights of the points passed in have no effect on
 * where things stand. No state is kept between calls: each call creates a fresh set of objects.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The furniture the level controller shows by mode, stood at the chosen level: the parking course (two lines of
/// cones along the approach — touching one fails the level — lamp posts, a parking sign and a booth) and the derby
/// arena (tyre-stack walls round it, four floodlight towers, and a radio mast on the hill as a landmark).
/// </summary>
public static class LevelFurniture
{
    /// <summary>PC, PC1, PC2, PC3, PC4, PC6: between <paramref name="start"/> and the bay at <paramref name="bay"/>; inactive.</summary>
    public static GameObject[] ParkingCourse(Scene scene, Vector3 start, Vector3 bay)
    {
        var along = bay - start;
        along.Y = 0;
        // Measured after the height is dropped, so a sloping approach doesn't shorten the
        // horizontal offsets below. If start and bay are within a centimetre of each other, −Z
        // stands in for the direction and the division is avoided.
        float length = along.Length();
        var f = length > 0.01f ? along / length : -Vector3.UnitZ;
        // A quarter turn of f in the ground plane, also of unit length: f = (0, 0, −1) gives side
        // = (1, 0, 0), the right hand when driving towards the bay.
        var side = new Vector3(-f.Z, 0, f.X);
        var cone = new Material("Cone", Color.FromHex("#FF7A1A"));
        var white = new Material("ConeBand", Color.White);
        var pole = new Material("Lamp", Color.FromHex("#5A6470"));
        var pieces = new GameObject[6];
        // The two side lines narrow the lane from 8.4 m between them near the start to 6.4 m at
        // the bay, and run 2 m past it. PC2 then closes the far end, 4.2 m beyond the bay.
        pieces[0] = ConeLine(scene, "PC", start + f * 6 + side * 4.2f, bay + f * 2 + side * 3.2f, cone, white);
        pieces[1] = ConeLine(scene, "PC1", start + f * 6 - side * 4.2f, bay + f * 2 - side * 3.2f, cone, white);
        pieces[2] = ConeLine(scene, "PC2", bay + f * 4.2f + side * 3.2f, bay + f * 4.2f - side * 3.2f, cone, white);
        pieces[3] = Lamp(scene, "PC3", bay + side * 7 + f * 1, pole);
        pieces[4] = Lamp(scene, "PC4", bay - side * 7 + f * 1, pole);
        // Index 5 holds PC6, as there is no PC5; array position and name number part ways here.
        pieces[5] = Sign(scene, "PC6", bay + side * 8 - f * 5, f);
        foreach (var p in pieces) p.SetActive(false);
        return pieces;
    }

    /// <summary>Power1–5 and Power7 (tyre walls), c1–c4 (floodlights) round the arena at <paramref name="centre"/>, inactive; c5 the mast, shown.</summary>
    public static (GameObject[] power, GameObject[] towers, GameObject landmark) Arena(Scene scene, Vector3 centre)
    {
        // There is no Power6, so index 5 is Power7. The count of names also sets the spacing: six
        // names put a wall every 60 degrees.
        string[] names = ["Power1", "Power2", "Power3", "Power4", "Power5", "Power7"];
        var tyre = MeshBuilder.Cylinder(0.55f, 0.32f, 10);
        var power = new GameObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            float a = MathF.Tau * i / names.Length + 0.3f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var at = Ground(centre + dir * 36);
            var go = scene.Create(names[i]);
            go.Tag = "barrier";
            go.Transform.Position = at;
            // The look direction is the tangent of the ring, so the wall's local Z, along which
            // the stacks are laid, runs round the arena instead of pointing at its centre.
            go.Transform.Rotation = MathEx.LookRotation(new Vector3(-dir.Z, 0, dir.X), Vector3.UnitY);
            var parts = new List<MeshPart>();
            for (int s = 0; s < 9; s++)
                for (int h = 0; h < 3; h++)
                {
                    // Adding stack and layer alternates the two colours both along the wall and up
                    // it, like a chequerboard.
                    var c = (s + h) % 2 == 0 ? Color.FromHex("#202020") : Color.FromHex("#C8342B");
                    // Stacks stand one tyre diameter apart (2 × 0.55 = 1.1 m), so they touch. Nine
                    // of them span 9.9 m and three layers reach 0.96 m, which the 10 × 1 m
                    // collider below encloses; change these numbers together.
                    parts.Add(MeshPart.At(tyre, new Vector3(0, 0.16f + h * 0.32f, -4.4f + s * 1.1f), c));
                }
            go.AddMesh(MeshBuilder.Merge(parts, names[i]), new Material("Tyres"));
            var wall = go.AddComponent<BoxCollider>();
            wall.Size = new Vector3(1.1f, 1f, 10f);
            wall.Center = new Vector3(0, 0.5f, 0);
            power[i] = go;
            go.SetActive(false);
        }
        var towers = new GameObject[4];
        var steel = new Material("Floodlight", Color.FromHex("#6C7682"));
        var lamp = new Material("FloodlightLamp", Color.FromHex("#FFF4C2")) { Unlit = true };
        for (int i = 0; i < towers.Length; i++)
        {
            // The 45 degree offset puts the towers on the diagonals, and their 41 m radius leaves
            // them 5 m outside the tyre ring.
            float a = MathF.Tau * i / towers.Length + MathF.PI / 4;
            var go = scene.Create("c" + (i + 1));
            go.Transform.Position = Ground(centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 41);
            // The target takes the tower's own height, so the tower turns about the vertical only
            // and doesn't tilt when the centre lies higher or lower.
            go.Transform.LookAt(new Vector3(centre.X, go.Transform.Position.Y, centre.Z));
            go.AddMesh(MeshBuilder.Merge(
            [
                MeshPart.At(MeshBuilder.Box(0.5f, 14, 0.5f), new Vector3(0, 7, 0), Color.White),
                MeshPart.At(MeshBuilder.Box(3.2f, 1.4f, 0.4f), new Vector3(0, 14.2f, 0), Color.White),
            ], "Floodlight"), steel);
            // A separate object because the lamp needs its own unlit material; as a child it is
            // hidden and shown with its tower.
            var glow = scene.Create("c" + (i + 1) + "Lamp", go.Transform);
            glow.Transform.LocalPosition = new Vector3(0, 14.2f, -0.25f);
            glow.AddMesh(MeshBuilder.Box(2.9f, 1.1f, 0.1f), lamp);
            var foot = go.AddComponent<BoxCollider>();
            foot.Size = new Vector3(0.6f, 14, 0.6f);
            foot.Center = new Vector3(0, 7, 0);
            towers[i] = go;
            go.SetActive(false);
        }
        var mast = scene.Create("c5");
        // A fixed world position that doesn't depend on centre, so the mast stands in the same
        // place whichever arena is built.
        mast.Transform.Position = Ground(new Vector3(250, 0, -250));
        mast.AddMesh(MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Cylinder(0.5f, 30, 6), new Vector3(0, 15, 0), Color.FromHex("#D8D8D8")),
            MeshPart.At(MeshBuilder.Box(0.3f, 4, 0.3f), new Vector3(0, 32, 0), Color.FromHex("#E5484D")),
        ], "Mast"), new Material("Mast"));
        // A beacon turning at the mast's top: two lamps on a bar, a steady two degrees a frame.
        var beacon = scene.Create("MastBeacon", mast.Transform);
        beacon.Transform.LocalPosition = new Vector3(0, 34.3f, 0);
        beacon.AddMesh(MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Box(3.2f, 0.25f, 0.25f), Vector3.Zero, Color.FromHex("#3B4450")),
            MeshPart.At(MeshBuilder.Box(0.6f, 0.6f, 0.6f), new Vector3(-1.6f, 0, 0), Color.FromHex("#FFD23F")),
            MeshPart.At(MeshBuilder.Box(0.6f, 0.6f, 0.6f), new Vector3(1.6f, 0, 0), Color.FromHex("#FFD23F")),
        ], "MastBeacon"), new Material("MastBeacon") { Unlit = true });
        var turn = beacon.AddComponent<Levelplay.Rotator>();
        turn.speed = 2f;
        return (power, towers, mast);
    }

    /// <summary>
    /// Only X and Z are used; the height of p is replaced by the ground's.
    /// </summary>
    static Vector3 Ground(Vector3 p) => MenuWorldLayout.OnGround(p.X, p.Z);

    /// <summary>Cones every 2 m from a to b, with a thin trigger along them tagged "barrier".</summary>
    static GameObject ConeLine(Scene scene, string name, Vector3 a, Vector3 b, Material cone, Material band)
    {
        var go = scene.Create(name);
        a = Ground(a);
        b = Ground(b);
        go.Transform.Position = (a + b) / 2;
        var d = b - a;
        d.Y = 0;
        // The floor of 0.5 m keeps the division below from dividing by zero when both ends
        // coincide.
        float length = MathF.Max(d.Length(), 0.5f);
        go.Transform.Rotation = MathEx.LookRotation(d / length, Vector3.UnitY);
        // Rounding down makes gaps of 2 m or more, never less, once the line is at least 2 m long:
        // 6.4 m gives 3 + 1 = 4 cones about 2.13 m apart. The minimum of two keeps count − 1 above
        // zero in the Lerp.
        int count = Math.Max(2, (int)(length / 2f) + 1);
        var cones = new List<MeshPart>();
        var bands = new List<MeshPart>();
        var coneMesh = MeshBuilder.Cone(0.28f, 0.75f, 8);
        var bandMesh = MeshBuilder.Cylinder(0.2f, 0.1f, 8);
        var inverse = Quaternion.Inverse(go.Transform.Rotation);
        for (int i = 0; i < count; i++)
        {
            var p = Vector3.Lerp(a, b, i / (count - 1f));
            // Each cone gets its own ground height, since the straight line between the ends would
            // leave cones floating or buried on uneven ground.
            p.Y = MenuWorldLayout.GroundHeight(p.X, p.Z);
            // The merged mesh is drawn through the object's transform, so each world position is
            // first taken back into its local frame; without this the offset and turn would apply
            // twice.
            var local = Vector3.Transform(p - go.Transform.Position, inverse);
            cones.Add(MeshPart.At(coneMesh, local + new Vector3(0, 0.375f, 0), Color.White));
            bands.Add(MeshPart.At(bandMesh, local + new Vector3(0, 0.42f, 0), Color.White));
        }
        go.AddMesh(MeshBuilder.Merge(cones, name), cone);
        var bandGo = scene.Create(name + "Bands", go.Transform);
        bandGo.AddMesh(MeshBuilder.Merge(bands, name + "Bands"), band);
        go.Tag = "barrier";
        go.Layer = Layers.Trigger;
        var zone = go.AddComponent<BoxCollider>();
        // The extra 0.6 m reaches 0.3 m past the centre of each end cone, just over its 0.28 m
        // radius.
        zone.Size = new Vector3(0.7f, 1.2f, length + 0.6f);
        zone.Center = new Vector3(0, 0.6f, 0);
        zone.IsTrigger = true;
        return go;
    }

    static GameObject Lamp(Scene scene, string name, Vector3 at, Material pole)
    {
        var go = scene.Create(name);
        go.Transform.Position = Ground(at);
        go.AddMesh(MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Cylinder(0.12f, 6, 8), new Vector3(0, 3, 0), Color.White),
            MeshPart.At(MeshBuilder.Box(1.4f, 0.12f, 0.2f), new Vector3(0.6f, 6, 0), Color.White),
        ], name), pole);
        var light = scene.Create(name + "Light", go.Transform);
        // Just under the tip of the arm, which reaches x = 1.3. The glow is only an unlit box; no
        // light source is added.
        light.Transform.LocalPosition = new Vector3(1.2f, 5.9f, 0);
        light.AddMesh(MeshBuilder.Box(0.5f, 0.12f, 0.3f), new Material("LampGlow", Color.FromHex("#FFF4C2")) { Unlit = true });
        return go;
    }

    static GameObject Sign(Scene scene, string name, Vector3 at, Vector3 facing)
    {
        var go = scene.Create(name);
        go.Transform.Position = Ground(at);
        // Turned against the direction of travel. The white plates reach z = −0.08 while the
        // board's face is at −0.05, so the letter stands out only on the local −Z side.
        go.Transform.Rotation = MathEx.LookRotation(-facing, Vector3.UnitY);
        go.AddMesh(MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Box(0.12f, 2.4f, 0.12f), new Vector3(0, 1.2f, 0), Color.FromHex("#8A8A8A")),
            MeshPart.At(MeshBuilder.Box(1.4f, 1.4f, 0.1f), new Vector3(0, 2.9f, 0), Color.FromHex("#1F5FBF")),
            MeshPart.At(MeshBuilder.Box(0.22f, 0.9f, 0.12f), new Vector3(-0.22f, 2.9f, -0.02f), Color.White),
            MeshPart.At(MeshBuilder.Box(0.5f, 0.2f, 0.12f), new Vector3(0.05f, 3.25f, -0.02f), Color.White),
            MeshPart.At(MeshBuilder.Box(0.5f, 0.2f, 0.12f), new Vector3(0.05f, 2.85f, -0.02f), Color.White),
            MeshPart.At(MeshBuilder.Box(0.2f, 0.3f, 0.12f), new Vector3(0.25f, 3.05f, -0.02f), Color.White),
        ], name), new Material("Sign"));
        return go;
    }
}
