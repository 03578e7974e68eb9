using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// "GamePlyN", the menu flow's level scene: the valley of <see cref="MenuWorldLayout"/> with its lakes, dressed as the
/// chosen mode's own country (<see cref="MenuWorldLooks"/>: ground, pads, sky and scenery), every level of
/// every mode (inactive), every vehicle of the vehicle table with its cargo trolley and direction arrow (inactive), the cameras, the
/// driving controls, the heads-up display and panels, and the level controller <see cref="GamePlay"/>, which switches
/// on what the chosen mode, level and vehicle need. The scene is built anew on every load; the few pieces that stand
/// at the chosen level (the parking course's and the arena's furniture) are placed there as it is built.
/// </summary>
public static class GamePlayScene
{
    public const string Name = MenuScenes.GamePlay;
    public const string GameplayObject = "GamePlay";

    public static void Build(Scene scene)
    {
        var prefs = scene.Runtime.Prefs;
        int mode = PrefKeys.ModeValue.Read(prefs);
        int chosen = MenuVehicles.Clamp(PrefKeys.SelectedVehicle.Read(prefs));

        AdKit.Build(scene);
        // Each mode plays in a country of its own (the same valley, dressed differently): its sky, ground and scenery.
        var look = MenuWorldLooks.Of(mode);
        bool snowy = PrefKeys.Env.Read(prefs) == PrefKeys.EnvSnow;
        var sky = MenuWorldLooks.SkyOf(look, snowy);
        var env = scene.Environment;
        env.FogColor = sky.Horizon;
        env.FogStart = sky.HazeStart;
        env.FogEnd = sky.HazeEnd;
        env.SunColor = sky.Sun;
        env.SunDirection = sky.SunDirection;

        var gp = scene.Create(GameplayObject).AddComponent<GamePlay>();
        Terrain(scene, look);
        MenuLevelSource.WorldDecor(scene, scene.Create("WorldDecor").Transform, look);

        // The levels, all inactive: the level controller shows the chosen one. The scene is loaded afresh for every
        // level played, so only the chosen mode's levels are built; the other modes' holders stay empty.
        var levels = scene.Create("Levels").Transform;
        var chk = Levels(scene, levels, "ChkPLevels", GameMode.Checkpoint, MenuLevelSource.Checkpoint, mode == GameMode.Checkpoint);
        var park = Levels(scene, levels, "ParkModelvls", GameMode.Parking, MenuLevelSource.Parking, mode == GameMode.Parking);
        var tp = Levels(scene, levels, "TransportationLevels", GameMode.Transport, MenuLevelSource.Transport, mode == GameMode.Transport);
        var derby = Levels(scene, levels, "DestrctnLvls", GameMode.Derby, MenuLevelSource.Derby, mode == GameMode.Derby);
        var free = MenuLevelSource.FreeStarts(scene, levels);

        gp.ChkPLevels = [.. chk.Select(l => l.Root)];
        // A fall into water sends the vehicle to one of the checkpoint races' starts in every mode.
        gp.ChkPVLvlPosition = chk.Length > 0 ? [.. chk.Select(l => l.Start)] : CheckpointStarts(scene, levels);
        gp.ChkPtime = [.. chk.Select(l => l.Countdown > 0 ? l.Countdown : 90f)];
        gp.ChkpAnimCam = [.. chk.Select(l => l.IntroCamera ?? IntroCamera(scene, l.Root.Transform, "ChkpAnimCam", l.Start.Position, l.Goal))];
        gp._checpointsLevels = [.. chk.Select(l => new GamePlay.levelsData { CheckpointsParent = l.CheckpointsParent, checkpoints = l.Checkpoints })];
        gp.ParkModelvls = [.. park.Select(l => l.Root)];
        gp.ParkModeLvlPstn = [.. park.Select(l => l.Start)];
        gp.TransportationLevels = [.. tp.Select(l => l.Root)];
        gp.TransportatnPstn = [.. tp.Select(l => l.Start)];
        gp.Transportatnendpoint = [.. tp.Select(l => l.Destination ?? l.Root)];
        gp.DestrctnLvls = [.. derby.Select(l => l.Root)];
        gp.DstrctnLvlPosition = [.. derby.Select(l => l.Start)];
        gp.FreeMode = free.Root;
        gp.LevelBonus = [.. MenuLevelTable.LevelBonus];
        int most = MenuLevelSource.Modes.Max(MenuLevelSource.CountOf);
        if (gp.LevelBonus.Length < most)
            scene.Runtime.Log.Error($"GamePlay: the level bonus table has {gp.LevelBonus.Length} entries for modes with up to {most} levels; the levels beyond pay nothing");
        foreach (var cam in gp.ChkpAnimCam) if (cam.GetComponent<cutscenEnd>() is null) cam.AddComponent<cutscenEnd>();

        // The vehicles, each with its trolley and arrow; only the chosen one is the player's.
        var cars = new GameObject[MenuVehicles.Count];
        var trolleys = new GameObject[cars.Length];
        var arrows = new GameObject[cars.Length];
        var effects = ObjectiveKit.CheckpointEffects(scene, null);
        var coinEffect = ObjectiveKit.CoinEffect(scene, null);
        for (int k = 0; k < cars.Length; k++)
        {
            var car = Vehicle(scene, k, k == chosen, effects, coinEffect);
            cars[k] = car.GameObject;
            trolleys[k] = CargoKit.Trolley(scene, car, MenuVehicles.All[k].Layout, k.ToString(CultureInfo.InvariantCulture));
            arrows[k] = ArrowOver(scene, car, k);
        }
        gp.Cars = cars;
        gp.Trolly = trolleys;
        gp.Arrow = arrows;
        foreach (var car in cars) car.SetActive(false);
        var player = cars[chosen].GetComponent<VehicleController>()!;
        // The scene's first frame is drawn before the level controller starts: the chosen vehicle stands at the chosen
        // level's start already, shown, so the chase camera (made next) starts behind it and not at the valley's middle.
        var first = mode switch
        {
            GameMode.Checkpoint => Chosen(chk, PrefKeys.SelectedLevel.Read(prefs))?.Start,
            GameMode.Parking => Chosen(park, PrefKeys.PkSelectedLevel.Read(prefs))?.Start,
            GameMode.Transport => Chosen(tp, PrefKeys.TpSelectedLevel.Read(prefs))?.Start,
            GameMode.Derby => Chosen(derby, PrefKeys.DSelectedLevel.Read(prefs))?.Start,
            _ => null,
        };
        if (first is not null)
        {
            player.Transform.Position = first.Position;
            player.Transform.Rotation = first.Rotation;
            player.GameObject.SetActive(true);
        }
        var ground = scene.Find("Terrain")?.GetComponent<TerrainColliderChunks>();
        if (ground is not null) ground.Follow = player.Transform;

        // Cameras: the follow camera, the intros of free mode and parking, the derby's minimap.
        var cams = CameraKit.Drive(scene, null, player);
        gp.cam = cams.Chase;
        gp.Drive_Cam = cams.Root;
        var freeStart = gp.ChkPVLvlPosition.Length > 1 ? gp.ChkPVLvlPosition[1].Position : free.Start.Position;
        gp.freeModeAnimCam = IntroCamera(scene, null, "freeModeAnimCam", new Vector3(0, 4, 0), freeStart, high: true);
        gp.freeModeAnimCam.AddComponent<cutscenEnd>();
        if (Chosen(park, PrefKeys.PkSelectedLevel.Read(prefs)) is { } parkLevel)
        {
            gp.ParkModeCam = IntroCamera(scene, null, "ParkModeCam", parkLevel.Start.Position, parkLevel.Goal);
            gp.ParkModeCam.AddComponent<cutscenEnd>();
        }
        gp.MiniMap = ObjectiveKit.MiniMap(scene);

        var controls = DriveControls.Build(scene, player);
        gp.drive_canvas = controls;
        CameraKit.Cycler(scene, controls.Transform, cams.Cameras);

        // Mode furniture at the chosen level: the parking course round its bay, the arena's barriers and towers.
        if (park.Length > 0)
        {
            var parkFurniture = LevelFurniture.ParkingCourse(scene, Math.Clamp(PrefKeys.PkSelectedLevel.Read(prefs), 0, park.Length - 1));
            (gp.PC, gp.PC1, gp.PC2, gp.PC3, gp.PC4, gp.PC6) = (parkFurniture[0], parkFurniture[1], parkFurniture[2], parkFurniture[3], parkFurniture[4], parkFurniture[5]);
        }
        if (Chosen(derby, PrefKeys.DSelectedLevel.Read(prefs)) is { } arena)
        {
            var (power, towers, landmark) = LevelFurniture.Arena(scene, arena.Goal);
            (gp.Power1, gp.Power2, gp.Power3, gp.Power4, gp.Power5, gp.Power7) = (power[0], power[1], power[2], power[3], power[4], power[5]);
            (gp.c1, gp.c2, gp.c3, gp.c4) = (towers[0], towers[1], towers[2], towers[3]);
            gp.c5 = landmark;
        }

        var derbyBars = LevelHud.Build(scene, gp, controls.Transform, mode == GameMode.Transport ? trolleys[chosen].GetComponent<CargoLoad>() : null);
        // Beneath the result and pause panels (20): the notice stays while the game is stopped behind one of them.
        gp.AdUi = ObjectiveKit.AdNotice(UiKit.Canvas(scene, "AdNoticeCanvas", sortOrder: 19).Transform);
        gp.Notice = UiKit.Toast(UiKit.Canvas(scene, "NoticeCanvas", sortOrder: 22).Transform, "Notice");
        ResetNotice.Build(scene);
        derbyBars.GameObject.SetActive(mode == GameMode.Derby);
        var playerHealth = cars[chosen].Transform.Find("Health")?.GameObject.GetComponent<HealthSystem>();
        if (playerHealth is not null) playerHealth.HealthBar = LevelHud.HealthBar(derbyBars, "PlayerHealth", LevelTexts.You, 0, UiKit.Palette.Success);
        for (int n = 0; n < derby.Length; n++) Opponents(scene, derby[n], player);
        if (gp.FuelBar?.GetComponentInChildren<UiSlider>() is { } fuel && fuel.GetComponent<FuelBar>() is null) fuel.GameObject.AddComponent<FuelBar>();

        Sounds(scene, gp);
    }

    // ---- world ----

    static void Terrain(Scene scene, MenuLook look)
    {
        var map = MenuWorldLayout.Heightmap;
        var terrain = scene.Create("Terrain");
        terrain.Tag = "ground";
        terrain.Layer = Layers.Terrain;
        terrain.Transform.Position = MenuWorldLayout.Origin;
        // Both of the look's colour maps are drawn once per process (the world never changes). The one this load
        // shows is drawn now if it is not ready yet; the other one on a worker thread, handed to its material when done.
        bool snowy = PrefKeys.Env.Read(scene.Runtime.Prefs) == PrefKeys.EnvSnow;
        var summer = new Material("Ground");
        var snow = new Material("GroundSnow");
        var summerMap = ColorMaps[(int)look * 2];
        var snowMap = ColorMaps[(int)look * 2 + 1];
        TerrainRenderers.Create(terrain.Transform, map, snowy ? snow : summer, MeshBuilder.TerrainStepFor(scene.Runtime.Quality), 24,
            colorMap: (snowy ? snowMap : summerMap).Value);
        var other = snowy ? summer : snow;
        var otherMap = snowy ? summerMap : snowMap;
        if (otherMap.IsValueCreated) other.Texture = otherMap.Value;
        else
        {
            var hand = terrain.AddComponent<TextureWhenReady>();
            hand.Target = other;
            hand.Texture = Task.Run(() => otherMap.Value);
        }
        // The ground's collider comes in regions switched on round the player's vehicle (set once the vehicles stand).
        TerrainColliderChunks.Create(terrain, map);
        // The wheels find what the look's ground is made of (its paved or earthen pads); the snow look's is set with it.
        if (look != MenuLook.Lakeland)
            foreach (var region in terrain.GetComponentsInChildren<TerrainCollider>(includeInactive: true))
                region.Surfaces = MenuWorldLayout.SurfacesOf(look, snow: false);
        // The fence on the ridges' lower slopes: the valley ends there.
        MapBoundary.Build(scene, null, MenuWorldLayout.BoundaryHalf, MenuWorldLayout.GroundHeight, Color.FromHex("#7A5A3A"));
        var looks = terrain.AddComponent<envchanger>();
        looks.green = summer;
        looks.snow = snow;
        looks.snowGround = MenuWorldLayout.SurfacesOf(look, snow: true);

        var kit = new PropKit(scene);
        foreach (var lake in MenuWorldLayout.Lakes)
        {
            float d = lake.Radius * 2 + 8;
            kit.Build(new Placement("water", lake.Name, new Vector3(lake.Center.X, lake.Level, lake.Center.Y), Vector3.Zero, new Vector3(d, 3, d)));
        }
    }

    /// <summary>Every look's colour maps, summer then snow: <c>[look * 2 + (snow ? 1 : 0)]</c>.</summary>
    [ImmutableCache] static readonly Lazy<Texture>[] ColorMaps = Enumerable.Range(0, 8).Select(k => new Lazy<Texture>(() =>
    {
        var look = (MenuLook)(k / 2);
        bool snow = k % 2 == 1;
        return TerrainColorMap.Build(MenuWorldLayout.Heightmap, MenuWorldLayout.ColorsOf(look, snow), TerrainRenderers.ColorMapTexelsPerCell,
            $"Terrain colours ({look}{(snow ? ", snow" : "")})");
    }, LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();

    /// <summary>A mode's levels under a holder named after the level controller's field: one per row of its table,
    /// or none when the scene is not playing that mode.</summary>
    static BuiltLevel[] Levels(Scene scene, Transform root, string name, int mode, Func<Scene, Transform, int, BuiltLevel> build, bool wanted)
    {
        var holder = scene.Create(name, root).Transform;
        var levels = new BuiltLevel[wanted ? MenuLevelSource.CountOf(mode) : 0];
        for (int n = 0; n < levels.Length; n++) levels[n] = build(scene, holder, n);
        return levels;
    }

    /// <summary>The checkpoint races' start points alone, named as the built levels name them, for the modes that do not build those races.</summary>
    static Transform[] CheckpointStarts(Scene scene, Transform root)
    {
        var holder = scene.Create("ChkPStarts", root).Transform;
        var starts = new Transform[CheckpointCourses.Count];
        for (int n = 0; n < starts.Length; n++)
        {
            var start = CheckpointCourses.Start(scene, holder, n);
            start.Name = "ChkPVLvlPosition_" + n.ToString(CultureInfo.InvariantCulture);
            starts[n] = start.Transform;
        }
        return starts;
    }

    /// <summary>The chosen level of a mode (its index clamped into the table), or null when the mode's levels were not built.</summary>
    static BuiltLevel? Chosen(BuiltLevel[] levels, int n) => levels.Length == 0 ? null : levels[Math.Clamp(n, 0, levels.Length - 1)];

    static GameObject IntroCamera(Scene scene, Transform? parent, string name, Vector3 from, Vector3 goal, bool high = false)
    {
        var go = scene.Create(name, parent);
        go.AddComponent<Camera>().FarClip = 700;
        var fly = go.AddComponent<IntroFlyover>();
        var mid = (from + goal) / 2;
        fly.Points = high
            ? [new Vector3(-200, 90, 220), new Vector3(0, 70, 160), goal + new Vector3(0, 14, 18)]
            : [goal + new Vector3(-30, 30, 30), mid + new Vector3(20, 18, 0), from + new Vector3(0, 8, 12)];
        fly.LookAt = high ? Vector3.Zero : mid;
        fly.Duration = 6;
        go.Transform.Position = fly.Points[0];
        go.Transform.LookAt(fly.LookAt);
        go.SetActive(false);
        return go;
    }

    // ---- vehicles ----

    static VehicleController Vehicle(Scene scene, int k, bool player, GameObject[] effects, GameObject coinEffect)
    {
        var info = MenuVehicles.All[k];
        var car = VehicleTemplates.Build(scene, info);
        car.GameObject.Name = "Cars_" + k.ToString(CultureInfo.InvariantCulture);
        if (player) VehicleTemplates.MakePlayer(car.GameObject);
        // The chase view is sized from the vehicle once, here, so that the mode's own settings (transport and
        // parking) apply over it rather than being sized away when the vehicle is switched on.
        car.chaseView.SizeFrom(car.ComputeViewBounds());
        car.chaseView.automatic = false;
        car.GameObject.AddComponent<ChaseViewByMode>();
        // The checkpoint race's triggers, the parking bay and the derby health; only the chosen mode's stay on.
        ObjectiveKit.EquipPlayer(car.GameObject, effects, coinEffect, null);
        return car;
    }

    /// <summary>The direction arrow floating over vehicle k's cab (inactive): a bright chevron pointing along −Z.</summary>
    static GameObject ArrowOver(Scene scene, VehicleController car, int k)
    {
        var layout = MenuVehicles.All[k].Layout;
        var go = scene.Create("Arrow_" + k.ToString(CultureInfo.InvariantCulture), car.Transform);
        go.Transform.LocalPosition = new Vector3(0, layout.BodyCenter.Y + layout.BodySize.Y / 2 + 2.1f, layout.BodyCenter.Z);
        var point = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var mesh = MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Cone(0.7f, 1.1f, 3), new Vector3(0, 0, -0.55f), point, new Vector3(1, 1, 0.3f), Color.White),
            MeshPart.At(MeshBuilder.Box(0.42f, 0.2f, 1.0f), new Vector3(0, 0, 0.45f), Color.White),
        ], "Arrow");
        var glow = new Material("ArrowGlow", Color.FromHex("#3CE07C")) { Unlit = true };
        go.AddMesh(mesh, glow);
        HudColorKit.Object(go, glow, HudRole.Arrow);
        go.AddComponent<Levelplay.Arrow>();
        go.SetActive(false);
        return go;
    }

    /// <summary>The derby level's opponents and power-ups, built the first time the level is shown.</summary>
    static void Opponents(Scene scene, BuiltLevel level, VehicleController player)
    {
        if (level.OpponentSpawns.Length == 0 && level.PowerSpots.Length == 0) return;
        var holder = scene.Create("Opponents", level.Root.Transform);
        var decor = holder.AddComponent<LazyDecor>();
        decor.Build = parent =>
        {
            for (int i = 0; i < level.OpponentSpawns.Length; i++)
                OpponentKit.Spawn(scene, parent, level.OpponentSpawns[i], i, player.Transform);
            for (int i = 0; i < level.PowerSpots.Length; i++)
                ObjectiveKit.PowerUp(scene, parent, level.PowerSpots[i].Position, "PowerUp_" + i.ToString(CultureInfo.InvariantCulture));
        };
    }

    // ---- sound ----

    static void Sounds(Scene scene, GamePlay gp)
    {
        var go = gp.GameObject;
        var clips = scene.Runtime.Audio.Clips;
        gp.audiosourceLvlCmplt = Source(go, Jingle(clips, success: true), loop: false);
        gp.audiosourceLvlFail = Source(go, Jingle(clips, success: false), loop: false);
        // The outcome jingles duck the music and the engines while they play.
        gp.audiosourceLvlCmplt.Bus = gp.audiosourceLvlFail.Bus = AudioBus.Jingle;
        var music = scene.Create("LevelMusic").AddComponent<AudioSource>();
        music.Bus = AudioBus.Music;
        music.PlayOnAwake = false;
        music.Loop = true;
        music.Volume = 0.55f;
        var tune = Tunes.RenderDrivingTune();
        if (tune.IsCompletedSuccessfully) music.Clip = tune.Result;
        else
        {
            var wait = music.GameObject.AddComponent<TuneWhenReady>();
            wait.Source = music;
            wait.Tune = tune;
        }
        gp.audiosourcegameplay = music;
    }

    static AudioSource Source(GameObject go, Task<AudioClip> clip, bool loop)
    {
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Loop = loop;
        if (clip.IsCompletedSuccessfully) s.Clip = clip.Result;
        else
        {
            var wait = go.AddComponent<TuneWhenReady>();
            wait.Source = s;
            wait.Tune = clip;
            wait.PlayWhenReady = false;
        }
        return s;
    }

    /// <summary>
    /// An outcome jingle, synthesized on a worker (about 20 ms each, the load's largest single cost when the library
    /// has not made it yet) and handed to its source when done, seconds before any level can end.
    /// </summary>
    static Task<AudioClip> Jingle(ClipLibrary clips, bool success) => Task.Run(() => success ? clips.SuccessJingle : clips.FailJingle);
}
