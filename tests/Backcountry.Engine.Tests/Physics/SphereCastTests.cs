/*
 * Checks the physics world's SphereCast, Raycast and CheckSphere against small scenes whose
 * answers can be worked out by hand. Each test makes its own runtime, fills a scene inside the
 * PhysicsFixtures.Load callback and then queries rt.Physics directly. Bodies needed later as the
 * ignore argument are passed out of that callback through a local, so Load has to come before the
 * queries. A hit's Distance is how far the sphere's centre travels, while Point is where its
 * surface touches.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.Tests.Physics;

public class SphereCastTests
{
    [Fact]
    public void SphereCast_StopsWhereTheSphereTouches_WithTheSurfaceNormal_AndCatchesWhatARayWouldPassBy()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        PhysicsFixtures.Load(rt, s =>
        {
            PhysicsFixtures.Ground(s);
            var post = s.Create("Post"); post.Transform.Position = new Vector3(0, 1, -6);
            post.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        });
        var physics = rt.Physics;

        Assert.True(physics.SphereCast(new Vector3(3.01f, 5, 2.02f), 0.5f, -Vector3.UnitY, out var down, 20));
        Assert.Equal("Ground", down.Collider.Name);
        // The centre starts at y 5 and stops at y 0.5, where the 0.5 m sphere meets the ground at
        // y 0, so it has travelled 4.5 m.
        Assert.Equal(4.5f, down.Distance, 3);
        Assert.Equal(0f, down.Point.Y, 3);
        Assert.Equal(Vector3.UnitY, down.Normal, new Vector3Comparer(1e-3f));

        // A ray 0.3 m beside the post misses it; a sphere of 0.4 m on the same line touches its edge.
        var from = new Vector3(0.5f + 0.3f, 1, 0);
        Assert.False(physics.Raycast(from, -Vector3.UnitZ, 20));
        Assert.True(physics.SphereCast(from, 0.4f, -Vector3.UnitZ, out var side, 20));
        Assert.Equal("Post", side.Collider.Name);
        // The post's side is at x 0.5 and its front at z -5.5. The centre passes 0.3 m from the
        // side, so a 0.4 m sphere touches the front edge sqrt(0.4² - 0.3²) = 0.26 m early, at a
        // distance of about 5.24. A 0.25 m sphere is narrower than the gap and passes by.
        Assert.True(side.Distance > 5.0f && side.Distance < 5.6f, $"distance {side.Distance}");
        Assert.False(physics.SphereCast(from, 0.25f, -Vector3.UnitZ, out _, 20));
        Assert.False(physics.SphereCast(from, 0.4f, -Vector3.UnitZ, out _, 4f)); // the post is beyond the reach
    }

    [Fact]
    public void SphereCastAndRaycast_LeaveOutTheIgnoredBody_AndTheSphereTriggersAndShapesItStartsIn()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        Rigidbody car = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            PhysicsFixtures.Ground(s);
            var (go, rb) = PhysicsFixtures.Box(s, "Car", new Vector3(0, 3, 0), new Vector3(2, 1, 4));
            rb.UseGravity = false;
            // The roof has a collider but no Rigidbody of its own, so as a child it belongs to the
            // car's body. Its top is at y 4.1, above the car's own 3.5, so a cast from above meets
            // it first.
            var roof = s.Create("Roof", go.Transform); roof.Transform.LocalPosition = new Vector3(0, 1, 0);
            roof.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 2);
            car = rb;
            var zone = s.Create("Zone"); zone.Transform.Position = new Vector3(10, 1, 0);
            zone.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4);
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            var rock = s.Create("Rock"); rock.Transform.Position = new Vector3(-10, 1, 0);
            rock.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4);
        });
        var physics = rt.Physics;
        var above = new Vector3(0.1f, 8, 0.2f);
        Assert.True(physics.SphereCast(above, 0.3f, -Vector3.UnitY, out var hit, 20));
        Assert.Equal("Roof", hit.Collider.Name);
        Assert.True(physics.SphereCast(above, 0.3f, -Vector3.UnitY, out hit, 20, ignore: car));
        Assert.Equal("Ground", hit.Collider.Name); // both the car's colliders are left out
        Assert.True(physics.Raycast(above, -Vector3.UnitY, out hit, 20));
        Assert.Equal("Roof", hit.Collider.Name);
        Assert.True(physics.Raycast(above, -Vector3.UnitY, out hit, 20, ignore: car));
        Assert.Equal("Ground", hit.Collider.Name); // a ray leaves them out alike

        Assert.True(physics.SphereCast(new Vector3(10, 5, 0), 0.3f, -Vector3.UnitY, out hit, 20));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.True(physics.SphereCast(new Vector3(10, 5, 0), 0.3f, -Vector3.UnitY, out hit, 20, hitTriggers: true));
        Assert.Equal("Zone", hit.Collider.Name);

        // Starting inside the rock: the rock is not hit, the ground below it is.
        Assert.True(physics.SphereCast(new Vector3(-10, 1, 0), 0.3f, -Vector3.UnitY, out hit, 20));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.True(physics.SphereCast(new Vector3(-10, 8, 0), 0.3f, -Vector3.UnitY, out hit, 20));
        Assert.Equal("Rock", hit.Collider.Name);
        // These three casts must report no hit: a mask without the Default layer, which holds the
        // rock and the ground, then a zero radius, then a direction of zero length.
        Assert.False(physics.SphereCast(new Vector3(-10, 8, 0), 0.3f, -Vector3.UnitY, out _, 20, ~Layers.MaskOf(Layers.Default)));
        Assert.False(physics.SphereCast(new Vector3(-10, 8, 0), 0f, -Vector3.UnitY, out _, 20));
        Assert.False(physics.SphereCast(new Vector3(-10, 8, 0), 0.3f, Vector3.Zero, out _, 20));
    }

    /// <summary>
    /// The box spans -1 to 1 on each axis, the trigger 5 to 7 in x, and the ground's top is at
    /// -1.5. At x 1.4 the sphere reaches back to 0.9, inside the box; at x 1.6 it reaches only 1.1.
    /// At y -1.3 it reaches down to -1.8, below the ground's top.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, false, true)]     // centre inside the box
    [InlineData(1.4f, 0f, 0.5f, false, true)]   // reaching 0.1 m into its side
    [InlineData(1.6f, 0f, 0.5f, false, false)]  // 0.1 m clear of its side
    [InlineData(0f, 0f, 0.5f, true, false)]     // the box's own body left out
    [InlineData(6f, 0f, 0.5f, false, false)]    // in a trigger
    [InlineData(3f, -1.3f, 0.5f, false, true)]  // dipping into the ground beside the box
    public void CheckSphere_TellsWhetherTheSphereOverlapsACollider(float x, float y, float radius, bool ignoreBox, bool overlaps)
    {
        using var rt = PhysicsFixtures.NewRuntime();
        Rigidbody box = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            PhysicsFixtures.Ground(s, top: -1.5f);
            var (_, rb) = PhysicsFixtures.Box(s, "Box", Vector3.Zero, new Vector3(2, 2, 2));
            // The box hangs 0.5 m above the ground; being kinematic, it is not pulled down by
            // gravity.
            rb.IsKinematic = true;
            box = rb;
            var zone = s.Create("Zone"); zone.Transform.Position = new Vector3(6, 0, 0);
            var trigger = zone.AddComponent<BoxCollider>(); trigger.Size = new Vector3(2, 2, 2); trigger.IsTrigger = true;
        });
        Assert.Equal(overlaps, rt.Physics.CheckSphere(new Vector3(x, y, 0.3f), radius, ignore: ignoreBox ? box : null));
    }

    [Fact]
    public void SphereCast_StraightDownOnHeightmapVertices_FindsTheGroundEveryTime_WithoutAllocating()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        var hm = new Heightmap(16, 2f);
        // A map of 16 cells has 17 vertices along a side, hence the inclusive bounds. The casts
        // below use vertices 1 to 15 and so leave out the border: 15 × 15 = 225 casts.
        for (int j = 0; j <= 16; j++)
            for (int i = 0; i <= 16; i++) hm[i, j] = MathF.Sin(i * 0.7f) * 0.8f + MathF.Cos(j * 0.5f) * 0.6f;
        PhysicsFixtures.Load(rt, s => s.Create("Terrain").AddComponent<TerrainCollider>().Heightmap = hm);
        var physics = rt.Physics;
        physics.SphereCast(new Vector3(1, 10, 1), 0.05f, -Vector3.UnitY, out _, 30); // first use makes the filters

        int hits = 0, casts = 0;
        float worst = 0;
        long allocated = Core.Allocations.LeastOf(() =>
        {
            // The counters restart inside the lambda, so a repeated run does not add to the one
            // before. The worst error is not reset and covers every run.
            hits = casts = 0;
            for (int j = 1; j < 16; j++)
                for (int i = 1; i < 16; i++)
                {
                    // Exactly over a vertex, where a plain ray can slip between the triangles that share it.
                    float x = i * 2f, z = j * 2f;
                    casts++;
                    if (!physics.SphereCast(new Vector3(x, 10, z), 0.05f, -Vector3.UnitY, out var hit, 30)) continue;
                    hits++;
                    worst = MathF.Max(worst, MathF.Abs(hit.Point.Y - hm.SampleHeight(x, z)));
                }
        });
        Assert.Equal(casts, hits);
        // On a slope the sphere touches beside the vertex, up to its 0.05 m radius away, so the
        // contact height may differ a little from the height sampled there.
        Assert.True(worst < 0.06f, $"ground found {worst:F3} m off");
        Assert.Equal(0, allocated);
    }
}
