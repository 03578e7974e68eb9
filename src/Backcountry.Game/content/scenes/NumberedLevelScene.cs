/*
 * Turns the generated layout of a numbered level into a playable scene. Register binds each scene
 * name to Build, which asks Generate for the layout, sets sky and fog, and then makes terrain,
 * road, props, lines, water and waypoints from that one Built value. Next come the level manager
 * with its car loader, the shared garage rig, and the result panels, whose buttons are bound to
 * the manager and so must follow it. Meshes are assembled here by hand, with Quad and the water's
 * Up keeping their triangles facing upwards.
 */
using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Garage;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Missions;
using Backcountry.Game.Shared;
using static Backcountry.Game.Content.Levels.NumberedLevels;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// The numbered levels "T1_01" … "T1_100", each built from its layout (<see cref="NumberedLevels.Generate"/>): the
/// terrain with the road cut into it, humps, walled narrow passages, obstacles, plants and reflector posts, the start
/// gantry with the start line and the chequered finish arch with the finish line, the shared level furniture, the
/// vehicle spawner with the level manager, and the success and fully-completed panels. The autopilot's waypoints
/// "Waypoint_001" … lie along the free lane from the start line to the finish.
/// </summary>
public static class NumberedLevelScene
{
    /// <summary>
    /// The names of the manager object and the two trigger objects. They are public, so other code
    /// may look the objects up by them.
    /// </summary>
    public const string ManagerObject = "GUILevelManager";
    public const string StartLine = "StartDedect", FinishLine = "FinishDedect";

    /// <summary>The side of a tile of merged scenery, in metres.</summary>
    const float TileSize = 64;

    /// <summary>Registers the hundred levels, "T1_01" … "T1_100".</summary>
    public static void Register(SceneManager scenes)
    {
        for (int no = 1; no <= Count; no++)
        {
            // A for loop has one variable for all its turns, so a lambda that used it directly
            // would see Count + 1 in each scene. The copy gives every scene its own number.
            int captured = no;
            scenes.Register(SceneName(no), scene => Build(scene, captured));
        }
    }

    /// <summary>
    /// The order matters in places: the terrain is needed later for Follow, the interstitial must
    /// precede the manager, and the manager must precede the rig and the panels, which bind to its
    /// click methods.
    /// </summary>
    public static void Build(Scene scene, int no)
    {
        var built = Generate(no);
        var row = built.Row;
        var layout = built.Layout;
        var env = scene.Environment;
        env.FogColor = row.Sky.Fog;
        env.FogStart = row.Sky.FogStart;
        env.FogEnd = row.Sky.FogEnd;
        env.AmbientSkyColor = row.Sky.Ambient;
        env.SunDirection = row.Sky.SunDirection;
        env.SunColor = row.Sky.Sun;
        env.ShadowStrength = row.Sky.Shadow;

        var ground = Terrain(scene, layout);
        var world = scene.Create("World").Transform;
        Road(scene, world, built);
        Props(scene, world, built);
        Lines(scene, world, built);
        WaterSheets(scene, world, built);
        var waypoints = scene.Create("Waypoints").Transform;
        // Only points with the waypoint prefix become objects; start, finish and other points of
        // the layout are read by name where they are needed.
        foreach (var (name, point) in layout.Points)
            if (name.StartsWith(WaypointPrefix, StringComparison.Ordinal))
                scene.Create(name, waypoints).Transform.Position = point.Position;

        // The garage flow's interstitial, created before the manager that asks it to load one.
        scene.Create("InterstitialManager").AddComponent<InterstitialManager>();

        var managerObject = scene.Create(ManagerObject);
        var loader = managerObject.AddComponent<LevelCarLoader>();
        var manager = managerObject.AddComponent<GUILevelManager>();
        // The layout must contain this point, as it must the start-line and finish-line points
        // read in Lines; a missing one makes the lookup fail and the scene can't be built.
        var start = layout.Points[StartPoint];
        var rig = GarageLevelKit.Build(scene, row.Name, start.Position, start.Heading, new GarageLevelActions
        {
            Pause = manager.Click_Pause, Continue = manager.Click_Contunie, Restart = manager.Click_Restart, Main = manager.Click_Main,
        });
        loader.CarName = row.Car;
        // The loader gets the rig's create point, which was placed at the layout's start position
        // and heading, so the car starts there.
        loader.CreatePoint = rig.CreatePoint;
        var road = built.Road;
        // Runs when the loader reports a car, which doesn't exist yet at this moment. The lambda
        // captures just the road's points and not the whole generated level.
        loader.Spawned = car => RoadLine.Equip(car, road);
        rig.Title.GameObject.AddComponent<GUILevelNoView>().filter = Loading.SceneLoader.LevelScenePrefix;
        manager.panelControls = rig.panelControls;
        manager.panelButtons = rig.panelButtons;
        manager.panelPause = rig.panelPause;
        // Under the level's name: what the damage so far takes off the payment, from the first counted hit on.
        var running = UiKit.Label(rig.Hud, "runningDamageLB", "", new Vector2(310, 92), new Vector2(400, 34), 24, "bold", TextAlign.Left,
            UiKit.Palette.Danger, UiAnchor.TopLeft);
        running.Outline = UiKit.Palette.TextShadow;
        manager.runningDamageLB = running;
        // The terrain colliders are centred on the create point to begin with, since there is no
        // car yet. GroundFollowsSpawned, on the same object as the loader, is given the same
        // ground.
        ground.Follow = rig.CreatePoint.Transform;
        managerObject.AddComponent<GroundFollowsSpawned>().Ground = ground;

        SuccessPanel(rig.Panels, manager, scene);
        FullyCompletedPanel(rig.Panels, manager);
        SceneLoaderKit.Build(scene, UiKit.Canvas(scene, "LoaderCanvas", sortOrder: 40).Transform);
    }

    // ---- ground and road ----

    static TerrainColliderChunks Terrain(Scene scene, LevelLayout layout)
    {
        // The layout's terrain may be null by its type, but here it is required: nothing below
        // works without a height map.
        var map = layout.Terrain!;
        var terrain = scene.Create("Terrain");
        // The humps carry the same tag, so code that asks for "ground" treats both alike.
        terrain.Tag = "ground";
        terrain.Layer = Layers.Terrain;
        terrain.Transform.Position = layout.TerrainOrigin;
        // A small colour map (two texels a cell) is made in a few milliseconds; the road is a mesh of its own on top.
        var colours = TerrainColorMap.Build(map, 2, layout.Name + " ground");
        // The quality setting changes only the step of the drawn mesh. The colliders below are
        // made from the map without it, so the ground drives the same at each quality.
        TerrainRenderers.Create(terrain.Transform, map, new Material("Ground"), MeshBuilder.TerrainStepFor(scene.Runtime.Quality), 32, colorMap: colours);
        return TerrainColliderChunks.Create(terrain, map, 32);
    }

    /// <summary>The road: a dirt ribbon over the ground with two darker wheel tracks, and the humps across it.</summary>
    static void Road(Scene scene, Transform parent, Built built)
    {
        // Builds one strip of five quads between each pair of neighbouring road points. The ribbon
        // is only a look and gets no collider here, unlike the humps.
        var row = built.Row;
        var road = built.Road;
        float half = row.Width / 2;
        var pos = new List<Vector3>();
        var col = new List<Color>();
        var idx = new List<int>();
        // Across: edge, track, between, track, edge.
        float[] across = [-half, -half * 0.62f, -half * 0.38f, half * 0.38f, half * 0.62f, half];
        // Five bands lie between the six offsets, so band b runs from across[b] to across[b + 1].
        // For a road 8 m wide the offsets are -4, -2.48, -1.52, 1.52, 2.48 and 4, which makes each
        // wheel track 0.96 m wide. Adding a band needs an entry in both arrays.
        Color[] bands = [row.Biome.Road, Color.Lerp(row.Biome.Road, row.Biome.RoadEdge, 0.85f), row.Biome.Road, Color.Lerp(row.Biome.Road, row.Biome.RoadEdge, 0.85f), row.Biome.Road];
        // The road seen from above; SideOf works on this flat line to find the sideways direction
        // at a point.
        var line = road.Select(p => new Vector2(p.X, p.Z)).ToArray();
        // Stops one short because each turn joins a point to the next; a road of fewer than two
        // points gives no quads.
        for (int i = 0; i + 1 < road.Length; i++)
        {
            var s0 = SideOf(line, i);
            var s1 = SideOf(line, i + 1);
            for (int b = 0; b < bands.Length; b++)
            {
                // The far edge of this strip uses the same point and side vector as the near edge
                // of the next, so the strips meet without gaps in bends.
                var a0 = At(road[i], s0, across[b]);
                var b0 = At(road[i], s0, across[b + 1]);
                var a1 = At(road[i + 1], s1, across[b]);
                var b1 = At(road[i + 1], s1, across[b + 1]);
                Quad(pos, col, idx, a0, b0, b1, a1, bands[b]);
            }
        }
        var mesh = new Mesh { Name = "Road" };
        // All normals point straight up, so the ribbon is lit evenly, whatever the slope.
        mesh.Set(pos.ToArray(), idx.ToArray(), Enumerable.Repeat(Vector3.UnitY, pos.Count).ToArray(), col.ToArray());
        var go = scene.Create("Road", parent);
        go.AddMesh(mesh, new Material("Road"));
        go.GetComponent<MeshRenderer>()!.CastShadows = false;

        // The humps are separate objects, since they need a collider and the flat ribbon has none.
        foreach (var hump in built.Layout.Props.Where(p => p.Kind == Hump)) BuildHump(scene, parent, built, hump);

        // Raised 7 cm over the road point so that the ribbon doesn't flicker against the terrain.
        // The painted start line lies at 8 cm and the finish squares at 9 cm, which keeps them on
        // top.
        static Vector3 At(Vector3 p, Vector2 side, float offset) => new(p.X + side.X * offset, p.Y + 0.07f, p.Z + side.Y * offset);
    }

    /// <summary>A smooth hump across the road, <see cref="Placement.Size"/> = (width, height, length), drivable.</summary>
    static void BuildHump(Scene scene, Transform parent, Built built, Placement hump)
    {
        // For a hump, Variant holds the index of the road point under its middle, written as a
        // number; null or other text throws here.
        int at = int.Parse(hump.Variant!, CultureInfo.InvariantCulture);
        var road = built.Road;
        var line = road.Select(p => new Vector2(p.X, p.Z)).ToArray();
        float length = hump.Size.Z, height = hump.Size.Y, half = hump.Size.X / 2;
        // Rows are one road point apart. The length must cover at least two steps: with none the
        // division by steps below has no meaning, and with one both rows are ends and the hump
        // stays flat.
        int steps = (int)(length / Step);
        // Centres the hump on its point: 6 steps around point 40 use points 37 to 43.
        int from = at - steps / 2;
        const int across = 6;
        var pos = new List<Vector3>();
        var col = new List<Color>();
        var idx = new List<int>();
        var dirt = Color.Lerp(built.Row.Biome.Road, built.Row.Biome.RoadEdge, 0.5f);
        // Stored row by row, seven points across, so row k and column a are at k * 7 + a.
        var grid = new Vector3[(steps + 1) * (across + 1)];
        for (int k = 0; k <= steps; k++)
        {
            // Near an end of the road the index is held at the last valid point, so some rows may
            // fall on the same place.
            int i = Math.Clamp(from + k, 0, road.Length - 1);
            var side = SideOf(line, i);
            float u = k / (float)steps;
            // One full cosine wave: 0 at u = 0, 0.5 at a quarter, 1 in the middle and 0 again at
            // the end. The slope is zero at both ends, so wheels roll on without a kick.
            float bump = (1 - MathF.Cos(u * MathF.Tau)) / 2;
            for (int a = 0; a <= across; a++)
            {
                // Runs from -1 at one side of the road through 0 in the middle to 1 at the other.
                float v = a / (float)across * 2 - 1;
                // Lets the hump fall to nothing over the outer 0.9 m of each side. With a half
                // width of 4 m the factor is 0 at the edge and already 1 at the next column, 1.33
                // m further in.
                float edge = Math.Clamp((1 - MathF.Abs(v)) * half / 0.9f, 0, 1);
                // Its first and last rows lie a little under the road, so that no wheel meets an edge where they begin.
                float lift = k == 0 || k == steps ? -0.05f : 0.09f;
                var p = road[i];
                grid[k * (across + 1) + a] = new Vector3(p.X + side.X * v * half, p.Y + lift + height * bump * edge, p.Z + side.Y * v * half);
            }
        }
        for (int k = 0; k < steps; k++)
            for (int a = 0; a < across; a++)
            {
                // Paints alternate cells of the two middle rows gold, so that the crest can be
                // seen in time.
                var c = (k == steps / 2 || k == steps / 2 - 1) && a % 2 == 0 ? CourseKit.Gold : dirt;
                Quad(pos, col, idx, grid[k * (across + 1) + a], grid[k * (across + 1) + a + 1], grid[(k + 1) * (across + 1) + a + 1],
                    grid[(k + 1) * (across + 1) + a], c);
            }
        var mesh = new Mesh { Name = hump.Name };
        var normals = new Vector3[pos.Count];
        for (int t = 0; t < idx.Count; t += 3)
        {
            // The cross product's length grows with the triangle's area, so the larger triangle of
            // a quad weighs more. Quad adds four fresh vertices for each cell, so normals aren't
            // shared between cells and the facets stay visible.
            var n = Vector3.Cross(pos[idx[t + 1]] - pos[idx[t]], pos[idx[t + 2]] - pos[idx[t]]);
            for (int q = 0; q < 3; q++) normals[idx[t + q]] += n;
        }
        // The tiny upward part keeps the sum from being zero where rows coincide at the end of the
        // road; normalising a zero vector would give NaN.
        for (int q = 0; q < normals.Length; q++) normals[q] = Vector3.Normalize(normals[q] + new Vector3(0, 1e-4f, 0));
        mesh.Set(pos.ToArray(), idx.ToArray(), normals, col.ToArray());
        var go = scene.Create(hump.Name, parent);
        go.Tag = "ground";
        go.AddMesh(mesh, new Material("Hump"));
        // The drawn mesh is also the collider, so what the player sees is exactly what the wheels
        // meet.
        go.AddComponent<MeshCollider>().Mesh = mesh;
    }

    /// <summary>A quad whose triangles face up (counter-clockwise seen from above).</summary>
    static void Quad(List<Vector3> pos, List<Color> col, List<int> idx, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        // Takes the corners in order around the quad and adds them as new vertices, so
        // neighbouring quads can have different colours with a hard edge between them.
        int s = pos.Count;
        pos.AddRange([a, b, c, d]);
        col.AddRange([color, color, color, color]);
        // The first triangle decides for both, so the quad should be roughly flat. If its normal
        // points down, both triangles are wound the other way round along the same a–c diagonal.
        bool up = Vector3.Cross(b - a, c - a).Y > 0;
        if (up) idx.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        else idx.AddRange([s, s + 2, s + 1, s, s + 3, s + 2]);
    }

    // ---- props ----

    /// <summary>Every placement of the layout: the solid ones as an invisible box each under one merged look.</summary>
    static void Props(Scene scene, Transform parent, Built built)
    {
        // Works in two stages: the loop creates colliders at once and collects the looks in one
        // Scenery and one WorldKit a tile, and the end of the method turns each tile into objects.
        // Shapes added to a tile after that would be missing.
        var row = built.Row;
        var layout = built.Layout;
        bool snowy = row.Biome.Snowy;
        // The look is merged per tile of the map, so that the tiles out of view (and out of the sun's reach) are culled.
        var tiles = new Dictionary<(int, int), (Scenery Scenery, WorldKit Kit)>();
        (Scenery Scenery, WorldKit Kit) TileAt(Vector3 at)
        {
            // Adding Half moves the map's corner to zero before the division. A shifted x of 130 m
            // falls into tile 2, which covers 128 to 192 m.
            var key = ((int)MathF.Floor((at.X + NumberedLevels.Half) / TileSize), (int)MathF.Floor((at.Z + NumberedLevels.Half) / TileSize));
            // A tile is made when the first piece falls into it, so empty tiles cost nothing. Its
            // seed comes from the level's seed and the tile's place, which keeps the scenery the
            // same on each load.
            if (!tiles.TryGetValue(key, out var tile))
                tiles[key] = tile = (new Scenery(row.Seed + key.Item1 * 31 + key.Item2) { Snowy = snowy, Solid = true }, new WorldKit(snowy));
            return tile;
        }
        var solids = scene.Create("Obstacles", parent).Transform;
        // A fixed seed for this level, so the hay bales drawn from it below land in the same
        // places each time.
        var rnd = new Random(row.Seed + 1);
        foreach (var p in layout.Props)
        {
            var (scenery, kit) = TileAt(p.Position);
            float yaw = p.Euler.Y;
            var turn = MathEx.FromEuler(0, yaw, 0);
            // Local offsets turn with the placement's yaw, so the pieces of an obstacle stay
            // inside its turned collider.
            Vector3 Local(float x, float y, float z) => p.Position + Vector3.Transform(new Vector3(x, y, z), turn);
            switch (p.Kind)
            {
                case Wall:
                    // For the barrier kinds, from Wall to Rail, the position is the middle of the
                    // box. A Pillar's or Landmark's position is its foot, which is why their
                    // colliders are lifted by half their height.
                    WorldKit.Solid(scene, solids, p.Name, p.Position, p.Size, yaw, "barrier");
                    break;
                case Boulder:
                {
                    WorldKit.Solid(scene, solids, p.Name, p.Position, p.Size, yaw, "barrier");
                    // Two or three boulders filling the box.
                    int stones = p.Size.X > 2.4f ? 3 : 2;
                    for (int k = 0; k < stones; k++)
                    {
                        // Spreads the stones evenly about the middle: three in a box 3 m long sit
                        // at -1, 0 and 1 m, each of size 1.35. That is more than their 1 m share,
                        // so they overlap and leave no visible gap.
                        float x = (k - (stones - 1) / 2f) * p.Size.X / stones;
                        scenery.Rock(Local(x, -0.1f, 0), MathF.Min(p.Size.X / stones * 1.35f, 2.4f));
                    }
                    break;
                }
                case Timber:
                    WorldKit.Solid(scene, solids, p.Name, p.Position, p.Size, yaw, "barrier");
                    kit.Box(p.Position, new Vector3(p.Size.X, p.Size.Y * 0.9f, p.Size.Z * 0.9f), yaw, Color.FromHex("#6B4A2F"));
                    // The pale cut ends are 6 cm thick and centred 2 cm inside the beam's end, so
                    // they stand out by 1 cm and aren't hidden in the wood.
                    kit.Box(Local(-p.Size.X / 2 + 0.02f, 0, 0), new Vector3(0.06f, p.Size.Y * 0.75f, p.Size.Z * 0.75f), yaw, Color.FromHex("#C9A66B"));
                    kit.Box(Local(p.Size.X / 2 - 0.02f, 0, 0), new Vector3(0.06f, p.Size.Y * 0.75f, p.Size.Z * 0.75f), yaw, Color.FromHex("#C9A66B"));
                    break;
                case Crates:
                {
                    WorldKit.Solid(scene, solids, p.Name, p.Position, p.Size, yaw, "barrier");
                    // As many crates of at least 1.1 m as fit, and one if none does, then
                    // stretched to fill the box: 3.5 m gives three crates of about 1.17 m.
                    int n = Math.Max(1, (int)(p.Size.X / 1.1f));
                    float w = p.Size.X / n;
                    for (int k = 0; k < n; k++)
                    {
                        float x = -p.Size.X / 2 + w * (k + 0.5f);
                        // The lower crates fill the bottom half of the box; every second one
                        // carries another in the top half. The small turns make the stack look
                        // placed by hand, while the collider stays straight.
                        kit.Box(Local(x, -p.Size.Y / 4, 0), new Vector3(w * 0.95f, p.Size.Y / 2, p.Size.Z * 0.9f), yaw + (k % 2) * 4, Color.FromHex("#C08A4B"));
                        if (k % 2 == 0) kit.Box(Local(x, p.Size.Y / 4, 0), new Vector3(w * 0.9f, p.Size.Y / 2, p.Size.Z * 0.8f), yaw - 6, Color.FromHex("#A8743C"));
                    }
                    break;
                }
                case Tyres:
                {
                    WorldKit.Solid(scene, solids, p.Name, p.Position, p.Size, yaw, "barrier");
                    // Counts stacks as the crates are counted, with 0.75 m a stack. Each has three
                    // tyres, 0.15, 0.45 and 0.75 m above the box's bottom, and every second stack
                    // has a red one on top.
                    int n = Math.Max(1, (int)(p.Size.X / 0.75f));
                    float w = p.Size.X / n;
                    for (int k = 0; k < n; k++)
                        for (int t = 0; t < 3; t++)
                            kit.Tyre(Local(-p.Size.X / 2 + w * (k + 0.5f), -p.Size.Y / 2 + 0.15f + t * 0.3f, 0), w * 0.5f,
                                t == 2 && k % 2 == 0 ? CourseKit.Red : null);
                    break;
                }
                case Rail:
                {
                    WorldKit.Solid(scene, solids, p.Name, p.Position, p.Size, yaw, "barrier");
                    int stripes = 2;
                    // Splits the rail along its Z length into one red and one white half.
                    for (int k = 0; k < stripes; k++)
                        kit.Box(Local(0, 0, -p.Size.Z / 2 + p.Size.Z * (k + 0.5f) / stripes), new Vector3(p.Size.X, p.Size.Y, p.Size.Z / stripes), yaw,
                            k % 2 == 0 ? CourseKit.Red : Color.White);
                    break;
                }
                // For plants and loose rocks Size.X is a scale and not a width in metres: at 1 the
                // pine is given 6 + 5 = 11, the round tree 7.5 and the rock 3.
                case Pine: scenery.Pine(p.Position, 6 + 5 * p.Size.X); break;
                case Tree: scenery.RoundTree(p.Position, 4.5f + 3 * p.Size.X); break;
                case Rock: scenery.Rock(p.Position + new Vector3(0, 0.3f * p.Size.X, 0), 1.2f + 1.8f * p.Size.X); break;
                case Bush:
                {
                    // Picks the leaf colour by the biome's name, after snow. The strings must
                    // match the biome table exactly; a renamed biome would silently fall through
                    // to plain green.
                    var leaf = snowy ? Color.FromHex("#D5DEE3") : row.Biome.Name == "Desert" || row.Biome.Name == "Red canyon"
                        ? Color.FromHex("#8A8F4E") : row.Biome.Name == "Autumn hills" ? Color.FromHex("#C0672E") : Color.FromHex("#4C7A34");
                    for (int k = 0; k < 3; k++)
                        kit.Box(Local((k - 1) * 0.5f * p.Size.X, 0.35f * p.Size.X, (k % 2) * 0.3f), new Vector3(0.9f * p.Size.X, 0.7f * p.Size.X, 0.9f * p.Size.X),
                            yaw + k * 30, Color.Lerp(leaf, Color.White, k * 0.06f));
                    break;
                }
                case Cactus:
                {
                    var green = Color.FromHex("#4F7D3A");
                    // A scale of 1 gives a trunk of 3.8 m. The arm starts at 0.4 of that height,
                    // 1.52 m, and the small box just above joins it to the trunk.
                    float h = 2.2f + 1.6f * p.Size.X;
                    kit.Cylinder(p.Position, 0.32f, h, green);
                    kit.Cylinder(Local(0.55f, h * 0.4f, 0), 0.2f, h * 0.35f, green);
                    kit.Box(Local(0.3f, h * 0.42f, 0), new Vector3(0.6f, 0.3f, 0.3f), yaw, green);
                    break;
                }
                case Hay: kit.HayBale(p.Position, yaw); break;
                case Shed: kit.Shed(p.Position, yaw, p.Size.X, p.Size.Z, p.Size.Y, Color.FromHex("#A33B32"), Color.FromHex("#5C6770")); break;
                case Post: kit.Post(p.Position, 1.2f, CourseKit.Orange); break;
                case Pillar:
                {
                    // A stack of weathered blocks, narrowing upwards.
                    var stone = snowy ? Color.FromHex("#9AA3AA") : row.Biome.Bank;
                    // Taller pillars get more blocks: 10 m gives 3 + 2 = 5 blocks of 2 m each.
                    int blocks = 3 + (int)(p.Size.Y / 4);
                    float y = 0;
                    for (int k = 0; k < blocks; k++)
                    {
                        // Every block is narrower than the one below; with five blocks the top one
                        // keeps 1 - 0.35 * 4 / 5 = 0.72 of the width.
                        float hgt = p.Size.Y / blocks, shrink = 1 - 0.35f * k / blocks;
                        // The sideways wobble and the twist depend only on k, so they repeat on
                        // each load. The extra 2% of height closes the seams between blocks.
                        kit.Box(p.Position + new Vector3(0.2f * MathF.Sin(k * 1.7f), y + hgt / 2, 0.2f * MathF.Cos(k * 2.3f)),
                            new Vector3(p.Size.X * shrink, hgt * 1.02f, p.Size.Z * shrink), yaw + k * 11, Color.Lerp(stone, Color.White, (k % 3) * 0.06f));
                        y += hgt;
                    }
                    // One upright box with the full base size, so near the top it reaches a little
                    // further than the narrowed stone.
                    WorldKit.Solid(scene, solids, p.Name, p.Position + new Vector3(0, p.Size.Y / 2, 0), new Vector3(p.Size.X, p.Size.Y, p.Size.Z), yaw);
                    break;
                }
                case Fence:
                    // Passes the layout's height lookup along, as a fence's line can cross uneven
                    // ground.
                    scenery.Fence(p.Position, p.Size, layout.GroundHeight);
                    break;
                case Landmark:
                    NumberedLandmarks.Build(scene, solids, kit, p, row, snowy);
                    break;
                // Listed without work because WaterSheets joins all the water placements into one
                // mesh; a river can't be made from one placement at a time.
                case Water:
                    break;
            }
        }
        // Farm biomes: hay bales in the fields beside the sheds.
        if (row.Biome.Farm)
            foreach (var shed in layout.Props.Where(p => p.Kind == Shed))
                for (int k = 0; k < 5; k++)
                {
                    // Lies 8 to 18 m along world X from the shed and up to 6 m to either side in
                    // Z. These are world axes, so the shed's own turn doesn't matter.
                    var at = shed.Position + new Vector3(8 + rnd.NextSingle() * 10, 0, rnd.NextSingle() * 12 - 6);
                    // The tile is looked up again from the bale's own place, since it may lie in
                    // another tile than the shed, and its height is taken from the ground there.
                    TileAt(at).Kit.HayBale(layout.OnGround(at.X, at.Z), rnd.NextSingle() * 180);
                }
        // Sorted by tile so that the objects are created in a fixed order and not in the
        // dictionary's.
        foreach (var ((i, j), tile) in tiles.OrderBy(t => t.Key))
        {
            string name = string.Create(CultureInfo.InvariantCulture, $"{i}_{j}");
            tile.Scenery.Build(scene, "Scenery_" + name, parent);
            tile.Kit.Build(scene, "Pieces_" + name, parent);
        }
    }

    // ---- start and finish ----

    static void Lines(Scene scene, Transform parent, Built built)
    {
        var row = built.Row;
        var layout = built.Layout;
        var props = new CourseKit.Props();
        var startAt = layout.Points[StartLinePoint];
        var finishAt = layout.Points[FinishLinePoint];
        float width = row.Width;

        // The triggers are separate from the paint and the gantries, which have no part in
        // detecting the car.
        Line<StartDedect>(scene, parent, StartLine, startAt, width);
        Line<FinishDedect>(scene, parent, FinishLine, finishAt, width);

        // The start: a white line and a green gantry over the road.
        props.Paint(startAt.Position + new Vector3(0, 0.08f, 0), startAt.Heading, new Vector2(width, 0.6f), Color.White);
        var (post, banner) = StartColours(row.Shape);
        Gantry(props, startAt, width, post, banner, false);
        // The finish: a chequered band on the road and a chequered arch.
        int squares = (int)(width / 0.75f);
        for (int k = 0; k < squares; k++)
            for (int r = 0; r < 2; r++)
            {
                // Places the square's middle across the road, with the two rows 0.375 m before and
                // behind the line, so the band is 1.5 m deep with the finish in its centre.
                var local = new Vector3(-width / 2 + width * (k + 0.5f) / squares, 0.09f, (r - 0.5f) * 0.75f);
                var at = finishAt.Position + Vector3.Transform(local, MathEx.FromEuler(0, finishAt.Heading, 0));
                // The sum of column and row alternates in both directions, which makes the
                // chequer.
                props.Paint(at, finishAt.Heading, new Vector2(width / squares, 0.75f), (k + r) % 2 == 0 ? CourseKit.Ink : Color.White);
            }
        Gantry(props, finishAt, width, CourseKit.Ink, Color.White, true);
        props.Build(scene, "LineProps", parent);
    }

    /// <summary>The start gantry's post and banner colours, one pair a shape, so that the starts read apart.</summary>
    static (Color Post, Color Banner) StartColours(Shape shape) => shape switch
    {
        Shape.Ridge => (CourseKit.Ink, Color.FromHex("#2FA84F")),
        Shape.Lakeshore => (Color.FromHex("#F4F4F4"), Color.FromHex("#1F6FB2")),
        Shape.Switchbacks => (Color.FromHex("#5A4632"), Color.FromHex("#E2A43B")),
        Shape.Forest => (Color.FromHex("#6B4A2F"), Color.FromHex("#3E7D3A")),
        Shape.Canyon => (Color.FromHex("#7A3A22"), Color.FromHex("#F2D16B")),
        Shape.Plateau => (Color.FromHex("#8E867A"), Color.FromHex("#D8572A")),
        Shape.RiverFord => (Color.FromHex("#3B4450"), Color.FromHex("#2AA6A1")),
        _ => (Color.FromHex("#A33B32"), Color.FromHex("#F4F4F4")),
    };

    /// <summary>The level's water: each lake an oval sheet, the river a ribbon along its points, both a little see-through.</summary>
    static void WaterSheets(Scene scene, Transform parent, Built built)
    {
        // Lakes and river share one mesh and one material. Each is told apart by its Variant, and
        // a water placement with any other variant is not drawn.
        var water = built.Layout.Props.Where(p => p.Kind == Water).ToList();
        if (water.Count == 0) return;
        var material = new Material("NumberedWater", built.Row.Biome.Snowy ? new Color(0.55f, 0.68f, 0.78f, 0.8f) : new Color(0.22f, 0.45f, 0.62f, 0.78f)) { Transparent = true };
        var pos = new List<Vector3>();
        var idx = new List<int>();
        foreach (var lake in water.Where(p => p.Variant == "lake"))
        {
            var turn = MathEx.FromEuler(0, lake.Euler.Y, 0);
            // The lake is a fan: its centre is stored first, then the 48 rim points follow
            // directly, so rim point k has the index centre + 1 + k.
            int centre = pos.Count;
            pos.Add(lake.Position);
            const int rim = 48;
            for (int k = 0; k < rim; k++)
            {
                float a = k * MathF.Tau / rim;
                // Size.X and Size.Z are the oval's full diameters, hence the halves.
                pos.Add(lake.Position + Vector3.Transform(new Vector3(MathF.Cos(a) * lake.Size.X / 2, 0, MathF.Sin(a) * lake.Size.Z / 2), turn));
            }
            // The remainder closes the ring: the last triangle joins rim point 47 to rim point 0.
            for (int k = 0; k < rim; k++) Up(centre, centre + 1 + k, centre + 1 + (k + 1) % rim);
        }
        // The river's points are joined in the order of their names, compared character by
        // character. Numbers in the names need leading zeros, or "10" would come before "2" and
        // the ribbon would fold back.
        var river = water.Where(p => p.Variant == "river").OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
        for (int k = 0; k + 1 < river.Count; k++)
        {
            Vector3 Side(int i)
            {
                // Takes the direction from the point before to the point after, and at the ends
                // from the one neighbour there is. Adjacent strips thus use the same side vector
                // and join cleanly. The two points must differ in plan, or the normalising below
                // fails.
                var d = river[Math.Min(i + 1, river.Count - 1)].Position - river[Math.Max(i - 1, 0)].Position;
                // A quarter turn of the flow direction in the ground plane; it has no height part,
                // so the surface is level from bank to bank.
                var n = Vector3.Normalize(new Vector3(-d.Z, 0, d.X));
                return n * river[i].Size.X / 2;
            }
            int s = pos.Count;
            pos.AddRange([river[k].Position - Side(k), river[k].Position + Side(k), river[k + 1].Position + Side(k + 1), river[k + 1].Position - Side(k + 1)]);
            Up(s, s + 1, s + 2);
            Up(s, s + 2, s + 3);
        }
        var mesh = new Mesh { Name = "Water" };
        mesh.Set(pos.ToArray(), idx.ToArray(), Enumerable.Repeat(Vector3.UnitY, pos.Count).ToArray());
        var go = scene.Create("Water", parent);
        go.Layer = Layers.Water;
        go.AddMesh(mesh, material);
        go.GetComponent<MeshRenderer>()!.CastShadows = false;

        // A triangle facing up, whichever way round its corners come.
        void Up(int a, int b, int c)
        {
            // Tests the height part of the triangle's normal and swaps two corners when it points
            // down. The lake and the river can therefore list their corners in either sense.
            if (Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]).Y > 0) idx.AddRange([a, b, c]);
            else idx.AddRange([a, c, b]);
        }
    }

    static void Line<T>(Scene scene, Transform parent, string name, LayoutPoint at, float width) where T : LineDetector, new()
    {
        // T is the detector component that reacts to the trigger, so start and finish share this
        // one shape and differ only in that component and the name.
        var go = scene.Create(name, parent);
        go.Transform.Position = at.Position;
        go.Transform.EulerAngles = new Vector3(0, at.Heading, 0);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Reaches 1 m past each side of the road, so that a car on the verge still crosses it, and
        // 1.5 m before and behind the line.
        box.Size = new Vector3(width + 2, 5, 3);
        // Lifts the 5 m high box by half, so that it starts at the ground.
        box.Center = new Vector3(0, 2.5f, 0);
        go.AddComponent<T>();
    }

    /// <summary>Two posts beside the road and a banner over it; a finish arch is chequered all over and taller.</summary>
    static void Gantry(CourseKit.Props props, LayoutPoint at, float width, Color post, Color banner, bool finish)
    {
        var turn = MathEx.FromEuler(0, at.Heading, 0);
        Vector3 Local(float x, float y, float z) => at.Position + Vector3.Transform(new Vector3(x, y, z), turn);
        // Posts stand 1.3 m outside the road's edge: for a width of 8 m they are 5.3 m from the
        // middle. Both values also set the banner's length and height below.
        float half = width / 2 + 1.3f, top = finish ? 6.5f : 5.2f;
        foreach (float side in new[] { -1f, 1f })
        {
            for (int k = 0; k < 6; k++)
            {
                var c = finish ? (k % 2 == 0 ? CourseKit.Ink : Color.White) : (k % 2 == 0 ? post : CourseKit.Orange);
                // Each post is six blocks of a sixth of its height, centred at (k + 0.5) sixths,
                // so they fill it exactly from the ground to the top.
                props.Box(Local(side * half, top * (k + 0.5f) / 6, 0), turn, new Vector3(0.55f, top / 6, 0.55f), c);
            }
        }
        if (finish)
        {
            // At least eight squares, so that a narrow road still shows a pattern. For 8 m of road
            // the 10.6 m span gives 13 squares of about 0.82 m; the three rows hang down to 4.55 m
            // above the road.
            int squares = Math.Max(8, (int)(half * 2 / 0.8f));
            float sq = half * 2 / squares;
            for (int k = 0; k < squares; k++)
                for (int r = 0; r < 3; r++)
                    props.Box(Local(-half + sq * (k + 0.5f), top - 0.45f - r * 0.6f, 0), turn, new Vector3(sq, 0.6f, 0.25f),
                        (k + r) % 2 == 0 ? CourseKit.Ink : Color.White);
            props.Box(Local(0, top + 0.1f, 0), turn, new Vector3(half * 2 + 0.6f, 0.2f, 0.35f), CourseKit.Gold);
            // One flag stands on each post, the two turned opposite ways.
            props.Flag(Local(-half, top, 0), at.Heading + 90, CourseKit.Gold, 2.2f);
            props.Flag(Local(half, top, 0), at.Heading - 90, CourseKit.Gold, 2.2f);
        }
        else
        {
            props.Box(Local(0, top - 0.6f, 0), turn, new Vector3(half * 2, 1.1f, 0.2f), banner);
            // The white strip lies just in front of the banner's face at z = -0.1, so the two
            // surfaces don't fall together. The banner's lower edge is 4.05 m above the road.
            props.Box(Local(0, top - 0.6f, -0.12f), turn, new Vector3(half * 1.2f, 0.25f, 0.05f), Color.White);
        }
    }

    // ---- panels ----

    static void SuccessPanel(Transform panels, GUILevelManager manager, Scene scene)
    {
        var go = UiKit.Fill(panels, "panelSuccess");
        // Below the 290 of the fully-completed panel, so that one is drawn over this when both are
        // shown.
        UiRect.Of(go).Depth = 280;
        UiKit.Sprite(go, "white", UiKit.Palette.Shade);
        go.AddComponent<UiHitArea>();
        var panel = UiKit.Panel(go.Transform, "panelSuccessCard", Vector2.Zero, new Vector2(620, 590), UiAnchor.Center).Transform;
        UiKit.Title(panel, "SuccessTitle", "", new Vector2(0, 62), 50, UiAnchor.Top).Keyed(NumberedLevelTexts.Complete);
        (string Key, string Name, Color Color)[] lines =
        [
            (NumberedLevelTexts.Bonus, GUILevelManager.SuccessPointName, UiKit.Palette.Gold),
            (NumberedLevelTexts.Penalty, "damageLB", UiKit.Palette.Danger),
            (NumberedLevelTexts.Total, "totalPoint", UiKit.Palette.Success),
        ];
        // Holds the figures in the order of the table above: 0 bonus, 1 damage, 2 total. The
        // manager gets references to the last two, while the bonus label carries a name the
        // manager defines; reordering the table breaks the indices used below.
        var values = new UiLabel[lines.Length];
        for (int k = 0; k < lines.Length; k++)
        {
            float y = 190 + k * 54;
            UiKit.Label(panel, lines[k].Name + "Caption", "", new Vector2(-110, y), new Vector2(320, 40), 26, align: TextAlign.Left,
                color: UiKit.Palette.TextMuted, anchor: UiAnchor.Top).Keyed(lines[k].Key);
            values[k] = UiKit.Label(panel, lines[k].Name, "0", new Vector2(170, y), new Vector2(200, 44), 32, "bold", TextAlign.Right,
                lines[k].Color, UiAnchor.Top);
        }
        // Sits at the height of the total's row, 190 + 2 * 54 = 298, to the right of the figure,
        // whose box ends at x = 270. Moving the rows means moving the coin.
        var coin = UiKit.Node(panel, "totalPointCoin", new Vector2(292, 298), new Vector2(30, 30), UiAnchor.Top);
        UiKit.Sprite(coin, "coin", UiKit.Palette.Gold).PreserveAspect = true;
        manager.damageLB = values[1];
        manager.totalPoint = values[2];
        // Registers the two figures under their roles, so that their colours can follow the
        // player's display settings.
        HudColorKit.Widget(values[1], HudRole.Danger, 30);
        HudColorKit.Widget(values[2], HudRole.Success, 30);
        // The sum in words under the figures: why a run with heavy damage ends with a total below zero.
        var summary = UiKit.Label(panel, "summaryLB", "", new Vector2(0, 350), new Vector2(560, 56), 19, align: TextAlign.Center,
            color: UiKit.Palette.TextMuted, anchor: UiAnchor.Top);
        summary.Wrap = true;
        manager.summaryLB = summary;

        // The double-coins offer between the sums and the buttons; the level manager shows it on the listed levels.
        // The offer's player sits on the manager's object, which is active from the start: it starts the network early.
        var play = manager.GameObject.AddComponent<LevelVideoOffer>();
        play.manager = manager;
        play.testMode = AdKit.UsesTestIds(scene.Runtime.App.Settings);
        var video = UiKit.PrimaryButton(panel, "videoAd", "", new Vector2(0, 420), new Vector2(420, 62), play.Play, UiAnchor.Top).Keyed(NumberedLevelTexts.Double);
        AddIcon(video, "play");
        // Hidden from the start; the manager holds the reference with which it can show the offer.
        video.GameObject.SetActive(false);
        manager.videoAd = video.GameObject;

        UiKit.SecondaryButton(panel, "Click_Main", "", new Vector2(-200, -60), new Vector2(170, 68), manager.Click_Main, UiAnchor.Bottom).Keyed(NumberedLevelTexts.Hub);
        UiKit.SecondaryButton(panel, "Click_Restart", "", new Vector2(-15, -60), new Vector2(170, 68), manager.Click_Restart, UiAnchor.Bottom).Keyed(NumberedLevelTexts.Restart);
        // Marked as first, so keys and gamepad start on going to the next level.
        UiKit.PrimaryButton(panel, "Click_Next", "", new Vector2(190, -60), new Vector2(190, 68), manager.Click_Next, UiAnchor.Bottom).Keyed(NumberedLevelTexts.Next).First();
        ReplayKit.ResultButtons(go, manager.Click_Restart);
        // Switched off only after everything is built, then given to the manager, which shows it.
        go.SetActive(false);
        manager.panelSuccess = go;
    }

    static void AddIcon(UiButton button, string icon)
    {
        // Takes the button's name for the icon's, so names stay distinct when several buttons have
        // one.
        var node = UiKit.Node(button.Transform, button.GameObject.Name + "Icon", new Vector2(34, 0), new Vector2(28, 28), UiAnchor.Left);
        UiKit.Sprite(node, icon, Color.White).PreserveAspect = true;
    }

    static void FullyCompletedPanel(Transform panels, GUILevelManager manager)
    {
        var go = UiKit.Fill(panels, "FullyCompleted");
        UiRect.Of(go).Depth = 290;
        UiKit.Sprite(go, "white", UiKit.Palette.Shade);
        go.AddComponent<UiHitArea>();
        var panel = UiKit.Panel(go.Transform, "FullyCompletedCard", Vector2.Zero, new Vector2(640, 420), UiAnchor.Center).Transform;
        for (int k = 0; k < 5; k++)
        {
            // The stars are 60 px apart, from -120 to 120, in a shallow arc. Y grows downwards
            // here, so the offsets of 0, 5, 10, 5 and 0 px put the middle star highest, at 48.
            var star = UiKit.Node(panel, "Trophy_" + (k + 1).ToString(CultureInfo.InvariantCulture), new Vector2((k - 2) * 60, 58 - (k == 2 ? 10 : k % 2 == 1 ? 5 : 0)), new Vector2(48, 48), UiAnchor.Top);
            UiKit.Sprite(star, "star", UiKit.Palette.Gold).PreserveAspect = true;
        }
        UiKit.Title(panel, "FullyCompletedTitle", "", new Vector2(0, 140), 46, UiAnchor.Top).Keyed(NumberedLevelTexts.AllDone);
        var text = UiKit.Label(panel, "FullyCompletedText", "", new Vector2(0, 220), new Vector2(540, 80), 24, color: UiKit.Palette.TextMuted,
            anchor: UiAnchor.Top).Keyed(NumberedLevelTexts.AllDoneText);
        text.Wrap = true;
        // There is no next level to offer on this panel, so the way back to the hub is where the
        // keys start.
        UiKit.PrimaryButton(panel, "Click_Main", "", new Vector2(0, -64), new Vector2(300, 72), manager.Click_Main, UiAnchor.Bottom).Keyed(NumberedLevelTexts.Hub).First();
        ReplayKit.ResultButtons(go, manager.Click_Restart);
        go.SetActive(false);
        manager.FullyCompleted = go;
    }
}

