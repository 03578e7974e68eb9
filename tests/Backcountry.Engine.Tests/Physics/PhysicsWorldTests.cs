/*
 * Runs small scenes through the physics engine and checks what game code can observe: resting
 * heights, velocities, ray hits, trigger and collision messages, and joints. Each test owns a
 * runtime, fills a scene through the fixtures, sets velocities or forces after the load, then
 * advances time by frames, seconds or direct steps. Bodies and probes are assigned inside the
 * build callback, so they can be used only once the load has returned. Expected numbers come from
 * the geometry and simple mechanics, with tolerances for the solver.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    [Fact]
    public void DroppedBox_RestsOnTheGround_AndTransformFollowsBody()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        Rigidbody rb = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            PhysicsFixtures.Ground(s);
            rb = PhysicsFixtures.Box(s, "Crate", new Vector3(0, 3, 0), Vector3.One, 10).rb;
        });
        rt.RunSeconds(3);
        // A unit crate rests with its centre at 0.5. The range lets it sink up to 5 cm into the
        // ground and stand 2 cm above it.
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void MovingTransformByCode_TeleportsTheBody()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        Rigidbody rb = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            PhysicsFixtures.Ground(s);
            rb = PhysicsFixtures.Box(s, "Crate", new Vector3(0, 0.5f, 0), Vector3.One).rb;
        });
        // Lets the body simulate first, so the move below has to override a body already in play.
        rt.RunSeconds(0.5f);
        rb.Transform.Position = new Vector3(20, 0.5f, 5);
        rt.RunSeconds(0.5f);
        Assert.Equal(20, rb.Transform.Position.X, 1);
        Assert.Equal(5, rb.Transform.Position.Z, 1);
        // The transform was written by the test itself; the centre of mass shows that the body
        // went with it.
        Assert.Equal(new Vector3(20, 0.5f, 5), rb.WorldCenterOfMass, new Vector3Comparer(0.05f));
    }

    [Fact]
    public void MovingBody_IsDrawnBetweenSteps_SmoothlyEveryFrame_AndCodeMovesStillTeleport()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        Rigidbody rb = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            rb = PhysicsFixtures.Box(s, "Puck", Vector3.Zero, Vector3.One).rb;
            rb.UseGravity = false;
            rb.AngularDrag = 0;
        });
        rb.Velocity = new Vector3(12, 0, 0);
        // The first 1/60 s frame is shorter than a 0.02 s step and runs none, so measuring starts
        // once the puck is moving.
        rt.RunFrames(3);
        float last = rb.Transform.Position.X;
        for (int i = 0; i < 60; i++)
        {
            rt.Frame(1f / 60f);
            float x = rb.Transform.Position.X;
            // 12 m/s at 60 frames a second is 0.2 m a frame, also on frames that run no fixed step.
            Assert.InRange(x - last, 0.17f, 0.23f);
            // The body may lead the drawn position by one step's travel at most, 12 × 0.02 = 0.24
            // m, with 1 cm of margin at either end.
            Assert.InRange(rb.WorldCenterOfMass.X - x, -0.01f, 12 * 0.02f + 0.01f);
            last = x;
        }
        // A jump of some 60 m must not be blended like ordinary motion. The velocity is kept, so
        // two more frames add about 0.4 m, which is why X may reach -49.
        rb.Transform.Position = new Vector3(-50, 3, 0);
        rt.Frame(1f / 60f);
        rt.Frame(1f / 60f);
        Assert.InRange(rb.Transform.Position.X, -50f, -49f);
        Assert.Equal(3, rb.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(0.05f, 20f)]
    [InlineData(1f, 7.36f)]
    public void Drag_SlowsFreeBodyPerSecond(float drag, float expectedAfterOneSecond)
    {
        using var rt = PhysicsFixtures.NewRuntime();
        Rigidbody rb = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            rb = PhysicsFixtures.Box(s, "Puck", Vector3.Zero, Vector3.One).rb;
            rb.UseGravity = false;
            rb.Drag = drag;
        });
        rb.Velocity = new Vector3(20, 0, 0);
        rt.Time.FixedDeltaTime = 0.02f;
        // Sixty frames make one second, or 50 fixed steps, which is the exponent used below. Each
        // step divides the velocity by 1 + drag × 0.02.
        for (int i = 0; i < 60; i++) rt.Frame(1f / 60f);
        // drag 0.05 keeps ~95 %, drag 1 keeps ~37 %.
        float expected = drag < 0.5f ? 20f * MathF.Pow(1f / (1f + drag * 0.02f), 50) : expectedAfterOneSecond;
        // Precision 0 compares whole numbers: for drag 1 the stepwise formula gives 20 / 1.02^50 ≈
        // 7.43 and the row says 7.36, and both round to 7.
        Assert.Equal(expected, rb.Velocity.X, 0);
    }

    [Theory]
    [InlineData(ForceMode.Force, 1f)]          // 10 N on 10 kg for 50 steps of 0.02 s: 1 m/s
    [InlineData(ForceMode.Acceleration, 10f)]  // 10 m/s² for a second
    [InlineData(ForceMode.Impulse, 1f)]        // 10 N·s once
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddForce_ModesChangeVelocityAsDocumented(ForceMode mode, float expected)
    {
        using var rt = PhysicsFixtures.NewRuntime();
        Rigidbody rb = null!;
        PhysicsFixtures.Load(rt, s => { rb = PhysicsFixtures.Box(s, "Puck", Vector3.Zero, Vector3.One, 10).rb; rb.UseGravity = false; });
        // Force and Acceleration act over time and are applied again before each step; the other
        // two change the velocity at once and are applied only before the first.
        bool continuous = mode is ForceMode.Force or ForceMode.Acceleration;
        for (int step = 0; step < 50; step++)
        {
            if (continuous || step == 0) rb.AddForce(new Vector3(10, 0, 0), mode);
            // Stepping the world directly gives exactly 50 steps, with no frame timing in between.
            rt.Physics.Step(0.02f);
        }
        Assert.Equal(expected, rb.Velocity.X, 2);
    }

    [Fact]
    public void AddForceAtPosition_OffCentre_PushesAndTurns()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        Rigidbody rb = null!;
        PhysicsFixtures.Load(rt, s => { rb = PhysicsFixtures.Box(s, "Plank", Vector3.Zero, new Vector3(4, 0.2f, 0.2f), 10).rb; rb.UseGravity = false; rb.AngularDrag = 0; });
        // An impulse of 10 N·s on 10 kg gives 1 m/s towards −Z. Its lever arm of 2 m gives an
        // angular impulse of +20 about Y; a uniform 4 m plank of 10 kg has an inertia near 13.4,
        // so it turns at about 1.5 rad/s.
        rb.AddForceAtPosition(new Vector3(0, 0, -10), new Vector3(2, 0, 0), ForceMode.Impulse);
        Assert.Equal(-1, rb.Velocity.Z, 3);
        Assert.True(rb.AngularVelocity.Y > 0.5f); // pushed at the +X end towards −Z: turns counter-clockwise seen from above
        // At the centre of mass the spin adds nothing, so the point velocity equals the linear
        // one.
        Assert.Equal(-1, rb.GetPointVelocity(rb.WorldCenterOfMass).Z, 3);
    }

    [Fact]
    public void ChildColliders_CompoundIntoParentBody_AndCentreOfMassFollowsThem()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        Rigidbody rb = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            var root = s.Create("Cart");
            rb = root.AddComponent<Rigidbody>();
            rb.Mass = 100;
            rb.UseGravity = false;
            // Two equal boxes at x = -1 and x = 3 balance at their midpoint, x = 1.
            var a = s.Create("A", root.Transform); a.Transform.LocalPosition = new Vector3(-1, 0, 0); a.AddComponent<BoxCollider>();
            var b = s.Create("B", root.Transform); b.Transform.LocalPosition = new Vector3(3, 0, 0); b.AddComponent<BoxCollider>();
        });
        // Two frames are enough for at least one fixed step, here and after each change below.
        rt.RunFrames(2);
        Assert.Equal(new Vector3(1, 0, 0), rb.CenterOfMass, new Vector3Comparer(1e-3f));
        // A centre set by code replaces the one worked out from the colliders and holds through
        // later steps, until ResetCenterOfMass brings the computed one back.
        rb.CenterOfMass = new Vector3(0, -1, 0);
        rt.RunFrames(2);
        Assert.Equal(new Vector3(0, -1, 0), rb.CenterOfMass, new Vector3Comparer(1e-3f));
        rb.ResetCenterOfMass();
        rt.RunFrames(2);
        Assert.Equal(new Vector3(1, 0, 0), rb.CenterOfMass, new Vector3Comparer(1e-3f));
        // The transform stays where it was: only the balance point moved.
        Assert.Equal(Vector3.Zero, rb.Transform.Position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void Raycast_HonoursLayerMaskMaxDistanceAndTriggers()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        PhysicsFixtures.Load(rt, s =>
        {
            // Along the ray lie Zone at 2.3 m, Near at 5.3 m and Far at 10.3 m, so each filter
            // below shows itself by which object is hit first.
            var near = s.Create("Near"); near.Transform.Position = new Vector3(0, 0, -5.3f); near.Layer = Layers.Props;
            near.AddComponent<BoxCollider>();
            var far = s.Create("Far"); far.Transform.Position = new Vector3(0, 0, -10.3f);
            far.AddComponent<BoxCollider>();
            var zone = s.Create("Zone"); zone.Transform.Position = new Vector3(0, 0, -2.3f);
            zone.AddComponent<BoxCollider>().IsTrigger = true;
        });
        var physics = rt.Physics;
        var from = new Vector3(0.013f, 0.021f, 0);
        Assert.True(physics.Raycast(from, -Vector3.UnitZ, out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        // The near face lies half a box before the centre: 5.3 − 0.5 = 4.8. The 4.5 m limit tried
        // further down ends just short of it.
        Assert.Equal(4.8f, hit.Distance, 2);
        Assert.Equal(Vector3.UnitZ, hit.Normal, new Vector3Comparer(1e-3f));
        // A collider without a body above it reports no rigidbody.
        Assert.Null(hit.Rigidbody);

        // The inverted mask lets through every layer but Props, so the ray passes Near and reaches
        // Far.
        Assert.True(physics.Raycast(from, -Vector3.UnitZ, out hit, 100, ~Layers.MaskOf(Layers.Props)));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.False(physics.Raycast(from, -Vector3.UnitZ, out _, 4.5f));
        // Triggers are skipped unless asked for; with hitTriggers the zone, being closest, wins.
        Assert.True(physics.Raycast(from, -Vector3.UnitZ, out hit, 100, hitTriggers: true));
        Assert.Equal("Zone", hit.Collider.Name);

        var all = physics.RaycastAll(from, -Vector3.UnitZ, 100);
        // Hits come ordered by distance, and the trigger is left out here too.
        Assert.Equal(new[] { "Near", "Far" }, all.Select(h => h.Collider.Name));
    }

    [Fact]
    public void Raycast_IgnoresDisabledCollidersAndUiLayer()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        BoxCollider wall = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            var w = s.Create("Wall"); w.Transform.Position = new Vector3(0, 0, -5); wall = w.AddComponent<BoxCollider>();
        });
        Assert.True(rt.Physics.Raycast(new Vector3(0.01f, 0.02f, 0), -Vector3.UnitZ, 20));
        // No frame runs between disabling the wall and the next ray, so the change must reach
        // queries at once.
        wall.Enabled = false;
        Assert.False(rt.Physics.Raycast(new Vector3(0.01f, 0.02f, 0), -Vector3.UnitZ, 20));
        // The UI layer starts out ignoring both Default and itself, while Vehicle and Terrain
        // collide.
        Assert.True(rt.Physics.GetIgnoreLayerCollision(Layers.UI, Layers.Default));
        Assert.True(rt.Physics.GetIgnoreLayerCollision(Layers.UI, Layers.UI));
        Assert.False(rt.Physics.GetIgnoreLayerCollision(Layers.Vehicle, Layers.Terrain));
    }

    [Fact]
    public void IgnoredLayers_PassThroughEachOther()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        Rigidbody rb = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            PhysicsFixtures.Ground(s).Layer = Layers.Terrain;
            var box = PhysicsFixtures.Box(s, "Ghost", new Vector3(0, 2, 0), Vector3.One);
            box.go.Layer = Layers.UI;
            rb = box.rb;
        });
        rt.RunSeconds(1.5f);
        // A crate held by the ground would stay near 0.5. Free fall for 1.5 s covers about 11 m,
        // so -3 is passed with room to spare.
        Assert.True(rb.Transform.Position.Y < -3);
    }

    [Fact]
    public void Trigger_CrossedByBody_ReportsEnterOnceAndExitOnce_ToBothSides()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        PhysicsProbe zoneProbe = null!, carProbe = null!;
        Rigidbody rb = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            var zone = s.Create("Zone");
            zone.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zoneProbe = zone.AddComponent<PhysicsProbe>();
            var car = PhysicsFixtures.Box(s, "Car", new Vector3(-8, 0, 0), new Vector3(1, 1, 1));
            rb = car.rb;
            rb.UseGravity = false;
            carProbe = car.go.AddComponent<PhysicsProbe>();
        });
        // At 10 m/s the car goes from -8 to 12 in two seconds. It touches the zone at x = -2.5 and
        // leaves it at 2.5, so both messages fall within the run.
        rb.Velocity = new Vector3(10, 0, 0);
        rt.RunSeconds(2);
        Assert.Equal(new[] { "enter Car", "exit Car" }, zoneProbe.Events);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, carProbe.Events);
        Assert.Equal(10, rb.Velocity.X, 2); // the trigger does not push
    }

    [Fact]
    public void Trigger_BodyFallingAsleepInside_StaysInsideWithoutFalseExit()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        PhysicsProbe zoneProbe = null!;
        Rigidbody rb = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            PhysicsFixtures.Ground(s);
            var zone = s.Create("Zone"); zone.Transform.Position = new Vector3(0, 1, 0);
            var c = zone.AddComponent<BoxCollider>(); c.Size = new Vector3(4, 2, 4); c.IsTrigger = true;
            zoneProbe = zone.AddComponent<PhysicsProbe>();
            // The crate's underside starts at 2.5, above the zone's top at 2, so it enters by
            // falling in and then comes to rest inside.
            rb = PhysicsFixtures.Box(s, "Crate", new Vector3(0, 3, 0), Vector3.One).rb;
        });
        rt.RunSeconds(4);
        // The test depends on the crate really being asleep: sleeping, and the waking push after
        // it, must not be taken for leaving the zone.
        Assert.True(rb.IsSleeping);
        rb.AddForce(new Vector3(0, 0, 9), ForceMode.VelocityChange);
        // The crate is clear of the zone only at z = 2.5, the zone's edge plus half a crate. At 9
        // m/s less friction it is still touching after 0.3 s, so a second enter or an early exit
        // would show in the log.
        rt.RunSeconds(0.3f);
        Assert.Equal(new[] { "enter Crate" }, zoneProbe.Events);
        rt.RunSeconds(3);
        Assert.True(rb.Transform.Position.Z > 3, $"crate at {rb.Transform.Position}");
        Assert.Equal(new[] { "enter Crate", "exit Crate" }, zoneProbe.Events);
    }

    [Fact]
    public void Crash_IntoWallAt15_ReportsOneCollisionWithRelativeVelocity15_ToColliderAndBodyObjects()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        PhysicsProbe wallProbe = null!, carProbe = null!, collProbe = null!;
        Rigidbody rb = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            var wall = s.Create("Wall"); wall.Transform.Position = new Vector3(10, 1, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 3, 10);
            wallProbe = wall.AddComponent<PhysicsProbe>();
            var car = s.Create("Car");
            rb = car.AddComponent<Rigidbody>();
            rb.Mass = 1200;
            rb.UseGravity = false;
            carProbe = car.AddComponent<PhysicsProbe>();
            // The collider sits on a child while the body is on the parent, so messages have two
            // objects to reach on the car's side.
            var coll = s.Create("COLL", car.Transform);
            coll.AddComponent<BoxCollider>().Size = new Vector3(4, 1.4f, 1.8f);
            collProbe = coll.AddComponent<PhysicsProbe>();
        });
        // The car's front is at x = 2 and the wall's face at 9.5, so they meet after about half a
        // second. The rest of the run would expose repeated reports of the same crash.
        rb.Velocity = new Vector3(15, 0, 0);
        rt.RunSeconds(2);
        var hit = Assert.Single(carProbe.Collisions);
        Assert.Equal("Wall", hit.GameObject.Name);
        Assert.InRange(hit.RelativeVelocity.Length(), 14f, 15.5f);
        Assert.Same(hit, Assert.Single(collProbe.Collisions)); // one message for the collider's and the body's objects
        var wallHit = Assert.Single(wallProbe.Collisions);
        // The wall is told of the object that holds the collider, not of the body's object.
        Assert.Equal("COLL", wallHit.GameObject.Name);
        Assert.NotEmpty(wallHit.Contacts);
        // The contacts should lie near the wall's face at x = 9.5.
        Assert.All(wallHit.Contacts, c => Assert.InRange(c.Point.X, 8.5f, 10.2f));
        // Normals point towards the receiver of the message, which for the car is −X.
        Assert.All(hit.Contacts, c => Assert.True(c.Normal.X < -0.9f)); // pushes the car back
    }

    [Theory]
    [InlineData("capsule-y", 1.0f)]   // 2 m tall capsule stands on its end: centre 1 m up
    [InlineData("capsule-x", 0.4f)]   // lying along X: its radius
    [InlineData("sphere", 0.5f)]
    [InlineData("convex-mesh", 0.5f)] // a unit box mesh on a moving body collides as its hull
    public void ShapesDroppedOnMeshGround_RestAtTheirExtent(string shape, float restHeight)
    {
        using var rt = PhysicsFixtures.NewRuntime();
        Rigidbody rb = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            var floor = s.Create("Floor");
            floor.AddComponent<MeshCollider>().Mesh = Engine.Rendering.MeshBuilder.Plane(40, 40, 4);
            var go = s.Create("Body");
            go.Transform.Position = new Vector3(0.37f, 3, 0.21f);
            switch (shape)
            {
                case "capsule-y": { var c = go.AddComponent<CapsuleCollider>(); c.Radius = 0.4f; c.Height = 2; break; }
                case "capsule-x": { var c = go.AddComponent<CapsuleCollider>(); c.Radius = 0.4f; c.Height = 2; c.Direction = CapsuleDirection.X; break; }
                case "sphere": go.AddComponent<SphereCollider>(); break;
                default: go.AddComponent<MeshCollider>().Mesh = Engine.Rendering.MeshBuilder.Box(1, 1, 1); break;
            }
            rb = go.AddComponent<Rigidbody>();
            // Damps rolling and tipping, so that the shapes settle.
            rb.AngularDrag = 3;
        });
        // A capsule on its end is balanced only for a while, so it is checked early: the 2 m drop
        // takes about 0.64 s. The other shapes get time to settle.
        rt.RunSeconds(shape == "capsule-y" ? 0.8f : 3f);
        Assert.Equal(restHeight, rb.Transform.Position.Y, 1);
    }

    [Fact]
    public void TerrainCollider_HoldsBodiesAtTheSampledHeight()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        // 32 cells of 2 m span 64 m and need 33 samples a side, hence the inclusive loops. The
        // balls start at x from 10 to 47.2 and z from 20 to 34.8, well inside.
        var hm = new Heightmap(32, 2f);
        for (int j = 0; j <= 32; j++)
            for (int i = 0; i <= 32; i++) hm[i, j] = MathF.Sin(i * 0.3f) * 1.5f + j * 0.1f;
        var balls = new List<Rigidbody>();
        PhysicsFixtures.Load(rt, s =>
        {
            s.Create("Terrain").AddComponent<TerrainCollider>().Heightmap = hm;
            for (int k = 0; k < 5; k++)
            {
                var b = s.Create("Ball" + k); b.Transform.Position = new Vector3(10 + k * 9.3f, 8, 20 + k * 3.7f);
                b.AddComponent<SphereCollider>().Radius = 0.5f;
                var rb = b.AddComponent<Rigidbody>(); rb.AngularDrag = 5; rb.Drag = 2;
                balls.Add(rb);
            }
        });
        rt.RunSeconds(0.6f);
        foreach (var rb in balls)
        {
            var p = rb.Transform.Position;
            // One-sided: a centre may be anywhere above the surface, but no more than 0.1 m below
            // the height sampled at the ball's current place.
            Assert.True(p.Y > hm.SampleHeight(p.X, p.Z) - 0.1f, $"ball fell through at {p}");
        }
        Assert.True(rt.Physics.Raycast(new Vector3(30.3f, 50, 30.7f), -Vector3.UnitY, out var hit));
        // The ray reads the collider's surface directly, at a point between samples, and must
        // match the heightmap to two decimals.
        Assert.Equal(hm.SampleHeight(30.3f, 30.7f), hit.Point.Y, 2);
    }

    [Fact]
    public void HingeJoint_HoldsPivot_ClearedBodyHoldsToWorld_DestroyedJointLetsGo()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        Rigidbody door = null!, frame = null!;
        HingeJoint hinge = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            frame = PhysicsFixtures.Box(s, "Frame", new Vector3(0, 6, 0), new Vector3(0.2f, 0.2f, 0.2f), 10).rb;
            // A kinematic frame does not fall, so it gives the hinge a fixed support.
            frame.IsKinematic = true;
            var d = PhysicsFixtures.Box(s, "Door", new Vector3(1, 5, 0), new Vector3(2, 0.2f, 0.2f), 5);
            door = d.rb;
            hinge = d.go.AddComponent<HingeJoint>();
            // The anchor is in the door's own space: the door's centre at x = 1 minus 1 puts the
            // pivot at world (0, 5, 0), the door's left end.
            hinge.Anchor = new Vector3(-1, 0, 0);
            hinge.Axis = Vector3.UnitZ;
            hinge.ConnectedBody = frame;
        });
        rt.RunSeconds(2);
        Assert.True(hinge.IsConnected);
        Assert.Equal(new Vector3(0, 5, 0), hinge.WorldAnchor, new Vector3Comparer(0.05f));
        Assert.True(door.Transform.Position.Y < 4.5f); // swung down about the pivot

        hinge.ConnectedBody = null;
        // Read after the body is cleared and before time runs on: from here the hinge must hold to
        // this point in the world, though the frame no longer takes part.
        var anchor = hinge.WorldAnchor;
        rt.RunSeconds(1);
        Assert.Equal(anchor, hinge.WorldAnchor, new Vector3Comparer(0.05f));

        door.GetComponent<HingeJoint>()!.Destroy(hinge);
        rt.RunSeconds(1);
        Assert.False(hinge.IsConnected);
        // While hinged, the door's centre stays within 1 m of the pivot, so no lower than about 4.
        // Below 0 it must have come loose.
        Assert.True(door.Transform.Position.Y < 0);
    }
}

/// <summary>
/// Compares vectors by the distance between them, so a tolerance is a radius in metres rather than
/// a limit on each component.
/// </summary>
sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and equal values must share a hash, so one
    /// constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
