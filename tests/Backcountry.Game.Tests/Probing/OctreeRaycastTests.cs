/*
 * Tests mesh raycasting from the bottom up, then the probe scanner. The first tests pin down one
 * triangle: its normal, which side can be hit, and how its corners follow a transform. The next
 * build an octree over a loaded scene and query it by layer mask, from inside a box, and against a
 * brute-force pass over every triangle of a level. The last two cover the scanner, first on a
 * small scene built here and then through the buttons of the probe scene. Scenes are loaded and
 * run for a frame or more before anything is queried.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Dev;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Probing;

namespace Backcountry.Game.Tests.Probing;

/// <summary>The triangle test, the octree query over a scene's meshes and the probe scanner.</summary>
public sealed class OctreeRaycastTests
{
    // Counter-clockwise seen from +Y: its normal (Pt1 − Pt0) × (Pt2 − Pt0) points down (−Y), so it faces rays going up.
    static Triangle Floor(Transform? trans = null) => new(
        new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1),
        new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.3f), new Vector2(0.4f, 0.8f), trans);

    [Fact]
    public void Triangle_NormalIsTheUnnormalisedCrossProduct()
    {
        // The edges (2, 0, 0) and (0, 0, 3) cross to (0, −6, 0): the length is twice the area of
        // 3, and swapping the corners would flip the sign.
        var t = new Triangle(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(0, 0, 3), default, default, default, null);
        Assert.Equal(new Vector3(0, -6, 0), t.Normal);
    }

    [Theory]
    // origin, direction, hit, distance
    [InlineData(0.25f, -1f, 0.25f, 0f, 1f, 0f, true, 1f)]      // from below going up: the front side
    [InlineData(0.25f, 1f, 0.25f, 0f, -1f, 0f, false, 0f)]     // from above going down: the back side
    [InlineData(0.25f, 3f, 0.25f, 0f, 1f, 0f, true, -3f)]      // beyond it, pointing away: a hit behind the origin
    [InlineData(0.8f, -1f, 0.8f, 0f, 1f, 0f, false, 0f)]       // outside the triangle (u + v > 1)
    [InlineData(0.25f, -1f, 0.25f, 1f, 0f, 0f, false, 0f)]     // parallel to it
    public void TestIntersection_IsSingleSided_AndCountsHitsBehindTheOrigin(float ox, float oy, float oz, float dx, float dy, float dz,
        bool hit, float distance)
    {
        var ray = new Vector3(ox, oy, oz).ToRay(new Vector3(dx, dy, dz));
        bool got = OctreeRaycast.TestIntersection(Floor(), ray, out float dist, out var bary, out var normal);
        Assert.Equal(hit, got);
        if (!hit)
        {
            // A miss still fills the out values, and its infinite distance cannot be mistaken for
            // a near hit.
            Assert.Equal(float.PositiveInfinity, dist);
            Assert.Equal((Vector2.Zero, Vector3.Zero), (bary, normal));
            return;
        }
        Assert.Equal(distance, dist, 5);
        // Each hitting row crosses the plane at (0.25, 0, 0.25). Pt1 lies one unit along X and Pt2
        // one unit along Z, so the weights equal those coordinates.
        Assert.Equal(new Vector2(0.25f, 0.25f), bary);
        Assert.Equal(new Vector3(0, -1, 0), normal);
    }

    [Fact]
    public void Hit_AtCornerPt1_HasBarycentric10_AndTextureCoordinateV()
    {
        var t = Floor();
        // ToRay without a direction has to point up here: from y = −2 it meets the corner at
        // distance 2. The corner lies on the triangle's border, where u + v is exactly 1, so
        // border hits count.
        var ray = new Vector3(1, -2, 0).ToRay();
        Assert.True(OctreeRaycast.TestIntersection(t, ray, out float dist, out var bary, out var normal));
        var hit = OctreeRaycast.BuildRaycastHit(t, dist, bary, normal);
        Assert.Equal(new Vector2(1, 0), hit.BarycentricCoordinate);
        Assert.Equal(t.V, hit.TextureCoord);
        Assert.Equal(t.Pt1, hit.Point);
        Assert.Equal(2f, hit.Distance);
        Assert.Null(hit.Transform);
        Assert.Equal(default, new OctreeRaycastHit());
    }

    [Fact]
    public void Triangle_CornersFollowTheTransform_WhenUpdated()
    {
        using var rt = GameFixture.NewRuntime(null);
        var go = rt.ActiveScene.Create("Moved");
        go.Transform.Position = new Vector3(10, 5, 0);
        var t = Floor(go.Transform);
        // The corners given to Floor are local. The transform is applied on construction, so (1,
        // 0, 0) moved by (10, 5, 0) becomes (11, 5, 0); after a later move, UpdateVerts works them
        // out again.
        Assert.Equal(new Vector3(11, 5, 0), t.Pt1);
        go.Transform.Position = new Vector3(0, 1, 0);
        t.UpdateVerts();
        Assert.Equal(new Vector3(1, 1, 0), t.Pt1);
    }

    /// <summary>Two quads facing up at y = 0 and y = 4, each on a layer of its own.</summary>
    static Runtime Slabs()
    {
        var rt = GameFixture.NewRuntime(null);
        rt.Scenes.Register("Slabs", s =>
        {
            foreach (var (name, y, layer) in new[] { ("Low", 0f, Layers.Terrain), ("High", 4f, Layers.Props) })
            {
                var go = s.Create(name);
                go.Layer = layer;
                go.Transform.Position = new Vector3(0, y, 0);
                go.AddMesh(MeshBuilder.Plane(10, 10), new Material(name, Color.White));
            }
        });
        rt.Scenes.Load("Slabs");
        rt.RunFrames(1);
        return rt;
    }

    [Fact]
    public void RaycastAll_LeavesOutMeshesOutsideTheMask_AndReportsEveryTriangleHit()
    {
        using var rt = Slabs();
        // The box passed in reaches only from −1 to 1, short of the slab at y = 4 and of the ray
        // at x = 1.3, z = 2.1. Both slabs must be found all the same, so this box must not limit
        // what the tree holds.
        var octree = OctreeRaycast.BuildOctree(rt, new BoundingBox(new Vector3(-1), new Vector3(1)));
        Assert.Equal(2, octree.Count);
        Assert.True(rt.Log.Contains("Number of leafs 2"));
        // Off the centre lines and diagonals of the slabs, so the ray meets one triangle of each.
        // On an edge shared by two triangles both could report a hit, and a height would appear
        // twice.
        var down = new Vector3(1.3f, 10, 2.1f).ToRay(-Vector3.UnitY);

        // The mask has one bit per layer, and ~0 takes them all. Sorting keeps the test
        // independent of the order in which hits come back.
        float[] Heights(int mask) => OctreeRaycast.RaycastAll(octree, down, 100, mask).Select(h => h.Point.Y).Order().ToArray();
        Assert.Equal([0f, 4f], Heights(~0));
        Assert.Equal([0f], Heights(1 << Layers.Terrain));
        Assert.Equal([4f], Heights(1 << Layers.Props));
        Assert.Empty(Heights(1 << Layers.Water));
        var hit = OctreeRaycast.RaycastAll(octree, down, 100, 1 << Layers.Props)[0];
        Assert.Equal("High", hit.Transform!.GameObject.Name);
        // From y = 10 down to the slab at y = 4.
        Assert.Equal(6f, hit.Distance, 4);
    }

    [Fact]
    public void RaycastAll_FromInsideABox_ReportsTheFaceBehindWithANegativeDistance()
    {
        using var rt = GameFixture.NewRuntime(null);
        rt.Scenes.Register("Crate", s => s.Create("Crate").AddMesh(MeshBuilder.Box(2, 2, 2), new Material("Crate", Color.White)));
        rt.Scenes.Load("Crate");
        rt.RunFrames(1);
        var octree = OctreeRaycast.BuildOctree(rt, default);
        // The faces look outwards, so from the middle the bottom face ahead shows its back; the top face behind the
        // origin shows its front and counts, one metre back.
        var hits = OctreeRaycast.RaycastAll(octree, new Vector3(0.2f, 0, 0.3f).ToRay(-Vector3.UnitY), 0.5f, ~0);
        // The hit lies 1 behind the origin although the limit is 0.5, so the limit does not remove
        // hits behind. A caller that wants only what is ahead has to filter by distance, as the
        // level scene test does.
        var hit = Assert.Single(hits);
        Assert.Equal(-1f, hit.Distance, 4);
        Assert.Equal(1f, hit.Point.Y, 4);
        Assert.True(hit.Normal.Y > 0);
    }

    [Fact]
    public void RaycastAll_FindsTheSameHits_AsTestingEveryTriangleOfALevelScene()
    {
        // The menu flow's level scene, as a player enters it; its terrain, props and vehicles are all drawn meshes.
        using var dir = new TempDataFolder();
        using var rt = GameFixture.NewRuntime(dir.Path);
        rt.Scenes.Load(GamePlayScene.Name);
        rt.RunFrames(3);
        var octree = OctreeRaycast.BuildOctree(rt, new BoundingBox(Vector3.Zero, Vector3.Zero));
        var meshes = rt.FindObjectsOfType<MeshRenderer>().Select(r => new TriMesh(r)).ToArray();
        Assert.Equal(meshes.Length, octree.Count);
        int triangles = meshes.Sum(m => m.Triangles.Count);
        // Guards against a scene that loads nearly empty, where both searches would agree on
        // nothing.
        Assert.True(triangles > 10_000, $"only {triangles} triangles");

        var bounds = rt.FindObjectsOfType<MeshRenderer>().Select(r => r.Bounds).Aggregate((a, b) => a.Encapsulate(b));
        // A fixed seed, so a failing query comes up again on the next run.
        var random = new Random(7);
        int compared = 0;
        for (int q = 0; q < 60; q++)
        {
            var origin = new Vector3(Lerp(bounds.Min.X, bounds.Max.X), Lerp(bounds.Min.Y, bounds.Max.Y + 20), Lerp(bounds.Min.Z, bounds.Max.Z));
            // Y runs from −1 to 0.3, so most rays go down towards the terrain; level or rising
            // ones are still covered.
            var direction = new Vector3(Lerp(-1, 1), Lerp(-1, 0.3f), Lerp(-1, 1));
            var ray = origin.ToRay(direction);
            const float max = 400;
            // Both sides get the same range filter, because the tree query may also return hits
            // behind the origin and the brute-force pass knows no limit at all.
            var fromOctree = Key(OctreeRaycast.RaycastAll(octree, ray, max, ~0).Where(h => h.Distance is >= 0 and <= max));
            var brute = new List<OctreeRaycastHit>();
            foreach (var mesh in meshes)
                foreach (var t in mesh.Triangles)
                    if (OctreeRaycast.TestIntersection(t, ray, out float d, out var b, out var n) && d is >= 0 and <= max)
                        brute.Add(OctreeRaycast.BuildRaycastHit(t, d, b, n));
            Assert.Equal(Key(brute), fromOctree);
            compared += brute.Count;
        }
        Assert.True(compared > 20, $"only {compared} hits compared");

        float Lerp(float a, float b) => a + (b - a) * random.NextSingle();
    }

    /// <summary>
    /// Turns hits into sorted, rounded text, so two lists compare equal whatever their order, while
    /// a hit missing or reported twice still shows. Every hit needs a transform, since the object's
    /// id is part of the key.
    /// </summary>
    static List<string> Key(IEnumerable<OctreeRaycastHit> hits) =>
        hits.Select(h => $"{h.Transform!.GameObject.Id}:{h.Distance:F4}:{h.Point.X:F3},{h.Point.Y:F3},{h.Point.Z:F3}").Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void Scanner_RecordsTwoPointsPerLandedRay_AndEveryScanAppends()
    {
        using var rt = GameFixture.NewRuntime(null);
        rt.Scenes.Register("Scan", s =>
        {
            var ground = s.Create("Ground");
            ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            // Half the height of 1 below zero, which puts the top of the ground at y = 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            var scanner = s.Create("Scanner").AddComponent<LazerProbeScaner>();
            scanner.duplicateY = 3;
            // A turn of −90° about X takes −Z to −Y, so these probes look down at the ground; the
            // inverse looks up, where there is nothing to hit.
            var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            foreach (var (name, x, rotation) in new[] { ("Down_0", 0f, down), ("Down_1", 2f, down), ("Up", 4f, Quaternion.Inverse(down)) })
            {
                var p = s.Create(name, scanner.Transform);
                p.Transform.Position = new Vector3(x, 5, 1);
                p.Transform.Rotation = rotation;
            }
        });
        rt.Scenes.Load("Scan");
        rt.RunFrames(2);
        var scanner = rt.FindObjectOfType<LazerProbeScaner>()!;
        // Nothing here fills ScanProbs: the scanner holds its children in the order they were
        // created, and the recorded points follow that order.
        Assert.Equal(["Down_0", "Down_1", "Up"], scanner.ScanProbs.Select(p => p.GameObject.Name));

        scanner.ShotScan();
        // Two probes land and record two points each; the one looking up adds none. Of each pair,
        // the first lies 0.2 above the ground and the second at the duplicateY of 3.
        Assert.Equal(4, scanner.hitPoints.Count);
        AssertNear(new Vector3(0, 0.2f, 1), scanner.hitPoints[0]);
        AssertNear(new Vector3(0, 3, 1), scanner.hitPoints[1]);
        AssertNear(new Vector3(2, 0.2f, 1), scanner.hitPoints[2]);
        scanner.ShotScan();
        Assert.Equal(8, scanner.hitPoints.Count);
        Assert.Equal(scanner.hitPoints.Take(4), scanner.hitPoints.Skip(4));
    }

    static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");

    [Fact]
    public void ProbeScanScene_MarksEveryRecordedPoint_AndTheOctreeHits()
    {
        using var rt = GameFixture.NewRuntime(null);
        rt.Scenes.Load(ProbeScanScene.Name);
        rt.RunFrames(3);
        rt.Find("ShotScan")!.GetComponent<Engine.UI.UiButton>()!.Click();
        rt.RunFrames(2);
        var view = rt.FindObjectOfType<ProbePointView>()!;
        int points = rt.FindObjectOfType<LazerProbeScaner>()!.hitPoints.Count;
        // Holds only if every probe of the grid lands, as a miss would leave out two points.
        Assert.Equal(2 * ProbeScanScene.GridSide * ProbeScanScene.GridSide, points);
        Assert.Equal(points, view.Shown);
        rt.Find("OctreeHits")!.GetComponent<Engine.UI.UiButton>()!.Click();
        rt.RunFrames(1);
        // The octree marks one point per probe, not the scanner's two.
        Assert.Equal(ProbeScanScene.GridSide * ProbeScanScene.GridSide, rt.ActiveScene.Objects.Count(o => o.Name.StartsWith("OctreeHit_")));
    }
}
