/*
 * Turns a scene name into a playable course: Register ties one Build method to each name, and
 * Build recovers the map index from the scene's own name. Build then works in stages, passing a
 * single RacecourseLayout to the ground, track and scenery helpers so that they agree on path,
 * heights and clearances. The helpers first collect shapes in kits, split by stretch of track or
 * by map square, and only at their end turn them into scene objects. The mode component is created
 * before the garage rig and result panel because their buttons call its methods, and its
 * references are filled in last.
 */
using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Garage;
using Backcountry.Game.Missions;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// The four racecourse maps, one builder for all: the map's ground and sky from <see cref="Racecourses"/>, the track
/// dressed with kerbs, posts, banners and distance boards, the start gantry "StartDedect", the finish arch
/// "FinishDedect" with a grandstand, the autopilot's waypoints "RaceWP_01" …, the look's trees and rocks, the shared
/// garage-flow furniture, the vehicle chosen in the hub, the heads-up display and the result panel, and the
/// <see cref="RacecourseMode"/> that times and scores the run.
/// </summary>
public static class RacecourseScene
{
    public const string ModeObject = "RacecourseMode";
    public const string WaypointPrefix = "RaceWP_";

    /// <summary>The scene names this builder makes.</summary>
    public static IEnumerable<string> Names => Racecourses.All.Select(r => r.Scene);

    /// <summary>
    /// Each name shares the same Build delegate, so nothing about the map is captured here; the
    /// scene's name is what selects the course later.
    /// </summary>
    public static void Register(SceneManager scenes)
    {
        foreach (var name in Names) scenes.Register(name, Build);
    }

    /// <summary>The waypoint object names of map <paramref name="index"/>, in driving order (the finish arch after them).</summary>
    public static string[] WaypointNames(int index) =>
        [.. Enumerable.Range(1, Racecourses.Layout(index).Waypoints.Length).Select(WaypointName)];

    /// <summary>
    /// Numbers are padded to at least two digits whatever the machine's culture: 1 gives
    /// "RaceWP_01", 12 gives "RaceWP_12". Build and WaypointNames both go through this method, so
    /// created and looked-up names stay the same.
    /// </summary>
    public static string WaypointName(int k) => WaypointPrefix + k.ToString("00", CultureInfo.InvariantCulture);

    public static void Build(Scene scene)
    {
        // A negative index, as for a name that is not in the list, becomes 0, so the first course
        // is built instead of failing.
        int index = Math.Max(0, Racecourses.IndexOf(scene.Name));
        var layout = Racecourses.Layout(index);
        var info = layout.Info;
        DatabaseTemplate.EnsureDatabase(scene.Runtime);
        Sky(scene, info.Look);

        // The collider chunks are kept because their Follow target can only be set once the rig's
        // create point exists, further down.
        var ground = Terrain(scene, layout, index);
        var world = scene.Create("Course").Transform;
        Track(scene, world, layout);
        var start = RaceKit.StartGantry(scene, world, layout.PathPoint(layout.StartIndex), layout.Heading(layout.StartIndex), info.Width,
            Accent(info.Look));
        var finish = RaceKit.FinishArch(scene, world, layout.PathPoint(layout.FinishIndex), layout.Heading(layout.FinishIndex), info.Width);
        var waypoints = scene.Create("Waypoints", world);
        // Waypoints holds indices into the path, not positions. Object names count from 1 while
        // the array counts from 0, which is the same numbering WaypointNames produces.
        for (int k = 0; k < layout.Waypoints.Length; k++)
            scene.Create(WaypointName(k + 1), waypoints.Transform).Transform.Position = layout.PathPoint(layout.Waypoints[k], 0.5f);
        Scenery(scene, world, layout);

        // The mode first, so the furniture's buttons can be bound to it.
        var modeGo = scene.Create(ModeObject);
        var mode = modeGo.AddComponent<RacecourseMode>();
        // The vehicle starts at path point 1, raised by 0.7, and the heading given to the rig is
        // taken at that same point so position and direction match.
        var spawn = layout.PathPoint(1, 0.7f);
        var rig = GarageLevelKit.Build(scene, "", spawn, layout.Heading(1), new GarageLevelActions
        {
            Pause = mode.ClickPause, Continue = mode.ClickContunie, Restart = mode.ClickRestart, Main = mode.ClickMain,
        });
        rig.Title.Keyed(info.TitleKey);
        // Left-aligned beside the pause button: the rect starts where the button ends.
        var titleRect = Engine.UI.UiRect.Of(rig.Title.GameObject);
        titleRect.Position = new Vector2(300, 48);
        titleRect.Size = new Vector2(380, 48);
        // The offset of 3 up and 8 along Z is turned by the start heading, so the camera keeps its
        // place relative to the vehicle on each map. A heading of 90 degrees turns (0, 3, 8) into
        // (8, 3, 0).
        rig.CamKit.Transform.Position = spawn + Vector3.Transform(new Vector3(0, 3, 8),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, layout.Heading(1) * MathEx.Deg2Rad));

        var loader = scene.Create("LandSpace_CarLoader").AddComponent<LandSpace_CarLoader>();
        loader.CreatePoint = rig.CreatePoint;
        loader.camkit = rig.CamKit;
        // The ground needs something to follow before a vehicle exists, so it begins with the
        // create point; the same chunks are also handed to GroundFollowsSpawned.
        ground.Follow = rig.CreatePoint.Transform;
        scene.Create("GroundFollowsSpawned").AddComponent<GroundFollowsSpawned>().Ground = ground;

        var (time, _) = RaceKit.TimeReadout(rig.Hud);
        var bands = RaceKit.BandsPanel(rig.Hud);
        // The title key is the one used for the rig's title, and the buttons take the mode's
        // methods directly, which is why the mode must already exist here.
        var result = RaceKit.ResultPanel(rig.Panels, info.TitleKey, mode.SendScore, mode.ClickRestart, mode.ClickMain);
        SceneLoaderKit.Build(scene, rig.Panels);

        // These fields are still unset while AddComponent runs, so the mode cannot rely on them at
        // its creation. The bands, limits and bonuses are paired by position, and each list needs
        // at least three entries or the indexing throws.
        mode.pausePanel = rig.panelPause;
        mode.controlPanel = rig.panelControls;
        mode.buttonsPanel = rig.panelButtons;
        mode.successPanel = result.Panel;
        mode.timeLB = time;
        mode.successTimeLB = result.Time;
        mode.damageLB = result.Damage;
        mode.bonusLB = result.Bonus;
        mode.totalLB = result.Total;
        mode.sendScoreLB = result.SendScore;
        (mode.limitLb01, mode.limitLb02, mode.limitLb03) = (bands[0], bands[1], bands[2]);
        (mode.limit_01, mode.limit_02, mode.limit_03) = (info.Limits[0], info.Limits[1], info.Limits[2]);
        (mode.bonus_01, mode.bonus_02, mode.bonus_03) = (info.Bonuses[0], info.Bonuses[1], info.Bonuses[2]);
        mode.scoreType = info.Score;
        _ = start;
        _ = finish;
    }

    // ---- sky and ground ----

    static void Sky(Scene scene, RaceLook look)
    {
        // Each case sets fog, ambient light and sun. ShadowStrength is set only for AutumnDusk and
        // FernGully; the other looks keep the value the environment already has.
        var env = scene.Environment;
        switch (look)
        {
            case RaceLook.PineForest:
                env.FogColor = Color.FromHex("#BFD8E8");
                env.FogStart = 90; env.FogEnd = 420;
                env.AmbientSkyColor = new Color(0.46f, 0.52f, 0.56f);
                env.SunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.25f));
                env.SunColor = new Color(1f, 0.96f, 0.88f);
                break;
            case RaceLook.AutumnDusk:
                env.FogColor = Color.FromHex("#E9A47E");
                env.FogStart = 70; env.FogEnd = 380;
                env.AmbientSkyColor = new Color(0.45f, 0.38f, 0.52f);
                // The low Y part makes a flat evening light: 0.32 down against about 0.92 across
                // is a slope of roughly 19 degrees, where the pine map's is about 67.
                env.SunDirection = Vector3.Normalize(new Vector3(-0.85f, -0.32f, 0.35f));
                env.SunColor = new Color(1f, 0.7f, 0.45f);
                env.ShadowStrength = 0.55f;
                break;
            case RaceLook.FernGully:
                env.FogColor = Color.FromHex("#A9BDB4");
                env.FogStart = 40; env.FogEnd = 300;
                env.AmbientSkyColor = new Color(0.42f, 0.5f, 0.46f);
                env.SunDirection = Vector3.Normalize(new Vector3(0.2f, -1f, -0.35f));
                env.SunColor = new Color(0.98f, 0.95f, 0.86f);
                env.ShadowStrength = 0.45f;
                break;
            // AlpineSnow lands here, as would a look added without a case of its own. Accent and
            // the kerb colours fall back in the same way.
            default:
                env.FogColor = Color.FromHex("#DCE7F2");
                env.FogStart = 110; env.FogEnd = 460;
                env.AmbientSkyColor = new Color(0.55f, 0.6f, 0.7f);
                env.SunDirection = Vector3.Normalize(new Vector3(0.4f, -0.8f, -0.45f));
                env.SunColor = new Color(1f, 0.98f, 0.95f);
                break;
        }
    }

    /// <summary>The banner and gantry colour of a look.</summary>
    static Color Accent(RaceLook look) => look switch
    {
        RaceLook.PineForest => Color.FromHex("#E8542F"),
        RaceLook.AutumnDusk => Color.FromHex("#6A4C93"),
        RaceLook.FernGully => Color.FromHex("#1F8A70"),
        _ => Color.FromHex("#1F5FBF"),
    };

    static TerrainColliderChunks Terrain(Scene scene, RacecourseLayout layout, int index)
    {
        var terrain = scene.Create("Terrain");
        terrain.Tag = "ground";
        terrain.Layer = Layers.Terrain;
        terrain.Transform.Position = layout.Origin;
        // The render mesh step depends on the quality setting, while the collider below is made
        // from the map without it. Reading Value draws the colour texture on first use and reuses
        // it afterwards. ColorMaps covers indices 0 to 3, so a further course needs another entry
        // there.
        TerrainRenderers.Create(terrain.Transform, layout.Map, new Material("RaceGround"), MeshBuilder.TerrainStepFor(scene.Runtime.Quality), 20,
            colorMap: ColorMaps[index].Value);
        var chunks = TerrainColliderChunks.Create(terrain, layout.Map);
        // Walls round the map's rim.
        float half = Racecourses.Half - 4;
        (Vector3 c, Vector3 s)[] walls =
        [
            (new(0, 30, -half), new(Racecourses.Size, 80, 2)), (new(0, 30, half), new(Racecourses.Size, 80, 2)),
            (new(-half, 30, 0), new(2, 80, Racecourses.Size)), (new(half, 30, 0), new(2, 80, Racecourses.Size)),
        ];
        // Each wall is 80 high around a centre at 30, so it reaches from -10 to 70. The walls
        // stand 4 inside the half-size but run the full Size, so they cross at the corners and
        // leave no gap.
        for (int k = 0; k < walls.Length; k++)
            WorldKit.Solid(scene, terrain.Transform, "Boundary_" + k.ToString(CultureInfo.InvariantCulture), walls[k].c, walls[k].s, 0);
        return chunks;
    }

    /// <summary>Each map's ground colours, drawn once per process (the maps never change).</summary>
    [ImmutableCache]
    static readonly Lazy<Texture>[] ColorMaps =
        [.. Enumerable.Range(0, 4).Select(k => new Lazy<Texture>(() => TerrainColorMap.Build(Racecourses.Layout(k).Map, 4, "Racecourse colours " + k),
            LazyThreadSafetyMode.ExecutionAndPublication))];

    // ---- the track's dressing ----

    /// <summary>Kerbs along both edges, posts, banners facing the drivers, distance boards every 100 m to go, flags and a grandstand.</summary>
    static void Track(Scene scene, Transform parent, RacecourseLayout layout)
    {
        var info = layout.Info;
        var look = info.Look;
        // Offsets from the centre line are written as half plus a margin, so the dressing moves
        // outwards with a wider track.
        float half = info.Width / 2;
        (Color a, Color b) kerb = look switch
        {
            RaceLook.PineForest => (Color.FromHex("#D62828"), Color.White),
            RaceLook.AutumnDusk => (Color.FromHex("#F2C230"), CourseKit.Ink),
            RaceLook.FernGully => (Color.FromHex("#F28C28"), Color.White),
            _ => (Color.FromHex("#1F5FBF"), Color.FromHex("#F28C28")),
        };
        var accent = Accent(look);
        // The course's seed makes the random part of the dressing, used by the grandstand, repeat
        // on each build.
        var rnd = new Random(info.Seed);
        // The dressing in pieces of about 60 m along the track, so the parts out of view are culled and the shadow pass
        // draws only the pieces near the vehicle. The kerbs lie flat and cast no shadow.
        int pieces = Math.Max(1, (int)(layout.Path.Length * Racecourses.Step / 60));
        // Three sets of builders share the same piece numbers. Kerbs have their own so that
        // shadows can be switched off on their renderers without touching the posts, boards and
        // buildings.
        var kits = new WorldKit[pieces];
        var kerbs = new WorldKit[pieces];
        var props = new CourseKit.Props[pieces];
        for (int k = 0; k < pieces; k++) { kits[k] = new WorldKit(look == RaceLook.AlpineSnow); kerbs[k] = new WorldKit(); props[k] = new CourseKit.Props(); }
        // Maps a path index to its piece in proportion. With 500 points and 10 pieces, point 49
        // falls in piece 0, point 50 in piece 1 and point 499 in piece 9. Multiplying before
        // dividing matters, as the integer division would otherwise give 0.
        int Piece(int i) => Math.Clamp(i * pieces / layout.Path.Length, 0, pieces - 1);

        // Converts 2.5 m into a whole number of path points. Step must not exceed 2.5, since a
        // result of 0 would keep the loop below from advancing.
        int kerbEvery = (int)(2.5f / Racecourses.Step);
        // The bound keeps the far end of each kerb inside the path, so a remainder shorter than
        // one kerb is left bare.
        for (int i = 0; i + kerbEvery < layout.Path.Length; i += kerbEvery)
        {
            var kit = kerbs[Piece(i)];
            var dir = layout.Direction(i);
            // Path points are ground-plane pairs whose Y is world Z. Swapping the parts and
            // negating one gives the perpendicular: a direction of (0, -1) has its side at (1, 0).
            var side = new Vector2(-dir.Y, dir.X);
            float yaw = layout.Heading(i);
            var a = layout.Path[i];
            var b = layout.Path[i + kerbEvery];
            var mid = (a + b) / 2;
            float y = (layout.PathHeight[i] + layout.PathHeight[i + kerbEvery]) / 2;
            var color = (i / kerbEvery) % 2 == 0 ? kerb.a : kerb.b;
            foreach (float s in new[] { -1f, 1f })
            {
                var at = mid + side * s * (half + 0.35f);
                // The length is the real distance between the two points plus 0.05, so
                // neighbouring kerbs overlap a little instead of showing gaps.
                kit.Box(new Vector3(at.X, y + 0.06f, at.Y), new Vector3(0.8f, 0.2f, Vector2.Distance(a, b) + 0.05f), yaw, color);
            }
        }

        int postEvery = (int)(16 / Racecourses.Step);
        for (int i = 0; i < layout.Path.Length; i += postEvery)
        {
            var dir = layout.Direction(i);
            var side = new Vector2(-dir.Y, dir.X);
            foreach (float s in new[] { -1f, 1f })
            {
                // OnGround samples the terrain under the post itself, not the path height, and the
                // -0.05 sinks the foot slightly so it does not hover on uneven ground.
                var p = layout.Path[i] + side * s * (half + 2.4f);
                kits[Piece(i)].Post(layout.OnGround(p.X, p.Y, -0.05f), 1.3f, accent);
            }
        }

        // Banners beside the track every 70 m, on alternate sides, their faces towards the oncoming drivers.
        int bannerEvery = (int)(70 / Racecourses.Step);
        Color[] banners = [accent, Color.FromHex("#FFC83D"), Color.FromHex("#F1FAEE")];
        // The first banner stands half an interval past the start and the last at least 10 points
        // before the finish, clear of both structures. Side alternates by twos and colour by
        // threes, so a pairing of side and colour returns after six banners.
        for (int i = layout.StartIndex + bannerEvery / 2, n = 0; i < layout.FinishIndex - 10; i += bannerEvery, n++)
        {
            var dir = layout.Direction(i);
            var side = new Vector2(-dir.Y, dir.X) * (n % 2 == 0 ? 1 : -1);
            var p = layout.Path[i] + side * (half + 6.5f);
            props[Piece(i)].Banner(layout.OnGround(p.X, p.Y, -0.05f), layout.Heading(i), 6, banners[n % banners.Length]);
        }

        // Distance boards: metres to the finish, every 100 m, on the right-hand side.
        for (int m = 100; m < layout.RaceLength - 30; m += 100)
        {
            // Counts back from the finish in path points, so a larger m gives a smaller index. The
            // loop's 30 m margin means a 1,000 m race has boards from 900 down to 100.
            int i = layout.FinishIndex - (int)(m / Racecourses.Step);
            // Later boards would lie even nearer the start or behind it, so the loop can end here
            // rather than skip one.
            if (i <= layout.StartIndex + 5) break;
            var dir = layout.Direction(i);
            var right = new Vector2(-dir.Y, dir.X);
            var p = layout.Path[i] + right * (half + 4f);
            RaceKit.DistanceBoard(kits[Piece(i)], layout.OnGround(p.X, p.Y, -0.05f), layout.Heading(i), m, accent);
        }

        // Flags and tyre stacks round the start, a grandstand and flags at the finish.
        foreach (int i in new[] { layout.StartIndex, layout.FinishIndex })
        {
            var dir = layout.Direction(i);
            var side = new Vector2(-dir.Y, dir.X);
            // Flags stand 4, 8 and 12 points before and after the line on both sides; 0 is skipped
            // to leave the gantry or arch itself free. The clamp keeps the index valid near the
            // ends of the path. Odd k gives white and even k the accent colour.
            for (int k = -3; k <= 3; k++)
            {
                if (k == 0) continue;
                var along = layout.Path[Math.Clamp(i + k * 4, 0, layout.Path.Length - 1)];
                foreach (float s in new[] { -1f, 1f })
                {
                    var p = along + side * s * (half + 3.4f);
                    // All the flags go to the piece of the line they surround, even where a flag's
                    // own path point belongs to the next piece.
                    props[Piece(i)].Flag(layout.OnGround(p.X, p.Y, -0.05f), layout.Heading(i) + 90, k % 2 == 0 ? accent : Color.White, 4.5f);
                }
            }
            foreach (float s in new[] { -1f, 1f })
            {
                // Subtracting the direction sets the stacks just ahead of the line as a driver
                // approaches it.
                var p = layout.Path[i] + side * s * (half + 1.9f) - dir * 3;
                props[Piece(i)].TyreStack(layout.OnGround(p.X, p.Y, -0.02f), 3);
            }
        }
        {
            int i = layout.FinishIndex;
            var dir = layout.Direction(i);
            var side = new Vector2(-dir.Y, dir.X);
            // The stand sits 10 points before the finish but uses the side direction at the finish
            // itself. Passing -side to YawOf turns it towards the track.
            var p = layout.Path[Math.Max(0, i - 10)] + side * (half + 9);
            kits[Piece(i)].Stand(layout.OnGround(p.X, p.Y, -0.1f), WorldKit.YawOf(-side), 16, rnd);
            // The negative distance puts the shed on the opposite side of the track from the one
            // the grandstand takes at the finish.
            var q = layout.Path[layout.StartIndex] - new Vector2(-dir.Y, dir.X) * 0 + new Vector2(-layout.Direction(layout.StartIndex).Y,
                layout.Direction(layout.StartIndex).X) * -(half + 10);
            kits[Piece(layout.StartIndex)].Shed(layout.OnGround(q.X, q.Y, -0.1f), layout.Heading(layout.StartIndex) + 90, 5, 4, 2.6f,
                Color.FromHex("#F1FAEE"), accent);
        }

        for (int k = 0; k < pieces; k++)
        {
            string id = k.ToString(CultureInfo.InvariantCulture);
            kits[k].Build(scene, "TrackSide_" + id, parent);
            // Build may return nothing and the object may lack a renderer; the pattern passes over
            // both cases.
            if (kerbs[k].Build(scene, "Kerbs_" + id, parent)?.GetComponent<MeshRenderer>() is { } flat) flat.CastShadows = false;
            props[k].Build(scene, "TrackProps_" + id, parent);
        }
    }

    // ---- scenery ----

    /// <summary>The look's trees, rocks and furniture off the track, merged per square of the map so far ones are culled.</summary>
    static void Scenery(Scene scene, Transform parent, RacecourseLayout layout)
    {
        // Scatters random points over the map, drops those too near the track, and lets the look,
        // a roll and sometimes the height pick what grows there. Shapes gather in one builder per
        // grid square and become objects in the last loop.
        var info = layout.Info;
        const int grid = 8;
        var look = info.Look;
        var cells = new Kits.Scenery[grid * grid];
        var extras = new RaceScenery[grid * grid];
        for (int k = 0; k < cells.Length; k++)
        {
            // Each square gets its own seed, derived from the course's seed and the square's
            // number, so squares differ from each other but a map looks the same on each build.
            cells[k] = new Kits.Scenery(info.Seed * 31 + k) { Snowy = false };
            extras[k] = new RaceScenery(info.Seed * 17 + k);
        }
        // Snowy is fixed per builder, so snow-covered rocks need a second set. Only the default
        // look fills it, yet all of its squares are built below, so Build has to accept an empty
        // builder.
        var snowCells = new Kits.Scenery[grid * grid];
        for (int k = 0; k < snowCells.Length; k++) snowCells[k] = new Kits.Scenery(info.Seed * 7 + k) { Snowy = true };
        int CellOf(float x, float z)
        {
            // Shifts the coordinate to start at 0 and scales it to the grid. With Size twice Half,
            // x = 0 gives column 4, and x = Half gives 8, which is clamped to 7. Column 4 in row 2
            // is square 20.
            int cx = Math.Clamp((int)((x + Racecourses.Half) / Racecourses.Size * grid), 0, grid - 1);
            int cz = Math.Clamp((int)((z + Racecourses.Half) / Racecourses.Size * grid), 0, grid - 1);
            return cz * grid + cx;
        }

        var rnd = new Random(info.Seed);
        float reach = Racecourses.Half * 0.9f, clear = info.Width / 2 + 6;
        // These are attempts, not finished plants: points near the track and some rolls add
        // nothing.
        int count = look switch { RaceLook.PineForest => 850, RaceLook.AutumnDusk => 620, RaceLook.FernGully => 720, _ => 650 };
        for (int n = 0; n < count; n++)
        {
            float x = (rnd.NextSingle() * 2 - 1) * reach, z = (rnd.NextSingle() * 2 - 1) * reach;
            float d = layout.FromTrack(x, z);
            // Both numbers are drawn before the distance test, so each attempt uses four values
            // whether it is kept or not. Moving them below the test would shift all later
            // positions.
            float roll = rnd.NextSingle(), size = rnd.NextSingle();
            if (d < clear) continue;
            // Trees are sunk by 0.2 so their bases stay buried on a slope; rocks ask for the
            // ground again with a small lift.
            var foot = layout.OnGround(x, z, -0.2f);
            int c = CellOf(x, z);
            switch (look)
            {
                // The sine and cosine product depends on map position alone. In a thin patch only
                // rolls from 0.7 up survive, so 30% of points remain: pines up to 0.82, round
                // trees up to 0.92, then rocks.
                case RaceLook.PineForest:
                    // Woods in patches, thicker away from the track.
                    if (MathF.Sin(x * 0.03f) * MathF.Cos(z * 0.027f) < -0.35f && roll < 0.7f) continue;
                    if (roll < 0.82f) cells[c].Pine(foot, 8 + size * 7);
                    else if (roll < 0.92f) cells[c].RoundTree(foot, 6 + size * 3);
                    else cells[c].Rock(layout.OnGround(x, z, 0.1f), 1 + size * 2.2f);
                    break;
                case RaceLook.AutumnDusk:
                    // A roll from 0.8 to 0.9 gives a hay bale only within 40 of the track. Further
                    // out it falls through to a rock, so 0.85 is a bale at distance 30 and a rock
                    // at 60.
                    if (roll < 0.68f) extras[c].Birch(foot, 7 + size * 5);
                    else if (roll < 0.8f) cells[c].RoundTree(foot, 5 + size * 3);
                    else if (roll < 0.9f && d < 40) extras[c].HayBale(foot, size * 360);
                    else cells[c].Rock(layout.OnGround(x, z, 0.1f), 0.8f + size * 1.5f);
                    break;
                case RaceLook.FernGully:
                {
                    float h = foot.Y;
                    // Height sorts the plants: ferns and rocks below 7, trees above 16, and
                    // between them red rocks on 35% of points with the rest left empty. The tested
                    // height is the sunk foot, 0.2 under the ground.
                    if (h < 7) { if (roll < 0.75f) extras[c].Fern(foot, 0.8f + size * 1.2f); else cells[c].Rock(layout.OnGround(x, z, 0.2f), 1 + size * 2.5f); }
                    else if (h > 16) { if (roll < 0.6f) cells[c].Pine(foot, 7 + size * 6); else cells[c].RoundTree(foot, 5 + size * 3); }
                    else if (roll < 0.35f) extras[c].RedRock(layout.OnGround(x, z, 0.3f), 2 + size * 4);
                    break;
                }
                default:
                {
                    // Snow on plants starts 4 below the snow line, at a foot height of 44, so
                    // white trees and rocks already appear just under it.
                    bool snowy = foot.Y > SnowLine - 4;
                    if (roll < 0.78f) extras[c].Cedar(foot, 9 + size * 7, snowy);
                    else if (snowy) snowCells[c].Rock(layout.OnGround(x, z, 0.1f), 1.2f + size * 2.5f);
                    else cells[c].Rock(layout.OnGround(x, z, 0.1f), 1.2f + size * 2.5f);
                    break;
                }
            }
        }
        // Fences add to the same extras builders, so this has to come before the loop that builds
        // them.
        if (look == RaceLook.AutumnDusk) Fences(layout, extras, CellOf);

        for (int k = 0; k < cells.Length; k++)
        {
            string id = k.ToString(CultureInfo.InvariantCulture);
            cells[k].Build(scene, "Scenery_" + id, parent);
            snowCells[k].Build(scene, "SnowScenery_" + id, parent);
            extras[k].Build(scene, "RaceScenery_" + id, parent);
        }
    }

    /// <summary>Where the alpine map's snow begins (metres up).</summary>
    const float SnowLine = 48;

    /// <summary>Split-rail fences along the dusk map's fast stretches, well clear of the track.</summary>
    static void Fences(RacecourseLayout layout, RaceScenery[] extras, Func<float, float, int> cellOf)
    {
        float off = layout.Info.Width / 2 + 12;
        int span = (int)(20 / Racecourses.Step);
        // The bound keeps both ends of a section within the race stretch, 20 points clear of start
        // and finish.
        for (int i = layout.StartIndex + 20; i + span < layout.FinishIndex - 20; i += span)
        {
            // The quotient rises by one each pass, so two sections are fenced and the third left
            // open. With a span of 10 and i at 25, 35, 45 and 55 it is 2, 3, 4 and 5, leaving out
            // the first and last.
            if ((i / span) % 3 == 2) continue;
            foreach (float s in new[] { -1f, 1f })
            {
                var a = layout.Path[i] + Side(layout, i) * s * off;
                var b = layout.Path[i + span] + Side(layout, i + span) * s * off;
                // On a bend, or where the track doubles back, a point set off from one stretch can
                // lie close to another. Both ends must therefore be nearly the full offset from
                // the whole track, with 2 of tolerance.
                if (layout.FromTrack(a.X, a.Y) < off - 2 || layout.FromTrack(b.X, b.Y) < off - 2) continue;
                // The section belongs to the square of its first end even if it crosses into the
                // next. GroundHeight is passed along so the fence can look up heights between its
                // ends.
                extras[cellOf(a.X, a.Y)].Fence(layout.OnGround(a.X, a.Y), layout.OnGround(b.X, b.Y), layout.GroundHeight);
            }
        }
    }

    /// <summary>
    /// Gives the perpendicular at one path point. Fences calls it separately for each end, so a
    /// section follows the curve instead of using one direction for both.
    /// </summary>
    static Vector2 Side(RacecourseLayout layout, int i)
    {
        var d = layout.Direction(i);
        return new Vector2(-d.Y, d.X);
    }
}

