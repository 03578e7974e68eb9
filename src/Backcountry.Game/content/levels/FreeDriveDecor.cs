/*
 * Fills a finished map with scenery in one pass. Build makes a Context holding an 8 by 8 grid of
 * plant and prop kits, one kit for buildings and one random stream, and hands it to the placement
 * methods. Those mostly add shapes to the kits, while box colliders, the water, the jump ramps and
 * the two bridge decks go into the scene straight away. Build turns the kits into scene objects
 * last, so shapes must be added before that. Positions come from shared random draws in call
 * order, so adding, removing or moving a draw changes what is placed after it.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The furnishing of a free-drive map: its plants and rocks (pines and broadleaves in the valley, cacti, shrubs,
/// hoodoos and palms in the desert), marker posts along the roads, the seven landmarks' buildings and set pieces, the
/// river bridge and the lake's jetty, and the water. Plants and small props are merged per 80 m square of the map so
/// the far ones are culled; trunks and boulders stop a vehicle and crowns keep the camera out; buildings, towers and large props get box colliders, ramps, the bridge's and
/// the jetty's decks mesh colliders. Seeded by the map: the same map is furnished the same way every time.
/// </summary>
public static class FreeDriveDecor
{
    /// <summary>
    /// Squares along one side of the map, so there are 64 plant kits and 64 prop kits. ChunkOf and
    /// the array sizes in Build both depend on it.
    /// </summary>
    const int Chunks = 8;

    /// <summary>
    /// State shared by the placement methods during one Build call. Plants and Props are indexed by
    /// ChunkOf and must be filled before PlantsAt or PropsAt is used.
    /// </summary>
    sealed class Context
    {
        public required Scene Scene;
        public required FreeDriveMap Map;
        public required Transform Root, Solids;
        public required Scenery[] Plants;
        public required WorldKit[] Props;
        public required WorldKit Buildings;
        public required Random Rnd;
        public bool Desert => Map.Biome == FreeDriveBiome.Desert;

        public int ChunkOf(float x, float z)
        {
            // Shifts x so the map's low edge is 0, then scales it to a column. A point right on
            // the high edge comes out as 8, which the clamp brings back to 7, and points outside
            // the map land in the nearest border square instead of indexing out of range.
            int cx = Math.Clamp((int)((x + FreeDriveMaps.Half) / FreeDriveMaps.Size * Chunks), 0, Chunks - 1);
            int cz = Math.Clamp((int)((z + FreeDriveMaps.Half) / FreeDriveMaps.Size * Chunks), 0, Chunks - 1);
            // Squares are numbered row by row along z: column 3 in row 2 is 2 * 8 + 3 = 19.
            return cz * Chunks + cx;
        }

        public Scenery PlantsAt(float x, float z) => Plants[ChunkOf(x, z)];
        public WorldKit PropsAt(float x, float z) => Props[ChunkOf(x, z)];
        /// <summary>
        /// Takes a map point whose Y is the world's Z. Callers pass a negative lift to sink a base
        /// a little, so that sloping ground does not leave a gap under it.
        /// </summary>
        public Vector3 Foot(Vector2 p, float lift = 0) => Map.OnGround(p.X, p.Y, lift);
        public float Ground(float x, float z) => Map.GroundHeight(x, z);
        /// <summary>
        /// Adds an invisible box apart from the drawn kits, so a shape that moves needs its Solid
        /// call moved with it. The position is the box's middle, not its foot, and yaw is in
        /// degrees.
        /// </summary>
        public void Solid(string name, Vector3 center, Vector3 size, float yaw) => WorldKit.Solid(Scene, Solids, name, center, size, yaw);
    }

    /// <summary>Furnishes <paramref name="map"/> under <paramref name="root"/>.</summary>
    public static void Build(Scene scene, FreeDriveMap map, Transform root)
    {
        // The random stream is seeded from the map alone, which is what makes the layout
        // repeatable. Drawing from a shared or time-seeded source here would break that.
        var cx = new Context
        {
            Scene = scene, Map = map, Root = root, Solids = scene.Create("Solids", root).Transform,
            Plants = new Scenery[Chunks * Chunks], Props = new WorldKit[Chunks * Chunks], Buildings = new WorldKit(),
            Rnd = new Random(map.Seed * 31 + 7),
        };
        for (int k = 0; k < cx.Plants.Length; k++)
        {
            // Each plant kit gets its own seed, Seed + k, separate from the stream in the context
            // that picks positions and sizes.
            cx.Plants[k] = new Scenery(map.Seed + k) { Solid = true };
            cx.Props[k] = new WorldKit();
        }

        // Plants come before landmarks and both use the same random stream, so swapping these
        // steps would rearrange the map even though no step reads another's result.
        Water(cx);
        if (cx.Desert) DesertPlants(cx); else ForestPlants(cx);
        RoadPosts(cx);
        foreach (var landmark in map.Landmarks)
        {
            // A kind that matches no case is skipped silently. Its site still keeps road posts
            // away, because NearSite does not look at the kind.
            switch (landmark.Kind)
            {
                case "lookout": Lookout(cx, landmark); break;
                case "lake": Lake(cx, landmark); break;
                case "quarry": Quarry(cx, landmark); break;
                case "farm": Farm(cx, landmark); break;
                case "ranger": Ranger(cx, landmark); break;
                case "jumps": Jumps(cx, landmark); break;
                case "bridge": Bridge(cx, landmark); break;
            }
        }
        // Comes after the placement calls because kits only collect shapes until they are built. A
        // square that received nothing is still passed to Build.
        for (int k = 0; k < cx.Plants.Length; k++)
        {
            cx.Plants[k].Build(scene, "Plants_" + k, root);
            cx.Props[k].Build(scene, "Props_" + k, root);
        }
        cx.Buildings.Build(scene, "Buildings", root);
    }

    // ---- water ----

    static void Water(Context cx)
    {
        var go = cx.Scene.Create("Water", cx.Root);
        go.Layer = Layers.Water;
        go.Transform.Position = new Vector3(0, cx.Map.WaterLevel, 0);
        var color = cx.Desert ? new Color(0.18f, 0.5f, 0.52f, 0.82f) : new Color(0.2f, 0.42f, 0.6f, 0.8f);
        // One plane as large as the map lies at water level, so water appears wherever the ground
        // dips below it and the terrain hides the rest. No collider is added to it here.
        go.AddMesh(MeshBuilder.Plane(FreeDriveMaps.Size, FreeDriveMaps.Size, 8), new Material("Water", color) { Transparent = true }).CastShadows = false;
    }

    // ---- plants ----

    static Vector2 RandomPoint(Random rnd, float half) => new((rnd.NextSingle() * 2 - 1) * half, (rnd.NextSingle() * 2 - 1) * half);

    static void ForestPlants(Context cx)
    {
        var map = cx.Map;
        var rnd = cx.Rnd;
        // Stops 10 m short of the map's edge, so trunks are not planted on the border itself.
        float half = FreeDriveMaps.Half - 10;
        // The mountains round the valley: pine forest thinning towards the valley floor.
        for (int k = 0; k < 700; k++)
        {
            var p = RandomPoint(rnd, half);
            // Distance from the middle measured along the larger axis, so the forest follows the
            // square outline of the map: 0 is the centre and 1 the border.
            float edge = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) / FreeDriveMaps.Half;
            // Below 0.7 nothing is planted, from 0.7 to 0.8 about half the points survive, and
            // beyond that only Clear decides. The extra draw happens only inside the 0.7 to 0.8
            // band. Rejected points are not retried, so 700 is an upper limit and not a count.
            if (edge < 0.7f || (edge < 0.8f && rnd.NextSingle() < 0.5f) || !map.Clear(p.X, p.Y)) continue;
            if (map.GroundHeight(p.X, p.Y) > map.WaterLevel + 44) continue; // the bare tops
            cx.PlantsAt(p.X, p.Y).Pine(cx.Foot(p, -0.3f), 8 + rnd.NextSingle() * 8);
        }
        // Woods on the valley floor, pine or broadleaf.
        for (int c = 0; c < 26; c++)
        {
            var centre = RandomPoint(rnd, 230);
            // A wood whose centre is not clear is dropped whole. Otherwise each tree is tested by
            // itself below, so a wood can border a road with a bite taken out of it.
            if (!map.Clear(centre.X, centre.Y, 6)) continue;
            // Drawn once per wood, so a wood is all one kind of tree.
            bool pines = rnd.NextSingle() < 0.7f;
            for (int t = 0; t < 22; t++)
            {
                // The square root spreads trees evenly over the disc. Without it they would crowd
                // the middle: a draw of 0.25 gives 12 m, half the radius, which matches the
                // quarter of the area lying inside it.
                float a = rnd.NextSingle() * MathF.Tau, r = MathF.Sqrt(rnd.NextSingle()) * 24;
                var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                if (!map.Clear(p.X, p.Y)) continue;
                if (pines) cx.PlantsAt(p.X, p.Y).Pine(cx.Foot(p, -0.3f), 7 + rnd.NextSingle() * 7);
                else cx.PlantsAt(p.X, p.Y).RoundTree(cx.Foot(p, -0.2f), 5 + rnd.NextSingle() * 3);
            }
        }
        // Single trees between the woods, with the kind drawn per tree: about two in five are
        // broadleaf.
        for (int k = 0; k < 200; k++)
        {
            var p = RandomPoint(rnd, 250);
            if (!map.Clear(p.X, p.Y)) continue;
            if (rnd.NextSingle() < 0.4f) cx.PlantsAt(p.X, p.Y).RoundTree(cx.Foot(p, -0.2f), 4.5f + rnd.NextSingle() * 3);
            else cx.PlantsAt(p.X, p.Y).Pine(cx.Foot(p, -0.3f), 6 + rnd.NextSingle() * 6);
        }
        // Boulders, and fallen logs by the roads.
        for (int k = 0; k < 110; k++)
        {
            var p = RandomPoint(rnd, 280);
            if (!map.Clear(p.X, p.Y, -2)) continue;
            cx.PlantsAt(p.X, p.Y).Rock(cx.Foot(p, 0.1f), 0.6f + rnd.NextSingle() * 1.6f);
        }
        // Reeds round the lake's shallows.
        for (int k = 0; k < 60; k++)
        {
            float a = rnd.NextSingle() * MathF.Tau;
            // Tufts stand in a ring from 1 m inside the lake's radius to 2 m outside it.
            var p = map.LakeCenter + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (map.LakeRadius - 1 + rnd.NextSingle() * 3);
            // Keeps the jetty's start and the roads open. Clear is not used here, since the spots
            // wanted are at the water's edge.
            if (Vector2.Distance(p, map.JettyPath[0]) < 10 || map.FromRoad(p.X, p.Y) < 8) continue;
            // The square is chosen from the tuft's middle, and its four blades then stray up to
            // half a metre. Heights are measured from the water and not the ground: a 1.4 m blade
            // centred 0.5 m up runs from 0.2 m below the surface to 1.2 m above.
            var kit = cx.PropsAt(p.X, p.Y);
            for (int s = 0; s < 4; s++)
                kit.Box(new Vector3(p.X + rnd.NextSingle() - 0.5f, map.WaterLevel + 0.5f, p.Y + rnd.NextSingle() - 0.5f), new Vector3(0.06f, 1.4f, 0.06f),
                    rnd.NextSingle() * 90, Color.FromHex("#6E8A3A"), rnd.NextSingle() * 10 - 5);
        }
    }

    static void DesertPlants(Context cx)
    {
        var map = cx.Map;
        var rnd = cx.Rnd;
        var cactus = Color.FromHex("#5E7F3E");
        for (int k = 0; k < 300; k++)
        {
            var p = RandomPoint(rnd, 270);
            // Cacti stay on low ground, up to 12 m above water level, which keeps them off the
            // mesas and high slopes.
            if (!map.Clear(p.X, p.Y, 1) || map.GroundHeight(p.X, p.Y) > map.WaterLevel + 12) continue;
            Cactus(cx.PropsAt(p.X, p.Y), cx.Foot(p, -0.2f), 2.6f + rnd.NextSingle() * 2.6f, rnd, cactus);
        }
        // Dry shrubs: low olive and rust domes everywhere.
        for (int k = 0; k < 520; k++)
        {
            var p = RandomPoint(rnd, 290);
            if (!map.Clear(p.X, p.Y, -3)) continue;
            var c = Color.Lerp(Color.FromHex("#8A8B4E"), Color.FromHex("#A4703F"), rnd.NextSingle());
            float r = 0.5f + rnd.NextSingle() * 0.7f;
            cx.PropsAt(p.X, p.Y).Cone(cx.Foot(p, -0.1f), r, r * 1.1f, c);
        }
        // Hoodoos: stacked red rock pillars in clusters.
        for (int c = 0; c < 26; c++)
        {
            // Only the cluster's centre is tested with Clear; the pillars around it are placed
            // without a further check.
            var centre = RandomPoint(rnd, 260);
            if (!map.Clear(centre.X, centre.Y, 8)) continue;
            // The upper bound of Next is exclusive, so this gives 3 to 6 pillars.
            int pillars = 3 + rnd.Next(4);
            for (int h = 0; h < pillars; h++)
            {
                var p = centre + new Vector2(rnd.NextSingle() * 12 - 6, rnd.NextSingle() * 12 - 6);
                Hoodoo(cx.PropsAt(p.X, p.Y), cx.Foot(p, -0.3f), 4 + rnd.NextSingle() * 7, rnd);
            }
            // One box stands in for the whole cluster. Pillars lie within 6 m of the centre on
            // each axis, so 13 m covers the spread, and the middle at 3 m puts the 6 m box on the
            // ground.
            cx.Solid("Hoodoos_" + c, cx.Foot(centre, 3), new Vector3(13, 6, 13), 0);
        }
        // Red boulders.
        for (int k = 0; k < 140; k++)
        {
            var p = RandomPoint(rnd, 285);
            if (!map.Clear(p.X, p.Y, -2)) continue;
            float s = 0.6f + rnd.NextSingle() * 1.8f;
            var c = Color.Lerp(Color.FromHex("#9C4A2C"), Color.FromHex("#C0693F"), rnd.NextSingle());
            // The middle sits 0.25 s above ground while half the height is 0.35 s, so before
            // tilting a tenth of s is buried. For s = 2 the box is 1.4 m tall with 0.2 m
            // underground.
            cx.PropsAt(p.X, p.Y).Box(cx.Foot(p, s * 0.25f), new Vector3(s, s * 0.7f, s * 0.9f), rnd.NextSingle() * 90, c, rnd.NextSingle() * 20, rnd.NextSingle() * 20);
        }
        // Dead trees: bare grey trunks with two limbs.
        for (int k = 0; k < 40; k++)
        {
            var p = RandomPoint(rnd, 260);
            if (!map.Clear(p.X, p.Y, 2)) continue;
            var kit = cx.PropsAt(p.X, p.Y);
            var foot = cx.Foot(p, -0.2f);
            var wood = Color.FromHex("#8E8478");
            kit.Cylinder(foot, 0.16f, 3.2f, wood);
            kit.Box(foot + new Vector3(0.5f, 2.6f, 0), new Vector3(1.4f, 0.12f, 0.12f), rnd.NextSingle() * 180, wood, 0, 35);
            kit.Box(foot + new Vector3(-0.4f, 2.1f, 0.2f), new Vector3(1.1f, 0.1f, 0.1f), rnd.NextSingle() * 180, wood, 0, -40);
        }
    }

    /// <summary>A saguaro-like cactus: a ribbed trunk and up to two arms turned up.</summary>
    static void Cactus(WorldKit kit, Vector3 foot, float height, Random rnd, Color green)
    {
        // Thickness follows height: a 2.6 m cactus has a radius of about 0.32 m and a 5.2 m one
        // about 0.43 m.
        float r = 0.22f + height * 0.04f;
        kit.Cylinder(foot, r, height, green);
        kit.Cone(foot + new Vector3(0, height, 0), r, r * 0.8f, green);
        int arms = rnd.Next(3);
        for (int a = 0; a < arms; a++)
        {
            // The second arm starts from the opposite side, but each arm also draws its own yaw,
            // so the two can point any way relative to each other.
            float side = a == 0 ? 1 : -1, y = height * (0.35f + rnd.NextSingle() * 0.25f), len = 0.5f + rnd.NextSingle() * 0.4f;
            float yaw = rnd.NextSingle() * 360;
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathEx.Deg2Rad);
            var outward = Vector3.Transform(new Vector3(side, 0, 0), q);
            // With this middle and length the arm runs from the trunk's axis out to len + r, so it
            // is rooted inside the trunk and no gap shows.
            kit.Box(foot + new Vector3(0, y, 0) + outward * (len / 2 + r * 0.5f), new Vector3(len + r, r * 1.4f, r * 1.4f), yaw, green);
            // The upturned part starts at 35 to 60 percent of the height and adds another 35, so
            // its tip reaches at most 95 percent and stays below the trunk's top.
            kit.Cylinder(foot + new Vector3(0, y, 0) + outward * (len + r * 0.6f), r * 0.8f, height * 0.35f, green);
        }
    }

    static void Hoodoo(WorldKit kit, Vector3 foot, float height, Random rnd)
    {
        float y = 0;
        int stones = 3 + rnd.Next(2);
        for (int s = 0; s < stones; s++)
        {
            // Stones share the height equally and tend to narrow by 0.12 m each going up, though
            // the random part can outweigh that and leave an upper stone wider.
            float h = height / stones, r = 0.9f + rnd.NextSingle() * 0.6f - s * 0.12f;
            var c = Color.Lerp(Color.FromHex("#B9582F"), Color.FromHex("#E0A06A"), (s + rnd.NextSingle()) / stones);
            // Each stone is drawn 0.1 m taller than its step, so it reaches into the next one and
            // hides the seam: 8 m in 4 stones means steps of 2 m and stones of 2.1 m.
            kit.Cylinder(foot + new Vector3(0, y, 0), r, h + 0.1f, c);
            y += h;
        }
        // After the loop y equals the full height, so a 0.5 m slab centred 0.25 m higher rests on
        // the top stone.
        kit.Box(foot + new Vector3(0, y + 0.25f, 0), new Vector3(2.2f, 0.5f, 1.9f), rnd.NextSingle() * 90, Color.FromHex("#7E3A22"));
    }

    // ---- roads ----

    /// <summary>Marker posts along the roads, alternating sides, and stretches of fence in the valley.</summary>
    static void RoadPosts(Context cx)
    {
        var map = cx.Map;
        var band = cx.Desert ? Color.FromHex("#F08A24") : Color.FromHex("#E63946");
        for (int r = 0; r < map.Roads.Count; r++)
        {
            var line = map.Roads[r];
            // Starting at 6 and stopping before the last point keeps both neighbours used for the
            // direction in range, and a line with fewer than 8 points gets no posts. The counter n
            // advances for skipped spots too, so skipping one does not change the sides of the
            // rest.
            for (int i = 6, n = 0; i + 1 < line.Length; i += 12, n++)
            {
                var dir = Vector2.Normalize(line[i + 1] - line[i - 1]);
                var side = new Vector2(-dir.Y, dir.X) * (n % 2 == 0 ? 6.5f : -6.5f);
                var p = line[i] + side;
                // A post is set 6.5 m from its own road point, so the 5.5 m test mostly catches
                // spots that fall near another road, at a junction or inside a tight bend.
                if (map.FromRiver(p.X, p.Y) < 20 || map.UnderWater(p.X, p.Y) || map.FromRoad(p.X, p.Y) < 5.5f) continue;
                if (NearSite(map, p, 4)) continue;
                cx.PropsAt(p.X, p.Y).Post(cx.Foot(p, -0.1f), 1.3f, band);
            }
            // Fences are for the valley only, and only for the first road in the list, so that
            // road must stay at index 0.
            if (cx.Desert || r != 0) continue;
            // Split-rail fences along the loop's outer side where it runs through open meadow.
            for (int i = 0; i + 4 < line.Length; i += 4)
            {
                // Breaks the fence into stretches without using the random stream. The sine stays
                // above the limit from i = 0 to 92, and the next stretch begins at i = 280.
                if (MathF.Sin(i * 0.021f + 0.8f) < 0.35f) continue;
                var dir = Vector2.Normalize(line[i + 4] - line[i]);
                // This perpendicular has the opposite sign to the one used for posts. Which side
                // is outward therefore depends on the direction in which the road's points run.
                var side = new Vector2(dir.Y, -dir.X) * 9f;
                Vector2 a = line[i] + side, b = line[i + 4] + side;
                // Both ends must be clear, otherwise a rail could start in the meadow and end on a
                // road or in water.
                if (!map.Clear(a.X, a.Y, -1.5f) || !map.Clear(b.X, b.Y, -1.5f)) continue;
                cx.PlantsAt(a.X, a.Y).Fence(cx.Foot(a), cx.Foot(b), cx.Ground);
            }
        }
    }

    static bool NearSite(FreeDriveMap map, Vector2 p, float margin)
    {
        // The margin is added to each landmark's own radius, so larger sites keep posts further
        // away.
        foreach (var l in map.Landmarks) if (Vector2.Distance(p, l.Site) < l.Radius + margin) return true;
        return false;
    }

    /// <summary>The direction from a landmark's middle towards the nearest road (where its buildings face).</summary>
    static Vector2 Facing(FreeDriveMap map, Vector2 site)
    {
        var (point, _, dir) = map.NearestRoadPoint(site);
        var to = point - site;
        // Within 2 m of the road the vector to it is too short to give a steady direction, and a
        // zero one cannot be normalized, so the road's own direction is used.
        return to.LengthSquared() > 4 ? Vector2.Normalize(to) : dir;
    }

    static float Yaw(Vector2 direction) => WorldKit.YawOf(direction);

    // ---- landmarks ----

    static void Lookout(Context cx, FreeDriveLandmark l)
    {
        var kit = cx.Buildings;
        var face = Facing(cx.Map, l.Site);
        var side = new Vector2(-face.Y, face.X);
        // The tower stands 9 m behind the site's middle as seen from the road, leaving the open
        // ground in front.
        var at = l.Site - face * 9;
        var foot = cx.Foot(at, -0.2f);
        var timber = cx.Desert ? Color.FromHex("#7B5A3C") : Color.FromHex("#6E4F33");
        // Boxes are placed by their middle: legs 11 m tall centred at 5.5 m reach from the foot to
        // the platform.
        foreach (var (dx, dz) in new[] { (-2f, -2f), (2f, -2f), (-2f, 2f), (2f, 2f) })
            kit.Box(foot + new Vector3(dx, 5.5f, dz), new Vector3(0.4f, 11, 0.4f), 0, timber);
        for (int k = 1; k <= 3; k++) kit.Box(foot + new Vector3(0, k * 3.2f, 0), new Vector3(4.4f, 0.15f, 4.4f), 45 * k, timber);
        kit.Box(foot + new Vector3(0, 11.1f, 0), new Vector3(5.6f, 0.35f, 5.6f), 0, Color.FromHex("#8B6B4A"));
        kit.Box(foot + new Vector3(0, 11.9f, 2.7f), new Vector3(5.6f, 1.2f, 0.12f), 0, timber);
        kit.Box(foot + new Vector3(0, 11.9f, -2.7f), new Vector3(5.6f, 1.2f, 0.12f), 0, timber);
        kit.Box(foot + new Vector3(0, 14.2f, 0), new Vector3(6.2f, 0.3f, 6.2f), 0, cx.Desert ? Color.FromHex("#A0482A") : Color.FromHex("#4F5D3A"));
        kit.Beacon(foot + new Vector3(0, 14.3f, 0), 4.5f, Color.FromHex("#FFD23F"));
        // A single box from the foot to the platform, so the space between the legs is blocked as
        // well.
        cx.Solid("LookoutTower", foot + new Vector3(0, 5.6f, 0), new Vector3(4.6f, 11.2f, 4.6f), 0);
        // Benches and a stone ring round the summit's open ground.
        for (int k = 0; k < 2; k++)
        {
            var b = l.Site + side * (k == 0 ? 7 : -7) + face * 3;
            kit.Box(cx.Foot(b, 0.45f), new Vector3(2.2f, 0.12f, 0.6f), Yaw(face), Color.FromHex("#8B6B4A"));
            kit.Box(cx.Foot(b, 0.22f), new Vector3(1.8f, 0.45f, 0.2f), Yaw(face), Color.FromHex("#5C4A3A"));
        }
        for (int k = 0; k < 18; k++)
        {
            float a = k * MathF.Tau / 18;
            var p = l.Site + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (l.Radius + 2);
            // Leaves the ring open where a road comes in. The size is drawn only for stones that
            // pass.
            if (cx.Map.FromRoad(p.X, p.Y) < 6) continue;
            cx.PlantsAt(p.X, p.Y).Rock(cx.Foot(p, 0.1f), 0.7f + cx.Rnd.NextSingle() * 0.6f);
        }
    }

    static void Lake(Context cx, FreeDriveLandmark l)
    {
        var map = cx.Map;
        var kit = cx.Buildings;
        var path = map.JettyPath;
        float w = map.WaterLevel;
        // The function gives the deck's height at point k: 0.75 m over the water or 0.06 m over
        // the ground, whichever is higher. With water at 10, ground at 8 gives 10.75 and ground at
        // 10.9 gives 10.96, so the jetty meets the shore without sinking into it.
        WorldKit.Bridge(cx.Scene, cx.Root, "Jetty", path, 4.6f, k => MathF.Max(w + 0.75f, map.GroundHeight(path[k].X, path[k].Y) + 0.06f), map.GroundHeight, kit);
        var dir = Vector2.Normalize(path[^1] - path[0]);
        var side = new Vector2(-dir.Y, dir.X);
        // The boathouse on the shore beside the jetty, and boats tied up along it.
        var house = path[1] + side * 12 - dir * 3;
        kit.Shed(cx.Foot(house, -0.2f), Yaw(dir), 6, 8, 3.2f, Color.FromHex(cx.Desert ? "#D9B98C" : "#7A4B32"), Color.FromHex("#3F4A52"));
        cx.Solid("Boathouse", cx.Foot(house, 1.6f), new Vector3(6, 3.2f, 8), Yaw(dir));
        Color[] hulls = [Color.FromHex("#D62828"), Color.FromHex("#F4A261"), Color.FromHex("#2A9D8F")];
        for (int k = 0; k < 3; k++)
        {
            // Uses points 6, 9 and 12 on alternating sides, so the jetty path needs at least 13
            // points.
            var b = path[6 + k * 3] + side * (k % 2 == 0 ? 3.6f : -3.6f);
            // Hulls are placed from the water level, not the ground: 0.45 m tall and centred 0.15
            // m up, they dip slightly below the surface.
            kit.Box(new Vector3(b.X, w + 0.15f, b.Y), new Vector3(1.3f, 0.45f, 3.6f), Yaw(dir), hulls[k]);
            kit.Box(new Vector3(b.X, w + 0.4f, b.Y), new Vector3(1.0f, 0.08f, 0.3f), Yaw(dir), Color.FromHex("#6B4A2F"));
        }
        kit.Post(cx.Foot(path[0] + side * 3f, -0.1f), 2.2f, Color.FromHex("#3A86FF"));
        if (!cx.Desert) return;
        // The oasis: palms round the water.
        for (int k = 0; k < 16; k++)
        {
            // Palms are 22.5 degrees apart and the random shift is at most about 11.5, so
            // neighbours cannot swap places or meet.
            float a = k * MathF.Tau / 16 + cx.Rnd.NextSingle() * 0.2f;
            var p = map.LakeCenter + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (map.LakeRadius + 4 + cx.Rnd.NextSingle() * 5);
            if (map.FromRoad(p.X, p.Y) < 8 || Vector2.Distance(p, path[0]) < 12 || Vector2.Distance(p, house) < 8) continue;
            Palm(cx.PropsAt(p.X, p.Y), cx.Foot(p, -0.2f), 6 + cx.Rnd.NextSingle() * 3, cx.Rnd);
        }
    }

    static void Palm(WorldKit kit, Vector3 foot, float height, Random rnd)
    {
        var trunk = Color.FromHex("#8B6A43");
        float lean = rnd.NextSingle() * 8 - 4;
        // Five stacked pieces that get thinner upwards, each a little taller than its share to
        // cover the joints. Each is shifted along x by the lean: at lean 4 the top piece is 0.48 m
        // off the foot and the crown 0.6 m.
        for (int s = 0; s < 5; s++)
            kit.Box(foot + new Vector3(lean * s * 0.03f, height * (s + 0.5f) / 5, 0), new Vector3(0.38f - s * 0.03f, height / 5 + 0.05f, 0.38f - s * 0.03f), s * 17, trunk);
        var top = foot + new Vector3(lean * 0.15f, height, 0);
        for (int f = 0; f < 7; f++)
        {
            float yaw = f * 360f / 7 + rnd.NextSingle() * 20;
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathEx.Deg2Rad);
            // The offset and the leaf turn by the same yaw, so leaves radiate from the crown. A
            // 2.8 m leaf centred 1.3 m out still crosses the trunk's axis by 0.1 m, which keeps it
            // attached.
            kit.Box(top + Vector3.Transform(new Vector3(0, -0.3f, -1.3f), q), new Vector3(0.7f, 0.08f, 2.8f), yaw, Color.FromHex("#4E8B3A"), -22);
        }
    }

    static void Quarry(Context cx, FreeDriveLandmark l)
    {
        var kit = cx.Buildings;
        var face = Facing(cx.Map, l.Site);
        var side = new Vector2(-face.Y, face.X);
        var grey = Color.FromHex(cx.Desert ? "#6F7B76" : "#8F8B84");
        // The crusher shed on the far rim, its conveyor running down into the pit.
        var shed = l.Site - face * 22 + side * 10;
        kit.Shed(cx.Foot(shed, -0.3f), Yaw(face), 8, 7, 5, Color.FromHex(cx.Desert ? "#9AA39A" : "#C4B27A"), Color.FromHex("#5C6770"));
        // Shed takes width, depth, height, but the collider's size is width, height, depth, so 8,
        // 7, 5 becomes 8, 5, 7.
        cx.Solid("CrusherShed", cx.Foot(shed, 2.5f), new Vector3(8, 5, 7), Yaw(face));
        var belt0 = l.Site - face * 8 + side * 6;
        var b0 = cx.Foot(belt0, 0.8f);
        var b1 = cx.Foot(shed, 4.2f);
        var mid = (b0 + b1) / 2;
        // The ends are 14 m apart along the facing and 4 m across it, so the span is at least
        // about 14.6 m and the division below cannot hit zero.
        float span = Vector3.Distance(b0, b1);
        float pitch = MathF.Asin((b1.Y - b0.Y) / span) * MathEx.Rad2Deg;
        float yaw = MathF.Atan2(b1.X - b0.X, b1.Z - b0.Z) * MathEx.Rad2Deg;
        // The belt's long side is the box's Z axis, so yaw turns it towards the shed. A positive
        // tilt would lower that end, hence the minus: a rise of 10 m over a 20 m span is tilted by
        // 30 degrees.
        kit.Box(mid, new Vector3(1.2f, 0.3f, span), yaw, Color.FromHex("#3A3F44"), -pitch);
        for (int k = 1; k < 4; k++)
        {
            var p = Vector3.Lerp(b0, b1, k / 4f);
            float g = cx.Ground(p.X, p.Z);
            // Each leg fills the gap between belt and ground: with the belt at 6 and the ground at
            // 2 it is 4 m tall and centred at 4.
            kit.Box(new Vector3(p.X, (p.Y + g) / 2, p.Z), new Vector3(0.25f, p.Y - g, 0.25f), 0, Color.FromHex("#F2B705"));
        }
        // Gravel heaps and blasted rock round the pit's floor; a yellow dumper waiting by the heaps.
        for (int k = 0; k < 4; k++)
        {
            // Fans the four heaps about the direction away from the road, at roughly -60, -20, 20
            // and 60 degrees.
            float a = MathF.Atan2(-face.Y, -face.X) + (k - 1.5f) * 0.7f;
            var p = l.Site + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 17;
            float r = 3 + k % 2;
            kit.Cone(cx.Foot(p, -0.3f), r, r * 0.9f, Color.Lerp(grey, Color.White, 0.15f * k));
            cx.Solid("Gravel_" + k, cx.Foot(p, r * 0.3f), new Vector3(r * 1.2f, r * 0.6f, r * 1.2f), 0);
        }
        for (int k = 0; k < 22; k++)
        {
            float a = cx.Rnd.NextSingle() * MathF.Tau, r = 20 + cx.Rnd.NextSingle() * 16;
            var p = l.Site + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            if (cx.Map.FromRoad(p.X, p.Y) < 7) continue;
            cx.PlantsAt(p.X, p.Y).Rock(cx.Foot(p, 0.2f), 1 + cx.Rnd.NextSingle() * 2);
        }
        var dumper = l.Site + side * -9 - face * 4;
        float dy = Yaw(side);
        var df = cx.Foot(dumper);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, dy * MathEx.Deg2Rad);
        // Turns a point in the dumper's own frame into the world. Parts and collider all go
        // through it and share dy, so the whole vehicle moves by changing only its position or
        // yaw.
        Vector3 D(float x, float y, float z) => df + Vector3.Transform(new Vector3(x, y, z), rot);
        kit.Box(D(0, 1.6f, 0.8f), new Vector3(2.6f, 1.2f, 3.6f), dy, Color.FromHex("#F2B705"), 8);
        kit.Box(D(0, 1.7f, -1.9f), new Vector3(2.2f, 1.6f, 1.6f), dy, Color.FromHex("#E09F00"));
        kit.Box(D(0, 2.2f, -1.9f), new Vector3(2.0f, 0.7f, 1.5f), dy, Color.FromHex("#2D3A45"));
        foreach (var (x, z) in new[] { (-1.3f, -1.8f), (1.3f, -1.8f), (-1.3f, 1.4f), (1.3f, 1.4f) })
            kit.Box(D(x, 0.6f, z), new Vector3(0.5f, 1.2f, 1.2f), dy, Color.FromHex("#1E1E1E"));
        cx.Solid("Dumper", D(0, 1.4f, 0), new Vector3(2.8f, 2.8f, 5.6f), dy);
    }

    static void Farm(Context cx, FreeDriveLandmark l)
    {
        var kit = cx.Buildings;
        var face = Facing(cx.Map, l.Site);
        var side = new Vector2(-face.Y, face.X);
        float yaw = Yaw(face);
        // Site coordinates: across runs sideways and along runs towards the road, so negative
        // values of along lie behind the middle.
        Vector2 P(float across, float along) => l.Site + side * across + face * along;
        var barnWall = Color.FromHex(cx.Desert ? "#8C5A3C" : "#A63A2E");
        var barn = P(0, -18);
        kit.Shed(cx.Foot(barn, -0.3f), yaw, 11, 15, 5.2f, barnWall, Color.FromHex("#3D3D3D"));
        cx.Solid("Barn", cx.Foot(barn, 2.6f), new Vector3(11, 5.6f, 15), yaw);
        var house = P(-18, -6);
        kit.Shed(cx.Foot(house, -0.2f), yaw + 90, 7, 6, 3.2f, Color.FromHex(cx.Desert ? "#E8D2A8" : "#F1E9D2"), Color.FromHex("#5A3A2A"));
        cx.Solid("Farmhouse", cx.Foot(house, 1.6f), new Vector3(7, 3.2f, 6), yaw + 90);
        if (cx.Desert)
        {
            // The ranch's water tower and windmill.
            var tower = P(14, -12);
            var tf = cx.Foot(tower);
            foreach (var (dx, dz) in new[] { (-1.5f, -1.5f), (1.5f, -1.5f), (-1.5f, 1.5f), (1.5f, 1.5f) })
                kit.Box(tf + new Vector3(dx, 3, dz), new Vector3(0.25f, 6, 0.25f), 0, Color.FromHex("#6B4A2F"));
            kit.Cylinder(tf + new Vector3(0, 6, 0), 2.2f, 3.2f, Color.FromHex("#9C7A55"));
            kit.Cone(tf + new Vector3(0, 9.2f, 0), 2.4f, 1.2f, Color.FromHex("#5C6770"));
            // The box takes in the legs and most of the tank, so the tower cannot be driven under.
            cx.Solid("WaterTower", tf + new Vector3(0, 4.5f, 0), new Vector3(4.6f, 9, 4.6f), 0);
            var mill = P(18, 4);
            var mf = cx.Foot(mill);
            kit.Box(mf + new Vector3(0, 5, 0), new Vector3(0.5f, 10, 0.5f), 0, Color.FromHex("#9A9A9A"));
            for (int b = 0; b < 8; b++)
                kit.Box(mf + new Vector3(0, 10, -0.4f), new Vector3(0.35f, 3.4f, 0.06f), yaw, Color.FromHex("#D8D8D8"), 0, b * 45);
            kit.Box(mf + new Vector3(0, 10, 1.2f), new Vector3(0.08f, 1.4f, 2.2f), yaw, Color.FromHex("#D62828"));
            // Only the lowest 4 m of the mast is solid; the blades higher up get no collider.
            cx.Solid("Windmill", mf + new Vector3(0, 2, 0), new Vector3(1.4f, 4, 1.4f), 0);
        }
        else
        {
            foreach (float across in new[] { 10f, 14.5f })
            {
                var s = P(across, -20);
                kit.Silo(cx.Foot(s, -0.2f), 2, 11);
                cx.Solid("Silo", cx.Foot(s, 5.5f), new Vector3(4, 11, 4), 0);
            }
        }
        // Hay bales in the yard's corner and a paddock fence round the fields' edge.
        for (int k = 0; k < 6; k++)
            kit.HayBale(cx.Foot(P(10 + (k % 3) * 2.4f, 6 + (k / 3) * 2.6f), -0.1f), yaw + 90);
        // One box for six bales. They stand at 10, 12.4 and 14.8 across and 6 and 8.6 along, so
        // their middle is (12.4, 7.3); changing the spacing means changing this too.
        cx.Solid("HayBales", cx.Foot(P(12.4f, 7.3f), 0.8f), new Vector3(7.6f, 1.6f, 5), yaw);
        // The list is not closed, so three sides are fenced and the back, behind the barn, stays
        // open.
        Vector2[] fence = [P(-26, -30), P(-26, 14), P(26, 14), P(26, -30)];
        for (int k = 0; k + 1 < fence.Length; k++)
        {
            // Gaps where the drive comes in.
            var a = fence[k];
            var b = fence[k + 1];
            // Rounds down, then divides the side evenly, so pieces come out slightly longer than 6
            // m: 44 m gives 7 of about 6.3 m, and 52 m gives 8 of 6.5 m.
            int pieces = (int)(Vector2.Distance(a, b) / 6);
            for (int s = 0; s < pieces; s++)
            {
                var p0 = Vector2.Lerp(a, b, s / (float)pieces);
                var p1 = Vector2.Lerp(a, b, (s + 1) / (float)pieces);
                if (cx.Map.FromRoad(p0.X, p0.Y) < 9 || cx.Map.FromRoad(p1.X, p1.Y) < 9) continue;
                cx.PlantsAt(p0.X, p0.Y).Fence(cx.Foot(p0), cx.Foot(p1), cx.Ground);
            }
        }
    }

    static void Ranger(Context cx, FreeDriveLandmark l)
    {
        var kit = cx.Buildings;
        var face = Facing(cx.Map, l.Site);
        var side = new Vector2(-face.Y, face.X);
        float yaw = Yaw(face);
        Vector2 P(float across, float along) => l.Site + side * across + face * along;
        var cabin = P(0, -13);
        kit.Shed(cx.Foot(cabin, -0.2f), yaw, 9, 7, 3.4f, Color.FromHex(cx.Desert ? "#D8B48A" : "#55703F"), Color.FromHex(cx.Desert ? "#8A4B2E" : "#3E3A36"));
        // The porch meets the cabin: the cabin's front wall is at -13 + 3.5 = -9.5, and the 1.6 m
        // slab reaches from -9.6 to -8.
        kit.Box(cx.Foot(P(0, -8.8f), 0.25f), new Vector3(9, 0.5f, 1.6f), yaw, Color.FromHex("#8B6B4A"));
        cx.Solid("RangerCabin", cx.Foot(cabin, 1.7f), new Vector3(9, 3.4f, 7), yaw);
        kit.Beacon(cx.Foot(P(-8, -6)), 8, Color.FromHex(cx.Desert ? "#2E7D5B" : "#2D6A4F"));
        // A watch tower behind the cabin.
        var tower = P(9, -16);
        var tf = cx.Foot(tower, -0.2f);
        foreach (var (dx, dz) in new[] { (-1.4f, -1.4f), (1.4f, -1.4f), (-1.4f, 1.4f), (1.4f, 1.4f) })
            kit.Box(tf + new Vector3(dx, 4.5f, dz), new Vector3(0.3f, 9, 0.3f), 0, Color.FromHex("#6E4F33"));
        kit.Box(tf + new Vector3(0, 9.6f, 0), new Vector3(3.6f, 2.2f, 3.6f), yaw, Color.FromHex(cx.Desert ? "#C9A26B" : "#7A5A3A"));
        kit.Box(tf + new Vector3(0, 11, 0), new Vector3(4.2f, 0.3f, 4.2f), yaw, Color.FromHex("#3E3A36"));
        cx.Solid("WatchTower", tf + new Vector3(0, 5.5f, 0), new Vector3(3.6f, 11, 3.6f), yaw);
        // Picnic tables and the ranger's truck parked by the cabin.
        for (int k = 0; k < 2; k++)
        {
            var t = P(-10 + k * 4, 6);
            kit.Box(cx.Foot(t, 0.75f), new Vector3(1.8f, 0.1f, 0.9f), yaw, Color.FromHex("#8B6B4A"));
            // The lower slab is 2.2 m deep against the table top's 0.9 m, so its edges stick out
            // as seats.
            kit.Box(cx.Foot(t, 0.4f), new Vector3(1.8f, 0.08f, 2.2f), yaw, Color.FromHex("#6B4A2F"));
        }
        var truck = P(9, -4);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathEx.Deg2Rad);
        var f = cx.Foot(truck);
        Vector3 T(float x, float y, float z) => f + Vector3.Transform(new Vector3(x, y, z), rot);
        var paint = Color.FromHex(cx.Desert ? "#E8E2D0" : "#2F6B3A");
        kit.Box(T(0, 1.0f, 0), new Vector3(1.9f, 0.8f, 4.6f), yaw, paint);
        kit.Box(T(0, 1.75f, -0.5f), new Vector3(1.8f, 0.8f, 1.8f), yaw, paint);
        // The cab's front face is at -1.4, so glass centred at -1.42 stands just proud of it and
        // is not hidden in the paint. The truck's front is therefore its -Z end.
        kit.Box(T(0, 1.8f, -1.42f), new Vector3(1.6f, 0.6f, 0.05f), yaw, Color.FromHex("#22313F"));
        foreach (var (x, z) in new[] { (-0.95f, -1.5f), (0.95f, -1.5f), (-0.95f, 1.5f), (0.95f, 1.5f) })
            kit.Box(T(x, 0.42f, z), new Vector3(0.3f, 0.84f, 0.84f), yaw, Color.FromHex("#1E1E1E"));
        cx.Solid("RangerTruck", T(0, 1.1f, 0), new Vector3(2, 2.2f, 4.8f), yaw);
    }

    static void Jumps(Context cx, FreeDriveLandmark l)
    {
        var map = cx.Map;
        // A separate kit from those in the context, so this method has to build it itself at the
        // end.
        var props = new CourseKit.Props();
        var face = Facing(map, l.Site);
        var side = new Vector2(-face.Y, face.X);
        var ramps = cx.Scene.Create("Ramps", cx.Root);
        var material = new Material("JumpRamp", Color.FromHex(cx.Desert ? "#C98A4B" : "#B08968"));
        var stripe = new Material("JumpStripe", Color.FromHex("#FFD23F"));
        // Four ramps round the pad, each run up from the middle outwards, of rising height; a tabletop across the back.
        (float Across, float Along, float Turn, float Height, float Length)[] set =
        [
            (-14, 4, 90, 1.0f, 6), (14, 4, -90, 1.4f, 7), (-8, -15, 180, 1.8f, 9), (8, -15, 180, 2.3f, 10),
        ];
        for (int k = 0; k < set.Length; k++)
        {
            var (across, along, turn, height, length) = set[k];
            var at = l.Site + side * across + face * along;
            float yaw = Yaw(face) + turn;
            var go = cx.Scene.Create("Jump_" + k, ramps.Transform);
            go.Tag = "ground";
            go.Transform.Position = cx.Foot(at, -0.05f);
            go.Transform.EulerAngles = new Vector3(0, yaw, 0);
            // The same mesh is drawn and collided with, so wheels meet exactly the slope that is
            // seen.
            var mesh = MeshBuilder.Ramp(4.5f, height, length);
            go.AddMesh(mesh, material);
            go.AddComponent<MeshCollider>().Mesh = mesh;
            var lip = cx.Scene.Create("Lip", go.Transform);
            // The ramp's high end is at local -Z. The 0.3 m stripe is centred 0.15 m inside that
            // edge so it ends flush, and it is raised 0.01 m to show above the surface.
            lip.Transform.LocalPosition = new Vector3(0, height + 0.01f, -length / 2 + 0.15f);
            lip.AddMesh(MeshBuilder.Box(4.5f, 0.04f, 0.3f), stripe);
            // Tyre stacks either side of the run-up.
            var dir = new Vector2(MathF.Sin(yaw * MathEx.Deg2Rad), MathF.Cos(yaw * MathEx.Deg2Rad));
            var across2 = new Vector2(-dir.Y, dir.X) * 3.4f;
            // Here dir points to the ramp's low end, away from the lip, so the tail is 1 m before
            // the ramp starts: 4 m from the middle for a 6 m ramp. Stacks 3.4 m off the axis leave
            // the 4.5 m wide ramp free.
            var tail = at + dir * (length / 2 + 1);
            props.TyreStack(cx.Foot(tail + across2), 3);
            props.TyreStack(cx.Foot(tail - across2), 3);
        }
        // Cones round the pad's edge, banners and flags.
        for (int k = 0; k < 28; k++)
        {
            float a = k * MathF.Tau / 28;
            var p = l.Site + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (l.Radius + 1);
            if (map.FromRoad(p.X, p.Y) < 7) continue;
            props.Cone(cx.Foot(p));
        }
        props.Banner(cx.Foot(l.Site - face * 26), Yaw(face), 10, cx.Desert ? CourseKit.Orange : CourseKit.Red);
        for (int k = 0; k < 4; k++)
        {
            // The four values of k give the four corners: 0 and 1 on one side, 2 and 3 on the
            // other, with even ones behind the middle and odd ones towards the road.
            var p = l.Site + side * (k < 2 ? -22 : 22) + face * (k % 2 == 0 ? -10 : 10);
            props.Flag(cx.Foot(p), Yaw(side), k % 2 == 0 ? CourseKit.Gold : CourseKit.Glow, 5);
        }
        props.Build(cx.Scene, "JumpProps", cx.Root);
    }

    static void Bridge(Context cx, FreeDriveLandmark l)
    {
        var map = cx.Map;
        var path = map.BridgePath;
        // A map without a river crossing can have an empty path. Stopping here also protects the
        // lamp code, which needs two points to get a direction.
        if (path.Length < 2) return;
        var deck = map.BridgeDeck;
        var kit = cx.Buildings;
        // Deck heights are looked up by path index, so BridgeDeck needs an entry for each path
        // point. The 0.04 m lift keeps the planks above the stored height.
        WorldKit.Bridge(cx.Scene, cx.Root, "RiverBridge", path, 10, k => deck[k] + 0.04f, map.GroundHeight, kit);
        // Lamp posts at both ends.
        foreach (int k in new[] { 0, path.Length - 1 })
        {
            // Clamping the neighbours makes each end use its single adjoining segment: the first
            // lamps follow path[1] - path[0], the last ones the final two points.
            var dir = Vector2.Normalize(path[Math.Min(k + 1, path.Length - 1)] - path[Math.Max(k - 1, 0)]);
            var side = new Vector2(-dir.Y, dir.X) * 6.2f;
            foreach (var s in new[] { side, -side })
            {
                var p = path[k] + s;
                // Lamps stand on the terrain beside the bridge, not on its deck, so their height
                // follows the bank.
                var foot = cx.Foot(p, -0.1f);
                kit.Cylinder(foot, 0.12f, 4.2f, Color.FromHex("#3A3F44"));
                kit.Box(foot + new Vector3(0, 4.3f, 0), new Vector3(0.5f, 0.35f, 0.5f), 0, Color.FromHex("#FFE9A8"));
            }
        }
    }
}
