using System.Numerics;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The level scene's objective pieces: coins, the effects of checkpoints, coins, wrecks and pick-ups, the derby's
/// repair crates and minimap, the short advertising notice, and the objectives a player's vehicle carries.
/// Effects are built switched off; each plays when it is switched on and switches itself off again
/// (<see cref="OnEnableRestart"/>), so switching it on once more plays it again.
/// </summary>
public static class ObjectiveKit
{
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldDark = Color.FromHex("#D99A1E");

    /// <summary>Height of a coin's centre above the point it is placed at, metres.</summary>
    public const float CoinHover = 1.3f;

    // ---- coins ----

    /// <summary>
    /// A gold coin standing <see cref="CoinHover"/> above <paramref name="position"/> (a point on the ground), spinning
    /// at 100° per second: a trigger tagged "coin" that the player's vehicle picks up by driving through.
    /// </summary>
    public static GameObject Coin(Scene scene, Transform? parent, Vector3 position, string name = "Coin")
    {
        var coin = scene.Create(name, parent);
        coin.Tag = "coin";
        coin.Layer = Layers.Trigger;
        coin.Transform.Position = position + new Vector3(0, CoinHover, 0);
        var zone = coin.AddComponent<BoxCollider>();
        // Tall enough to catch a low buggy and a monster truck alike.
        zone.Size = new Vector3(2.2f, 2.8f, 2.2f);
        zone.Center = new Vector3(0, -0.2f, 0);
        zone.IsTrigger = true;
        var visual = scene.Create("CoinVisual", coin.Transform);
        visual.Layer = Layers.Trigger;
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        visual.AddMesh(MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Cylinder(0.55f, 0.12f, 22), Vector3.Zero, face, Vector3.One, GoldDark),
            MeshPart.At(MeshBuilder.Cylinder(0.42f, 0.15f, 22), Vector3.Zero, face, Vector3.One, Gold),
            MeshPart.At(MeshBuilder.Box(0.12f, 0.42f, 0.17f), Vector3.Zero, Color.FromHex("#FFE38A")),
        ], "Coin"), new Material("Coin") { Unlit = false }).CastShadows = true;
        visual.AddComponent<Levelplay.Rotate>();
        return coin;
    }

    /// <summary>"CoinParticles": the gold sparkle played where a coin was taken (switched on, played by the checkpoint component).</summary>
    public static GameObject CoinEffect(Scene scene, Transform? parent)
    {
        var go = scene.Create("CoinParticles", parent);
        var burst = go.AddComponent<ParticleBurst>();
        burst.PlayOnEnable = false;
        burst.Count = 20;
        burst.Colors = [Gold, Color.FromHex("#FFF1A8"), Color.White];
        burst.ConeAngleDegrees = 70;
        burst.MinSpeed = 2.5f;
        burst.MaxSpeed = 5.5f;
        burst.Gravity = -7f;
        burst.Lifetime = 0.8f;
        burst.StartSize = 0.2f;
        burst.EndSize = 0.04f;
        burst.SpawnRadius = 0.3f;
        return go;
    }

    // ---- checkpoints ----

    /// <summary>
    /// The four effects of passed checkpoints ("checkpointparticles_0" … "_3", switched off): three bursts of confetti
    /// rising from the ground in different colours, and entry 3, the finish's fireworks high over the line.
    /// </summary>
    public static GameObject[] CheckpointEffects(Scene scene, Transform? parent)
    {
        Color[][] palettes =
        [
            [Color.FromHex("#3CC47C"), Color.FromHex("#A7F3C9"), Color.White],
            [Color.FromHex("#3A8DFF"), Color.FromHex("#9CC5E8"), Color.White],
            [Color.FromHex("#F28C28"), Gold, Color.FromHex("#FFF1A8")],
        ];
        var effects = new GameObject[4];
        for (int i = 0; i < 3; i++)
        {
            var go = Effect(scene, parent, "checkpointparticles_" + i);
            var burst = go.AddComponent<ParticleBurst>();
            burst.Count = 40;
            burst.Colors = palettes[i];
            burst.ConeAngleDegrees = 32;
            burst.MinSpeed = 6f;
            burst.MaxSpeed = 11f;
            burst.Gravity = -9f;
            burst.Drag = 0.8f;
            burst.Lifetime = 1.8f;
            burst.StartSize = 0.3f;
            burst.EndSize = 0.12f;
            burst.SpawnRadius = 1.5f;
            burst.MaxSpinDegrees = 720;
            effects[i] = go;
        }
        effects[3] = Fireworks(scene, parent, "checkpointparticles_3");
        return effects;
    }

    /// <summary>Three shells bursting one after the other 9–15 m up, each in its own colours.</summary>
    static GameObject Fireworks(Scene scene, Transform? parent, string name)
    {
        var root = Effect(scene, parent, name);
        (Vector3 at, float delay, Color[] colors)[] shells =
        [
            (new Vector3(0, 10, 0), 0f, [Color.FromHex("#E5484D"), Gold, Color.White]),
            (new Vector3(-5, 13, 2), 0.35f, [Color.FromHex("#3A8DFF"), Color.FromHex("#A7F3FF"), Color.White]),
            (new Vector3(5, 12, -2), 0.7f, [Color.FromHex("#3CC47C"), Color.FromHex("#F2C14E"), Color.FromHex("#C77DFF")]),
        ];
        for (int i = 0; i < shells.Length; i++)
        {
            var shell = scene.Create("Shell_" + i, root.Transform);
            shell.Transform.LocalPosition = shells[i].at;
            var burst = shell.AddComponent<ParticleBurst>();
            burst.Count = 48;
            burst.Colors = shells[i].colors;
            burst.StartDelay = shells[i].delay;
            burst.ConeAngleDegrees = 180;
            burst.MinSpeed = 6f;
            burst.MaxSpeed = 8f;
            burst.Drag = 1.6f;
            burst.Gravity = -2.5f;
            burst.Lifetime = 1.7f;
            burst.StartSize = 0.35f;
            burst.EndSize = 0.1f;
        }
        return root;
    }

    // ---- wrecks and pick-ups ----

    /// <summary>"destroyParticles": fire, smoke and flying debris of a wrecked opponent (switched off; a child of the vehicle).</summary>
    public static GameObject WreckEffect(Scene scene, Transform parent, float height = 1.2f)
    {
        // Shown once: the vehicle goes 4 s after the effect starts, and the smoke lasts about that long.
        var root = scene.Create("destroyParticles", parent);
        root.SetActive(false);
        root.Transform.LocalPosition = new Vector3(0, height, 0);

        var fire = scene.Create("Fire", root.Transform).AddComponent<ParticleBurst>();
        fire.Count = 36;
        fire.Colors = [Color.FromHex("#FF6B1A"), Color.FromHex("#FFC83D"), Color.FromHex("#E5302A")];
        fire.ConeAngleDegrees = 45;
        fire.MinSpeed = 2f;
        fire.MaxSpeed = 5f;
        fire.Gravity = 3f;
        fire.Drag = 1.8f;
        fire.Lifetime = 1.1f;
        fire.StartSize = 0.55f;
        fire.EndSize = 0.1f;
        fire.SpawnRadius = 0.8f;

        var smoke = scene.Create("Smoke", root.Transform).AddComponent<ParticleBurst>();
        smoke.Count = 26;
        smoke.Colors = [Color.FromHex("#3B3B3B"), Color.FromHex("#555555"), Color.FromHex("#2A2A2A")];
        smoke.StartDelay = 0.15f;
        smoke.ConeAngleDegrees = 25;
        smoke.MinSpeed = 1f;
        smoke.MaxSpeed = 2.5f;
        smoke.Gravity = 1.2f;
        smoke.Drag = 0.6f;
        smoke.Lifetime = 3.6f;
        smoke.StartSize = 0.6f;
        smoke.EndSize = 1.8f;
        smoke.SpawnRadius = 0.7f;
        smoke.MaxSpinDegrees = 90;
        smoke.Unlit = false;

        var debris = scene.Create("Debris", root.Transform).AddComponent<ParticleBurst>();
        debris.Count = 16;
        debris.Colors = [Color.FromHex("#2B2B2B"), Color.FromHex("#7A1F1F"), Color.FromHex("#8A8A8A")];
        debris.ConeAngleDegrees = 70;
        debris.MinSpeed = 5f;
        debris.MaxSpeed = 9f;
        debris.Gravity = -9.81f;
        debris.Drag = 0.2f;
        debris.Lifetime = 1.6f;
        debris.StartSize = 0.3f;
        debris.EndSize = 0.22f;
        debris.Fade = false;
        debris.Unlit = false;
        return root;
    }

    /// <summary>
    /// A pick-up's sparkle (switched off): thrown when switched on, then the object removes itself 10 s later
    /// (<see cref="destroy"/>) — for effects left behind by things that vanish.
    /// </summary>
    public static GameObject PickupEffect(Scene scene, Transform? parent, Color[] colors, string name = "PickupEffect")
    {
        var go = scene.Create(name, parent);
        go.SetActive(false);
        var burst = go.AddComponent<ParticleBurst>();
        burst.Count = 28;
        burst.Colors = colors;
        burst.ConeAngleDegrees = 180;
        burst.MinSpeed = 2f;
        burst.MaxSpeed = 5f;
        burst.Gravity = -3f;
        burst.Drag = 1.5f;
        burst.Lifetime = 1.0f;
        burst.StartSize = 0.25f;
        burst.EndSize = 0.05f;
        burst.SpawnRadius = 0.5f;
        go.AddComponent<destroy>();
        return go;
    }

    /// <summary>
    /// A derby repair crate standing on <paramref name="position"/> (a point on the ground): a wooden crate with a
    /// green cross hovering and spinning; the player's vehicle driving into it repairs 30 health, and it vanishes in a
    /// green sparkle.
    /// </summary>
    public static PowerUp PowerUp(Scene scene, Transform? parent, Vector3 position, string name = "PowerUp")
    {
        var go = scene.Create(name, parent);
        go.Layer = Layers.Trigger;
        go.Transform.Position = position;
        var zone = go.AddComponent<BoxCollider>();
        zone.Size = new Vector3(2.6f, 3f, 2.6f);
        zone.Center = new Vector3(0, 1.5f, 0);
        zone.IsTrigger = true;

        var crate = scene.Create("Crate", go.Transform);
        crate.Layer = Layers.Trigger;
        crate.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        var green = Color.FromHex("#3CC47C");
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshBuilder.Box(1.1f, 1.1f, 1.1f), Vector3.Zero, Color.FromHex("#C9A66B")),
            // Darker edges read as planks from afar.
            MeshPart.At(MeshBuilder.Box(1.16f, 0.14f, 1.16f), new Vector3(0, 0.5f, 0), Color.FromHex("#8C6A3C")),
            MeshPart.At(MeshBuilder.Box(1.16f, 0.14f, 1.16f), new Vector3(0, -0.5f, 0), Color.FromHex("#8C6A3C")),
        };
        // A cross on each side and on top.
        foreach (var n in (Vector3[])[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY])
        {
            var at = n * 0.56f;
            var across = MathF.Abs(n.Y) > 0.5f ? new Vector3(0.6f, 0.04f, 0.18f) : MathF.Abs(n.X) > 0.5f ? new Vector3(0.04f, 0.18f, 0.6f) : new Vector3(0.6f, 0.18f, 0.04f);
            var up = MathF.Abs(n.Y) > 0.5f ? new Vector3(0.18f, 0.04f, 0.6f) : MathF.Abs(n.X) > 0.5f ? new Vector3(0.04f, 0.6f, 0.18f) : new Vector3(0.18f, 0.6f, 0.04f);
            parts.Add(MeshPart.At(MeshBuilder.Box(across), at, green));
            parts.Add(MeshPart.At(MeshBuilder.Box(up), at, green));
        }
        crate.AddMesh(MeshBuilder.Merge(parts, "RepairCrate"), new Material("RepairCrate"));
        crate.AddComponent<Levelplay.Rotate>();

        var power = go.AddComponent<PowerUp>();
        var effect = PickupEffect(scene, go.Transform, [green, Color.FromHex("#A7F3C9"), Color.White], name + "Effect");
        effect.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        power.PickupEffect = effect;
        return power;
    }

    // ---- derby ----

    /// <summary>
    /// The derby's minimap ("MiniMap", switched off: the level controller shows it in derby): a top-down camera in a
    /// square at the top right with a frame around it. Created when first switched on, it centres on the chosen vehicle.
    /// </summary>
    public static GameObject MiniMap(Scene scene)
    {
        var root = scene.Create("MiniMap");
        root.SetActive(false);
        var cameraObject = scene.Create("MiniMapCamera", root.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Depth = 5;
        camera.NearClip = 1f;
        camera.FarClip = 200f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.FromHex("#22303F");
        camera.CullingMask = Layers.MaskOf(Layers.Default) | Layers.MaskOf(Layers.Terrain) | Layers.MaskOf(Layers.Vehicle)
            | Layers.MaskOf(Layers.Props) | Layers.MaskOf(Layers.Water) | Layers.MaskOf(Levelplay.MiniMap.MarkerLayer);
        var map = root.AddComponent<Levelplay.MiniMap>();
        map.MapCamera = camera;

        // The frame on a canvas of its own, lined up with the camera's square.
        var canvas = UiCanvas.Create(scene, "MiniMapCanvas", sortOrder: 1);
        canvas.Transform.SetParent(root.Transform, worldPositionStays: false);
        float side = map.SizePixels;
        var frame = UiKit.Node(canvas.Transform, "MiniMapFrame", new Vector2(-map.MarginRight - side / 2, map.MarginTop + side / 2),
            new Vector2(side + 8, side + 8), UiAnchor.TopRight);
        UiKit.Sprite(frame, "outline", Color.White.WithAlpha(0.9f));
        var badge = UiKit.Node(frame.Transform, "MiniMapNorth", new Vector2(0, -side / 2 - 2), new Vector2(30, 30), UiAnchor.Center);
        UiKit.Sprite(badge, "circle", UiKit.Palette.Panel.WithAlpha(0.95f));
        UiKit.Label(badge.Transform, "MiniMapNorthText", "", Vector2.Zero, new Vector2(28, 24), 18, "bold", anchor: UiAnchor.Center)
            .Keyed(LevelTexts.North);
        return root;
    }

    /// <summary>
    /// The direction arrow mounted over a vehicle ("Arrow", switched off: the level controller shows the chosen
    /// vehicle's): a flat yellow arrowhead <paramref name="height"/> m above the vehicle's origin that an
    /// <see cref="Levelplay.Arrow"/> turns towards its target every frame.
    /// </summary>
    public static Levelplay.Arrow DirectionArrow(Scene scene, Transform vehicle, float height = 3.2f, string name = "Arrow")
    {
        var go = scene.Create(name, vehicle);
        go.SetActive(false);
        go.Transform.LocalPosition = new Vector3(0, height, 0);
        var shape = scene.Create("ArrowShape", go.Transform);
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshBuilder.Box(0.34f, 0.12f, 0.9f), new Vector3(0, 0, 0.35f), Color.White),
            MeshPart.At(MeshBuilder.Cone(0.42f, 0.75f, 4), new Vector3(0, 0, -0.45f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2), new Vector3(1, 1, 0.3f), Color.White),
        };
        var r = shape.AddMesh(MeshBuilder.Merge(parts, "DirectionArrow"), new Material("DirectionArrow", Color.FromHex("#FFD23F")) { Unlit = true });
        r.CastShadows = false;
        HudColorKit.Object(shape, r.Material!, Shared.HudRole.Arrow);
        return go.AddComponent<Levelplay.Arrow>();
    }

    /// <summary>Name of a vehicle's health trigger.</summary>
    public const string HealthZoneName = Levelplay.ModeObjectives.HealthZoneName;

    /// <summary>
    /// The player's health in the derby: a trigger "Health" a little larger than the vehicle's body collider "COLL"
    /// (its parent is the vehicle) carrying a <see cref="HealthSystem"/> that fills <paramref name="healthBar"/>. An
    /// opponent's body (tagged "enemy") entering it is a hit. It senses only while <paramref name="senses"/> (the
    /// derby): in the other modes a second trigger on the vehicle would meet every checkpoint a second time.
    /// </summary>
    public static HealthSystem PlayerHealth(GameObject vehicle, UiSprite? healthBar, bool senses = true)
    {
        var scene = vehicle.Scene;
        var zone = vehicle.Transform.Find(HealthZoneName)?.GameObject;
        if (zone is null)
        {
            zone = scene.Create(HealthZoneName, vehicle.Transform);
            zone.Layer = Layers.Vehicle;
            var box = zone.AddComponent<BoxCollider>();
            var body = vehicle.Transform.Find("COLL")?.GameObject.GetComponent<BoxCollider>();
            box.Size = (body?.Size ?? Vector3.One) + new Vector3(0.5f, 0.4f, 0.6f);
            box.Center = body?.Center ?? Vector3.Zero;
            box.IsTrigger = true;
        }
        zone.GetComponent<BoxCollider>()!.Enabled = senses;
        var health = zone.GetComponent<HealthSystem>() ?? zone.AddComponent<HealthSystem>();
        health.isPlayer = true;
        health.isEnemy = false;
        health.HealthBar = healthBar;
        return health;
    }

    /// <summary>
    /// Everything a player's vehicle of the level scene carries for the objectives: the checkpoint race's triggers
    /// (<see cref="checkpoint"/>, with its sound source, the coin effect and the checkpoint effects), the parking bay
    /// (<see cref="Parkmode"/>), the derby health (<see cref="PlayerHealth"/>), and <see cref="ModeObjectives"/>, which
    /// keeps only the chosen mode's when the vehicle is first switched on. Effects can be shared by every vehicle.
    /// </summary>
    public static checkpoint EquipPlayer(GameObject vehicle, GameObject[] checkpointEffects, GameObject? coinEffect, UiSprite? healthBar)
    {
        var clips = vehicle.Runtime.Audio.Clips;
        var source = vehicle.GetComponent<AudioSource>() ?? vehicle.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clips.CoinPickup;
        var race = vehicle.GetComponent<checkpoint>() ?? vehicle.AddComponent<checkpoint>();
        race.checkpointparticles = checkpointEffects;
        race.CoinParticles = coinEffect;
        race.sss = clips.CheckpointChime;
        if (vehicle.GetComponent<Parkmode>() is null) vehicle.AddComponent<Parkmode>();
        PlayerHealth(vehicle, healthBar);
        if (vehicle.GetComponent<ModeObjectives>() is null) vehicle.AddComponent<ModeObjectives>();
        return race;
    }

    /// <summary>
    /// A short "advertisement" notice over the middle of the screen (switched off): shown just before a full-screen ad,
    /// it hides itself 0.95 s after it appears (<see cref="DisableAdUi"/>), or when the game runs again after a pause.
    /// </summary>
    public static GameObject AdNotice(Transform canvas, string name = "AdUi")
    {
        // A small tag under the top bar, so that when it stays (the game stopped behind a panel) it covers nothing.
        var holder = UiKit.Panel(canvas, name, new Vector2(0, 128), new Vector2(240, 44), UiAnchor.Top);
        UiKit.Label(holder.Transform, "AdUiText", "Advertisement", Vector2.Zero, new Vector2(220, 36), 20, "bold", anchor: UiAnchor.Center)
            .Keyed(ObjectiveTexts.AdNotice).ShrinkToFit = true;
        holder.AddComponent<DisableAdUi>();
        holder.SetActive(false);
        return holder;
    }

    /// <summary>An effect's holder: switched off, and off again 3 s after each time it is switched on.</summary>
    static GameObject Effect(Scene scene, Transform? parent, string name)
    {
        var go = scene.Create(name, parent);
        go.SetActive(false);
        go.AddComponent<OnEnableRestart>();
        return go;
    }
}
