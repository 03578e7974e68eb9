using System.Numerics;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Garage;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// "FreeDrive_1" and "FreeDrive_2", the garage flow's free-drive maps: the map of <see cref="FreeDriveMaps"/> (terrain
/// with its collider regions streamed round the vehicle, water, scenery, landmarks), the coin rings along its roads
/// and a zone round each landmark, the shared garage-level furniture (camera, controls, pause), the vehicle chosen in
/// the hub spawned at the start by <see cref="LandSpace_CarLoader"/>, and on the heads-up display the map's name, the
/// rings taken, the landmarks found and a button that puts the vehicle back on the road.
/// </summary>
public static class FreeDriveScene
{
    public const string ManagerName = "LandSpaceManager";
    /// <summary>Height of a ring's middle over the road, metres.</summary>
    public const float RingHeight = 2.3f;
    /// <summary>
    /// Measured to the middle of the hoop's tube, not its edge: the tube is 0.26 thick, so the
    /// hoop's lowest point is 2.3 - 1.9 - 0.13 = 0.27 above the road.
    /// </summary>
    const float RingRadius = 1.9f;

    /// <summary>
    /// Registers one builder for the whole family; the identity function makes each map's name its
    /// scene name too, and Build receives that name to tell the maps apart.
    /// </summary>
    public static IReadOnlyList<string> Register(SceneManager scenes) => scenes.RegisterFamily(FreeDriveMaps.Names, n => n, Build);

    /// <summary>The ground's colour maps, drawn once per process (the maps never change).</summary>
    [ImmutableCache] static readonly Lazy<Texture>[] ColorMaps = [.. FreeDriveMaps.Names.Select(name => new Lazy<Texture>(() =>
        TerrainColorMap.Build(FreeDriveMaps.Get(name)!.Terrain, ColorTexelsPerCell, name + " ground"), LazyThreadSafetyMode.ExecutionAndPublication))];

    /// <summary>Four texels a cell: a texel per metre, sharp enough for roads 9 m wide.</summary>
    const int ColorTexelsPerCell = 4;

    public static void Build(Scene scene, string name)
    {
        var map = FreeDriveMaps.Get(name) ?? FreeDriveMaps.Get(FreeDriveMaps.Map1)!;
        var colors = ColorMaps[Array.IndexOf(FreeDriveMaps.Names, map.Name)];
        // The colour map is drawn on a worker thread while the rest of the scene is built.
        var colorsReady = colors.IsValueCreated ? null : Task.Run(() => colors.Value);

        var env = scene.Environment;
        env.FogColor = map.FogColor;
        env.FogStart = map.FogStart;
        env.FogEnd = map.FogEnd;
        env.AmbientSkyColor = map.Ambient;
        env.SunDirection = map.SunDirection;
        env.SunColor = map.SunColor;
        env.ShadowStrength = map.ShadowStrength;

        var world = scene.Create("World").Transform;
        FreeDriveDecor.Build(scene, map, world);
        MapBoundary.Build(scene, world, FreeDriveMaps.BoundaryHalf, map.GroundHeight,
            Color.FromHex(map.Biome == FreeDriveBiome.Desert ? "#8C7B66" : "#7A5A3A"));

        var pause = default(FreeDrivePause);
        var reset = default(RoadReset);
        var actions = new GarageLevelActions
        {
            Pause = () => pause?.Pause(), Continue = () => pause?.Continue(), Restart = () => pause?.Restart(), Main = () => pause?.Main(),
        };
        var rig = GarageLevelKit.Build(scene, "", map.Start + new Vector3(0, 0.8f, 0), map.StartHeading, actions);
        rig.Title.Key = map.TitleKey;
        var lens = rig.CamKit.GetComponentInChildren<Camera>();
        // Nothing shows through the fog's end, so nothing beyond it is drawn.
        if (lens is not null) lens.FarClip = map.FogEnd + 10;

        var manager = scene.Create(ManagerName);
        manager.AddComponent<LandSpaceManager>();
        var loader = manager.AddComponent<LandSpace_CarLoader>();
        loader.CreatePoint = rig.CreatePoint;
        loader.camkit = rig.CamKit;
        pause = manager.AddComponent<FreeDrivePause>();
        pause.panelPause = rig.panelPause;
        pause.panelControls = rig.panelControls;
        pause.panelButtons = rig.panelButtons;
        reset = manager.AddComponent<RoadReset>();
        reset.map = map;
        // A little beyond the boundary fence: only a vehicle that got past it counts as off the map.
        reset.areaHalf = FreeDriveMaps.BoundaryHalf + 10;
        loader.Spawned = reset.Equip;

        var progress = manager.AddComponent<FreeDriveProgress>();
        var chime = manager.AddComponent<AudioSource>();
        chime.PlayOnAwake = false;
        chime.Clip = scene.Runtime.Audio.Clips.CoinPickup;
        progress.chime = chime;
        progress.rings = Rings(scene, map, progress);
        progress.landmarks = Zones(scene, map, progress);
        Hud(rig, progress, reset);
        progress.toast = UiKit.Toast(rig.Hud, "FreeDriveToast");
        UiRect.Of(progress.toast.GameObject).Position = new Vector2(0, -215); // above the speed read-out
        SceneLoaderKit.Build(scene, rig.Panels);

        progress.ground = Terrain(scene, map, colorsReady is null ? colors.Value : colorsReady.Result);
        progress.ground.Follow = rig.CreatePoint.Transform;
    }

    static TerrainColliderChunks Terrain(Scene scene, FreeDriveMap map, Texture colorMap)
    {
        var terrain = scene.Create("Terrain");
        terrain.Tag = "ground";
        terrain.Layer = Layers.Terrain;
        terrain.Transform.Position = FreeDriveMaps.Origin;
        TerrainRenderers.Create(terrain.Transform, map.Terrain, new Material("Ground"), MeshBuilder.TerrainStepFor(scene.Runtime.Quality), 24, colorMap: colorMap);
        return TerrainColliderChunks.Create(terrain, map.Terrain);
    }

    // ---- rings and landmarks ----

    static FreeDriveRing[] Rings(Scene scene, FreeDriveMap map, FreeDriveProgress progress)
    {
        var parent = scene.Create("CoinRings").Transform;
        var hoop = new List<MeshPart>();
        var box = MeshBuilder.Box(1, 1, 1);
        const int segments = 16;
        // Length of one straight piece of the 16-sided hoop: 2 * 1.9 * sin(11.25°) is about 0.741,
        // and the extra tenth makes it 0.815. At the tube's outer edge, radius 2.03, the pieces
        // need about 0.808 to meet, so without the extra the corners would show gaps.
        float chord = 2 * RingRadius * MathF.Sin(MathF.PI / segments) * 1.1f;
        for (int k = 0; k < segments; k++)
        {
            // The half step puts each piece at the middle of its arc, the first at 11.25°. Adding
            // a quarter turn to the rotation lays the box's long X side along the circle rather
            // than across it.
            float a = (k + 0.5f) * MathF.Tau / segments;
            hoop.Add(MeshPart.At(box, new Vector3(MathF.Cos(a) * RingRadius, MathF.Sin(a) * RingRadius, 0),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a + MathF.PI / 2), new Vector3(chord, 0.26f, 0.26f), Color.White));
        }
        var hoopMesh = MeshBuilder.Merge(hoop, "CoinRing");
        var hoopMaterial = new Material("CoinRing", ObjectiveKit.Gold) { Unlit = true };
        // Tips the cylinders' axis from Y to Z so that the coin faces the same way as the hoop,
        // which lies in the XY plane. The inner disc is 0.17 thick against 0.14, so it stands
        // 0.015 proud on both sides and its colour isn't lost inside the darker rim.
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var coinMesh = MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Cylinder(0.6f, 0.14f, 12), Vector3.Zero, face, Vector3.One, ObjectiveKit.GoldDark),
            MeshPart.At(MeshBuilder.Cylinder(0.46f, 0.17f, 12), Vector3.Zero, face, Vector3.One, ObjectiveKit.Gold),
        ], "RingCoin");
        var coinMaterial = new Material("RingCoin");

        var rings = new FreeDriveRing[map.Rings.Count];
        // The rings share the two meshes and materials made above, so changing a material for one
        // ring would change them all.
        for (int k = 0; k < rings.Length; k++)
        {
            var (name, ground, heading) = map.Rings[k];
            var go = scene.Create(name, parent);
            go.Layer = Layers.Trigger;
            go.Transform.Position = ground + new Vector3(0, RingHeight, 0);
            go.Transform.EulerAngles = new Vector3(0, heading, 0);
            var zone = go.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            // The trigger sits on the ring's root, so it turns with the heading while the coin
            // spins on its own child. It measures 4.4 by 4.2 by 1.6: slightly larger than the
            // hoop, and far deeper than its tube along the direction of travel.
            zone.Size = new Vector3(RingRadius * 2 + 0.6f, RingRadius * 2 + 0.4f, 1.6f);
            var hoopGo = scene.Create("RingHoop", go.Transform);
            hoopGo.AddMesh(hoopMesh, hoopMaterial).CastShadows = false;
            var coin = scene.Create("RingCoin", go.Transform);
            coin.AddMesh(coinMesh, coinMaterial).CastShadows = false;
            coin.AddComponent<Rotate>();
            var ring = go.AddComponent<FreeDriveRing>();
            ring.coins = FreeDriveMaps.RingCoins;
            ring.progress = progress;
            rings[k] = ring;
        }
        return rings;
    }

    static LandmarkZone[] Zones(Scene scene, FreeDriveMap map, FreeDriveProgress progress)
    {
        var parent = scene.Create("Landmarks").Transform;
        var zones = new LandmarkZone[map.Landmarks.Count];
        for (int k = 0; k < zones.Length; k++)
        {
            var l = map.Landmarks[k];
            var go = scene.Create(l.Name, parent);
            go.Layer = Layers.Trigger;
            go.Transform.Position = map.OnGround(l.Site.X, l.Site.Y);
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // The zone is a square, not a circle: with a radius of 20 the sides are 40 long and
            // the corners lie about 28 from the middle. With the centre raised by 4, the height of
            // 14 spans from 3 below the site's ground to 11 above it, which allows for sloping
            // terrain.
            box.Size = new Vector3(l.Radius * 2, 14, l.Radius * 2);
            box.Center = new Vector3(0, 4, 0);
            var zone = go.AddComponent<LandmarkZone>();
            zone.nameKey = l.TextKey;
            zone.progress = progress;
            zones[k] = zone;
        }
        return zones;
    }

    // ---- heads-up display ----

    static void Hud(GarageLevelRig rig, FreeDriveProgress progress, RoadReset reset)
    {
        var panel = UiKit.Panel(rig.Hud, "FreeDriveStats", new Vector2(-172, 74), new Vector2(312, 112), UiAnchor.TopRight).Transform;
        progress.ringsLabel = Row(panel, "rings", "coin", FreeDriveTexts.Rings, 30);
        progress.landmarksLabel = Row(panel, "landmarks", "star", FreeDriveTexts.Landmarks, 78);
        var button = UiKit.SecondaryButton(rig.Hud, "ResetToRoad", "", new Vector2(-172, 164), new Vector2(312, 56), reset.ResetToRoad, UiAnchor.TopRight)
            .Keyed(FreeDriveTexts.ResetToRoad);
        var icon = UiKit.Node(button.Transform, "ResetToRoadIcon", new Vector2(30, 0), new Vector2(26, 26), UiAnchor.Left);
        UiKit.Sprite(icon, "retry", Color.White).PreserveAspect = true;
        // The caption keeps to the space right of the icon: a larger text grows or shrinks there, clear of it.
        if (button.GetComponentInChildren<UiLabel>() is { } caption) caption.Padding = new Vector4(40, 0, 0, 0);
    }

    /// <summary>
    /// Returns just the value label, which starts empty and is filled through progress; the caption
    /// gets its text from its key and shrinks to fit, so a long translation stays within its width.
    /// </summary>
    static UiLabel Row(Transform panel, string name, string icon, string captionKey, float y)
    {
        var mark = UiKit.Node(panel, name + "Icon", new Vector2(32, y), new Vector2(30, 30));
        UiKit.Sprite(mark, icon, Color.White).PreserveAspect = true;
        UiKit.Label(panel, name + "Caption", "", new Vector2(136, y), new Vector2(160, 32), 22, "regular", TextAlign.Left, UiKit.Palette.TextMuted)
            .Keyed(captionKey).ShrinkToFit = true;
        var value = UiKit.Label(panel, name + "Label", "", new Vector2(250, y), new Vector2(100, 34), 26, "bold", TextAlign.Right, UiKit.Palette.Gold);
        return value;
    }
}
