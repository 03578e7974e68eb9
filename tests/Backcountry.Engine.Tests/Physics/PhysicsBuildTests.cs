using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.Tests.Physics;

/// <summary>When and how colliders become bodies: in the scene load, placed where they stand, each shape traced back to its collider.</summary>
public class PhysicsBuildTests
{
    const int TerrainCells = 16;

    /// <summary>
    /// Samples sit on the cell corners, hence the inclusive bounds: 16 cells of 2 m take 17 by 17
    /// heights and span 32 m. The sine runs along x and the slope along z, so a swapped axis
    /// changes the sampled height.
    /// </summary>
    static Heightmap Hills()
    {
        var hm = new Heightmap(TerrainCells, 2f);
        for (int j = 0; j <= TerrainCells; j++)
            for (int i = 0; i <= TerrainCells; i++) hm[i, j] = MathF.Sin(i * 0.4f) + 0.15f * j;
        return hm;
    }

    /// <summary>A terrain, a ramp mesh, a wall, a trigger zone, a crate and a two-box cart: 2·16² + 8 + 5 shapes.</summary>
    static void Yard(Scene s)
    {
        s.Create("Terrain").AddComponent<TerrainCollider>().Heightmap = Hills();
        var ramp = s.Create("Ramp"); ramp.Transform.Position = new Vector3(5, 3, 5);
        ramp.AddComponent<MeshCollider>().Mesh = Engine.Rendering.MeshBuilder.Ramp(4, 1, 6);
        var wall = s.Create("Wall"); wall.Transform.Position = new Vector3(20, 4, 20);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 8);
        var zone = s.Create("Zone"); zone.Transform.Position = new Vector3(10, 4, 25);
        var z = zone.AddComponent<BoxCollider>(); z.Size = new Vector3(4, 4, 4); z.IsTrigger = true;
        PhysicsFixtures.Box(s, "Crate", new Vector3(12, 8, 12), Vector3.One, 20);
        var cart = s.Create("Cart"); cart.Transform.Position = new Vector3(16, 8, 8);
        cart.AddComponent<Rigidbody>().Mass = 50;
        s.Create("Front", cart.Transform).AddComponent<BoxCollider>();
        // Both children stand at the cart's own origin, so this Center offset alone parts the two
        // unit boxes by 2 m.
        s.Create("Back", cart.Transform).AddComponent<BoxCollider>().Center = new Vector3(0, 0, 2);
    }

    /// <summary>
    /// The terrain gives two triangles for each of 256 cells, the ramp 8, and the wall, zone, crate
    /// and two cart boxes 5: 525 in all. Change it together with Yard, since the proxy count is
    /// compared with it before and after the first step.
    /// </summary>
    const int YardShapes = 2 * TerrainCells * TerrainCells + 8 + 5;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SceneLoad_BuildsEveryBodyAndTheTree_SoTheFirstStepBuildsNothing(bool async)
    {
        using var rt = PhysicsFixtures.NewRuntime();
        rt.Scenes.Register("Yard", Yard);
        if (async)
        {
            var op = rt.Scenes.LoadAsync("Yard")!;
            // Time stands still while the load runs, so no fixed step can come before the switch.
            rt.Time.TimeScale = 0;
            // The load completes over frames, so they are run until it reports done; the cap of 20
            // turns a stuck load into a failed assert instead of an endless loop.
            for (int i = 0; i < 20 && !op.IsDone; i++) rt.Frame(1f / 60f);
            Assert.True(op.IsDone);
            rt.Time.TimeScale = 1;
        }
        else
        {
            rt.Scenes.Load("Yard");
            // A frame of zero length lets the scene switch in without giving the clock any time
            // for a fixed step.
            rt.Frame(0);
        }
        Assert.Equal(0, rt.Physics.StepCount);

        // Built in the frame the scene switched in, before any step.
        Assert.Equal(YardShapes, rt.Physics.ProxyCount);
        foreach (var c in rt.FindObjectsOfType<Collider>())
            Assert.False(c.Body is null || c.Body.ShapesDirty, $"{c.Name} is not built");
        // Kept from before the first step: if the step built anything, the time read after it
        // would differ.
        var built = rt.Physics.BuildTime;
        Assert.True(built > TimeSpan.Zero);
        Assert.True(rt.Log.Contains("Scene 'Yard' loaded"));

        rt.Frame(0.02f);
        Assert.Equal(1, rt.Physics.StepCount);
        Assert.Equal(built, rt.Physics.BuildTime);
        Assert.Equal(YardShapes, rt.Physics.ProxyCount);
    }

    [Fact]
    public void StaticColliders_AreWhereTheyStand_AndFollowCodeThatMovesThem()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        var hm = Hills();
        GameObject terrain = null!, ledge = null!;
        Rigidbody crate = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            terrain = s.Create("Terrain");
            terrain.Transform.Position = new Vector3(-10, 2, -10);
            terrain.Transform.EulerAngles = new Vector3(0, 90, 0);
            terrain.AddComponent<TerrainCollider>().Heightmap = hm;
            ledge = s.Create("Ledge");
            ledge.Transform.Position = new Vector3(40, 5, 40);
            ledge.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
            // The ledge's top is at 5.5 and the crate's underside starts at 6.5, so it falls 1 m
            // and rests with its centre at 6.
            crate = PhysicsFixtures.Box(s, "Crate", new Vector3(40.1f, 7, 40.2f), Vector3.One).rb;
        });
        // Turned 90° about Y: the heightmap's local (x, z) lies at world (−10 + z, −10 − x).
        Assert.True(rt.Physics.Raycast(new Vector3(-10 + 7.3f, 50, -10 - 11.1f), -Vector3.UnitY, out var hit));
        Assert.Equal("Terrain", hit.Collider.Name);
        Assert.Equal(2 + hm.SampleHeight(11.1f, 7.3f), hit.Point.Y, 2);

        // The crate lands on the ledge within the first second, while the ledge is new.
        rt.RunSeconds(0.8f);
        Assert.Equal(6, crate.Transform.Position.Y, 1);

        // Both static objects are moved through their transforms alone, after steps have run. The
        // same ray must then find the terrain 5 m lower, and a ray at x = 60.2 must find the ledge
        // in its new place.
        terrain.Transform.Position = new Vector3(-10, -3, -10);
        ledge.Transform.Position = new Vector3(60, 5, 40);
        rt.RunSeconds(1.5f);
        Assert.True(rt.Physics.Raycast(new Vector3(-10 + 7.3f, 50, -10 - 11.1f), -Vector3.UnitY, out hit));
        Assert.Equal(-3 + hm.SampleHeight(11.1f, 7.3f), hit.Point.Y, 2);
        Assert.True(rt.Physics.Raycast(new Vector3(60.2f, 50, 40.3f), -Vector3.UnitY, out hit));
        Assert.Equal("Ledge", hit.Collider.Name);
        // Nothing else can catch the crate at (40, 40): the turned terrain covers x from −10 to 22
        // and z from −42 to −10.
        Assert.True(crate.Transform.Position.Y < 0, $"the crate should fall once its ledge moves away, at {crate.Transform.Position}");
    }

    [Fact]
    public void CompoundBody_RaysCollisionsAndTriggers_NameTheChildColliderInvolved()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        PhysicsProbe zoneProbe = null!, wallProbe = null!, cartProbe = null!;
        Rigidbody cart = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            var zone = s.Create("Zone");
            var z = zone.AddComponent<BoxCollider>(); z.Size = new Vector3(1, 4, 4); z.IsTrigger = true;
            zoneProbe = zone.AddComponent<PhysicsProbe>();
            var wall = s.Create("Wall"); wall.Transform.Position = new Vector3(12, 0, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 4);
            wallProbe = wall.AddComponent<PhysicsProbe>();

            // The rigidbody sits on the root, which has no collider of its own; the front box is
            // centred at world x = −4 and the back sphere at −8, and both must report this one
            // body.
            var root = s.Create("Cart"); root.Transform.Position = new Vector3(-6, 0, 0);
            cart = root.AddComponent<Rigidbody>();
            cart.Mass = 100;
            cart.UseGravity = false;
            cartProbe = root.AddComponent<PhysicsProbe>();
            var front = s.Create("Front", root.Transform); front.Transform.LocalPosition = new Vector3(2, 0, 0);
            front.AddComponent<BoxCollider>();
            var back = s.Create("Back", root.Transform); back.Transform.LocalPosition = new Vector3(-2, 0, 0);
            back.AddComponent<SphereCollider>();
        });

        Assert.True(rt.Physics.Raycast(new Vector3(-4.1f, 5, 0.2f), -Vector3.UnitY, out var hit));
        Assert.Equal(("Front", cart), (hit.Collider.Name, hit.Rigidbody));
        Assert.True(rt.Physics.Raycast(new Vector3(-8.1f, 5, 0.2f), -Vector3.UnitY, out hit));
        Assert.Equal(("Back", cart), (hit.Collider.Name, hit.Rigidbody));
        // The ray starts inside the trigger zone, which is not listed, and the hits come nearest
        // first.
        Assert.Equal(new[] { "Front", "Back" }, rt.Physics.RaycastAll(new Vector3(0, 0.1f, 0.1f), -Vector3.UnitX, 20).Select(h => h.Collider.Name));

        // At 10 m/s the front box is in the zone from about 0.3 to 0.5 s and the back sphere from
        // 0.7 to 0.9 s, so their events cannot interleave. The front reaches the wall's face at
        // 11.5 after 1.5 s, within the 2 s run.
        cart.Velocity = new Vector3(10, 0, 0);
        rt.RunSeconds(2);
        // Each child passes through the zone as its own collider, front first; the front box then meets the wall.
        Assert.Equal(new[] { "enter Front", "exit Front", "enter Back", "exit Back" }, zoneProbe.Events);
        var wallHit = Assert.Single(wallProbe.Collisions);
        Assert.Equal("Front", wallHit.Collider.Name);
        // Contacts are told from the receiver's side: the wall sees itself as ThisCollider, and
        // the cart sees the same pair the other way round.
        Assert.All(wallHit.Contacts, c => Assert.Equal(("Wall", "Front"), (c.ThisCollider.Name, c.OtherCollider.Name)));
        var cartHit = Assert.Single(cartProbe.Collisions);
        Assert.Equal("Wall", cartHit.Collider.Name);
        Assert.All(cartHit.Contacts, c => Assert.Equal(("Front", "Wall"), (c.ThisCollider.Name, c.OtherCollider.Name)));
    }

    /// <summary>
    /// Static bodies sleep from their first step: a crate that fell asleep on one, woken by a push, still slides on it,
    /// and a wall made during play stops it.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    [InlineData("terrain")]
    public void WokenCrate_SlidesOnSleepingStaticGround_IntoAWallMadeDuringPlay(string ground)
    {
        using var rt = PhysicsFixtures.NewRuntime();
        Rigidbody crate = null!;
        PhysicsProbe probe = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            // The three grounds all have their surface at y = 0 and span 40 m about the origin.
            // The heightmap starts at its corner, so it is shifted by −20 in x and z.
            switch (ground)
            {
                case "box": PhysicsFixtures.Ground(s, size: 40); break;
                case "mesh": s.Create("Ground").AddComponent<MeshCollider>().Mesh = Engine.Rendering.MeshBuilder.Plane(40, 40, 4); break;
                default:
                    var t = s.Create("Ground"); t.Transform.Position = new Vector3(-20, 0, -20);
                    t.AddComponent<TerrainCollider>().Heightmap = new Heightmap(20, 2f);
                    break;
            }
            (var go, crate) = PhysicsFixtures.Box(s, "Crate", new Vector3(0.3f, 1.5f, 0.2f), Vector3.One, 20);
            probe = go.AddComponent<PhysicsProbe>();
        });
        rt.RunSeconds(3);
        // The rest of the test depends on this: the push must wake a crate that is really asleep.
        Assert.True(crate.IsSleeping);

        var wall = rt.ActiveScene.Create("Wall");
        wall.Transform.Position = new Vector3(4, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 6);
        // VelocityChange leaves the mass of 20 out, so the crate sets off at 8 m/s.
        crate.AddForce(new Vector3(8, 0, 0), ForceMode.VelocityChange);
        rt.RunSeconds(2);
        var p = crate.Transform.Position;
        Assert.Equal(0.5f, p.Y, 1);
        Assert.InRange(p.X, 2.9f, 3.05f); // slid from 0.3 to the wall's face (3.5) less half a crate, give or take the solver's slop
        Assert.Contains("hit Wall", probe.Events);
    }
}

/// <summary>A large terrain's regions, made ahead while the scene loads and switched on as the player nears them.</summary>
public class TerrainRegionTests
{
    /// <summary>
    /// Regions are made ahead (mesh and shapes) from copies of their heights before the player nears them; a region
    /// whose heights were edited in place after it was made (a scene flattening a pad) must come on with the edited
    /// heights, and the untouched ones with the heights they were made from.
    /// </summary>
    [Fact]
    public void RegionsComeOnWithTheHeightsOfNow_EvenWhenEditedAfterTheyWereMadeAhead()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        var map = new Heightmap(64, 2f);
        for (int j = 0; j <= 64; j++)
            for (int i = 0; i <= 64; i++) map[i, j] = 0.05f * i + 0.02f * j;
        Transform target = null!;
        rt.Scenes.Register("Ground", s =>
        {
            var terrain = s.Create("Terrain");
            var chunks = TerrainColliderChunks.Create(terrain, map, 16);
            target = s.Create("Target").Transform;
            target.Position = new Vector3(8, 0, 8);
            chunks.Follow = target;
            chunks.Radius = chunks.AheadRadius = 10; // only the start's region, until the target moves
        });
        rt.Scenes.Load("Ground");
        rt.Frame(0);
        rt.RunFrames(30); // every other region made ahead by now, one a step
        Assert.False(rt.Physics.Raycast(new Vector3(80.3f, 50, 80.3f), -Vector3.UnitY, 100));
        // A raised pad round cell (40, 40), edited in place after its region was made.
        for (int j = 38; j <= 42; j++)
            for (int i = 38; i <= 42; i++) map[i, j] = 10;
        target.Position = new Vector3(80, 0, 80);
        rt.RunFrames(3);
        Assert.True(rt.Physics.Raycast(new Vector3(80.3f, 50, 80.3f), -Vector3.UnitY, out var pad, 100));
        Assert.Equal(10, pad.Point.Y, 3);
        target.Position = new Vector3(20, 0, 60);
        rt.RunFrames(3);
        Assert.True(rt.Physics.Raycast(new Vector3(20.3f, 50, 60.3f), -Vector3.UnitY, out var slope, 100));
        Assert.Equal(map.SampleHeight(20.3f, 60.3f), slope.Point.Y, 3);
    }

    /// <summary>
    /// Streamed ground comes on without allocating only while the engine can size Jitter2's storage ahead; a Jitter2
    /// upgrade that renamed the fields would quietly bring the allocation back (the bench would show it).
    /// </summary>
    [Fact]
    public void JitterStorage_CanBeSizedAhead() => Assert.True(JitterCapacity.Available);
}
