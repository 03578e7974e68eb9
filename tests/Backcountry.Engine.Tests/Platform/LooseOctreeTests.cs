/*
 * Tests ray queries of LooseOctree against a plain loop over the same boxes and against a few
 * hand-placed ones. The random test fills the tree and a list in step, using the list index as the
 * stored object, so both answers are lists of indices that can be compared directly. The remaining
 * tests cover distance limits, refused bounds, and objects that are very far away or share the
 * same place.
 */
using System.Numerics;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.Tests.Platform;

public class LooseOctreeTests
{
    /// <summary>
    /// Each component is drawn on its own between -range and range, so the points fill a cube, not
    /// a sphere.
    /// </summary>
    static Vector3 RandomVector(Random rng, float range) =>
        new((float)(rng.NextDouble() * 2 - 1) * range, (float)(rng.NextDouble() * 2 - 1) * range, (float)(rng.NextDouble() * 2 - 1) * range);

    static List<int> BruteForce(List<BoundingBox> boxes, Vector3 origin, Vector3 direction, float maxDistance)
    {
        // With a unit direction the value from IntersectRay is a distance and can be compared with
        // maxDistance. A zero vector is left alone, because normalizing it would give NaN.
        var dir = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : direction;
        var hits = new List<int>();
        for (int i = 0; i < boxes.Count; i++)
            if (boxes[i].IntersectRay(origin, dir) is float t && t <= maxDistance) hits.Add(i);
        return hits;
    }

    /// <summary>
    /// Two rows start with a root of 0.1, far smaller than the scene, so the tree must grow. The
    /// others start at 50 and 1000 with larger minimum nodes, and looseness runs from 1.0, no slack
    /// at all, to 2.0.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0f, 0.1f, 0.01f)]
    [InlineData(2, 1.5f, 0.1f, 0.01f)]
    [InlineData(3, 2.0f, 50f, 1f)]
    [InlineData(4, 1.2f, 1000f, 5f)]
    public void GetColliding_MatchesABruteForceCheck_OnRandomBoxesAndRays(int seed, float looseness, float initialSize, float minNode)
    {
        var rng = new Random(seed);
        var octree = new LooseOctree<int>(initialSize, new Vector3(0.5f, -0.2f, 0.1f), minNode, looseness);
        var boxes = new List<BoundingBox>();
        for (int i = 0; i < 600; i++)
        {
            // Mostly small boxes, some large ones and some far away, so the tree splits and grows.
            float size = rng.NextDouble() < 0.1 ? (float)rng.NextDouble() * 80 : (float)rng.NextDouble() * 3;
            // One box in fifty, 12 of the 600, is spread over a range of 2000; the others stay
            // within 150.
            var centre = RandomVector(rng, i % 50 == 0 ? 2000 : 150);
            var box = BoundingBox.FromCenterSize(centre, new Vector3(size, size * (float)rng.NextDouble(), size));
            boxes.Add(box);
            octree.Add(i, box);
        }
        Assert.Equal(600, octree.Count);

        int nonEmpty = 0;
        for (int r = 0; r < 400; r++)
        {
            var origin = RandomVector(rng, 250);
            // Aims near the middle of an existing box, off by up to 5 on each axis, so that hits
            // and near misses both turn up. A quarter of the rays get a random direction instead.
            var target = boxes[rng.Next(boxes.Count)].Center + RandomVector(rng, 5);
            var direction = r % 4 == 0 ? RandomVector(rng, 1) : target - origin;
            if (r % 7 == 0) direction = new Vector3(direction.X, 0, 0); // axis-parallel rays
            // The direction is usually not of unit length, so the results agree only if the tree
            // measures maxDistance in world units too.
            float maxDistance = r % 5 == 0 ? float.PositiveInfinity : (float)rng.NextDouble() * 400;

            var expected = BruteForce(boxes, origin, direction, maxDistance);
            var actual = octree.GetColliding(origin, direction, maxDistance);
            // The tree does not have to report hits in insertion order, while the brute-force list
            // is already ascending.
            actual.Sort();
            Assert.Equal(expected, actual);
            if (expected.Count > 0) nonEmpty++;
        }
        // Two empty lists are equal as well, so without this check a scene that is rarely hit
        // would pass and prove little.
        Assert.True(nonEmpty > 100, "the rays should meet boxes often enough to test something");
    }

    [Fact]
    public void GetColliding_CountsTheRaysStartInsideABox_AndStopsAtTheDistance()
    {
        var octree = new LooseOctree<string>(0.1f, Vector3.Zero, 0.01f, 1.5f);
        octree.Add("around", new BoundingBox(new Vector3(-1), new Vector3(1)));
        octree.Add("ahead", new BoundingBox(new Vector3(-1, -1, -11), new Vector3(1, 1, -10)));
        octree.Add("behind", new BoundingBox(new Vector3(-1, -1, 10), new Vector3(1, 1, 11)));

        // The ray starts inside "around", which counts as a hit. The near face of "ahead" is at z
        // = -10, just past 9.99 here and exactly at the limit of 10 in the next check. There the
        // direction has length 3, which must not stretch the reach, and "behind" is never found.
        Assert.Equal(new[] { "around" }, octree.GetColliding(Vector3.Zero, -Vector3.UnitZ, 9.99f));
        Assert.Equal(new[] { "ahead", "around" }, octree.GetColliding(Vector3.Zero, new Vector3(0, 0, -3), 10f).Order());
        Assert.Empty(octree.GetColliding(new Vector3(0, 5, 0), Vector3.UnitX, float.PositiveInfinity));
        // The boxes span z from -11 to 11, which is 22. With looseness 1.5 a root of about 14.7
        // covers that.
        Assert.True(octree.RootSize >= 22f / 1.5f, "the root grew to hold every box");
    }

    [Fact]
    public void Add_RefusesBoundsThatAreNotFinite()
    {
        var octree = new LooseOctree<int>(1, Vector3.Zero, 0.1f, 1.5f);
        Assert.Throws<ArgumentException>(() => octree.Add(1, new BoundingBox(new Vector3(float.NaN), Vector3.One)));
        // These bounds are finite but turned inside out, with the minimum above the maximum, and
        // are refused as well. Neither refused call may change Count.
        Assert.Throws<ArgumentException>(() => octree.Add(2, new BoundingBox(Vector3.One, Vector3.Zero)));
        Assert.Equal(0, octree.Count);
    }

    [Fact]
    public void Add_KeepsFarAndCoincidentObjects()
    {
        var octree = new LooseOctree<int>(0.1f, Vector3.Zero, 0.01f, 1.5f);
        var box = new BoundingBox(new Vector3(1e6f), new Vector3(1e6f + 1));
        for (int i = 0; i < 40; i++) octree.Add(i, box); // many identical boxes at the minimum node size
        // Floats near a million are 0.0625 apart, so the half-unit offset is still exact and the
        // ray passes through the middle of the boxes. It starts 10 units before them and may go
        // 20.
        var hits = octree.GetColliding(new Vector3(1e6f - 10, 1e6f + 0.5f, 1e6f + 0.5f), Vector3.UnitX, 20);
        Assert.Equal(Enumerable.Range(0, 40), hits.Order());
    }
}
