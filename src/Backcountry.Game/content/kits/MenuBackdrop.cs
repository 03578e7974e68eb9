using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The living picture behind the menu screens: a small valley of rolling hills with a dirt trail, pines, round trees
/// and boulders, a vehicle parked on the trail, and a camera drifting slowly round it. Snow covers it all when the
/// player chose the snow scenery ("env" 1), so the main menu's choice shows at once. Each screen passes its own seed
/// and vehicle, so the screens share a look without being the same picture. No colliders: nothing here is driven.
/// </summary>
public static class MenuBackdrop
{
    const int Resolution = 48;
    const float Cell = 4f;

    public static void Build(Scene scene, int seed, int vehicleIndex = 0)
    {
        bool snow = PrefKeys.Env.Read(scene.Runtime.Prefs) == PrefKeys.EnvSnow;
        var env = scene.Environment;
        env.FogEnabled = true;
        env.FogColor = snow ? Color.FromHex("#C9D6E2") : Color.FromHex("#A9C7DE");
        env.FogStart = 40;
        env.FogEnd = 170;
        env.AmbientSkyColor = snow ? new Color(0.62f, 0.66f, 0.72f) : new Color(0.5f, 0.55f, 0.6f);
        env.SunDirection = Vector3.Normalize(new Vector3(-0.55f, -0.75f, -0.35f));
        env.SunColor = new Color(1f, 0.93f, 0.82f);

        var map = Valley(seed, snow);
        var origin = new Vector3(-map.Size / 2, 0, -map.Size / 2);
        float Ground(float x, float z) => map.SampleHeight(x - origin.X, z - origin.Z);

        var terrain = scene.Create("BackdropTerrain");
        terrain.Transform.Position = origin;
        TerrainRenderers.Create(terrain.Transform, map, new Material("BackdropGround"), 1, 24);

        var rnd = new Random(seed);
        var scenery = new Scenery(seed) { Snowy = snow };
        for (int k = 0; k < 150; k++)
        {
            float x = (rnd.NextSingle() - 0.5f) * map.Size * 0.92f, z = (rnd.NextSingle() - 0.5f) * map.Size * 0.92f;
            if (MathF.Abs(x - Trail(z)) < 7 || new Vector2(x, z).Length() < 12) continue;
            var foot = new Vector3(x, Ground(x, z) - 0.2f, z);
            if (rnd.NextSingle() < 0.72f) scenery.Pine(foot, 6 + rnd.NextSingle() * 6);
            else scenery.RoundTree(foot, 5 + rnd.NextSingle() * 3);
        }
        for (int k = 0; k < 28; k++)
        {
            float x = (rnd.NextSingle() - 0.5f) * map.Size * 0.8f, z = (rnd.NextSingle() - 0.5f) * map.Size * 0.8f;
            if (MathF.Abs(x - Trail(z)) < 5) continue;
            scenery.Rock(new Vector3(x, Ground(x, z), z), 0.8f + rnd.NextSingle() * 2.2f);
        }
        scenery.Fence(new Vector3(Trail(-30) + 5, 0, -30), new Vector3(Trail(10) + 5.5f, 0, 10), Ground);
        scenery.Build(scene, "BackdropScenery");

        var info = MenuVehicles.All[MenuVehicles.Clamp(vehicleIndex)];
        var car = VehicleTemplates.Build(scene, info).GameObject;
        car.Name = "BackdropVehicle";
        MakeStill(car);
        float cz = 2, cx = Trail(cz);
        float lift = info.Layout.MountHeight - info.Layout.SpringLength * 0.5f - info.Layout.WheelRadius + 0.05f;
        car.Transform.Position = new Vector3(cx, Ground(cx, cz) - lift + info.Layout.WheelRadius * 0, cz);
        car.Transform.EulerAngles = new Vector3(0, 205, 0);

        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.FarClip = 260;
        camera.FieldOfView = 50;
        camera.BackgroundColor = env.FogColor;
        var orbit = cam.AddComponent<BackdropOrbit>();
        orbit.Center = car.Transform.Position + new Vector3(0, 1.2f, 0);
        orbit.StartAngle = 20 + seed * 37 % 140;
    }

    /// <summary>Stops a display vehicle from driving or falling: its body is kinematic, its controller off.</summary>
    public static void MakeStill(GameObject vehicle)
    {
        var body = vehicle.GetComponent<Engine.Physics.Rigidbody>();
        if (body is not null) { body.IsKinematic = true; body.UseGravity = false; }
        foreach (var b in vehicle.GetComponents<Behaviour>())
            if (b is Engine.Vehicles.VehicleController or Engine.Vehicles.EngineSound or Missions.CarSoundSystem) b.Enabled = false;
        foreach (var sound in vehicle.GetComponentsInChildren<Engine.Vehicles.EngineSound>(includeInactive: true)) sound.Enabled = false;
    }

    /// <summary>The trail's x at depth z: a lazy S through the valley.</summary>
    static float Trail(float z) => MathF.Sin(z * 0.035f) * 9f;

    static Heightmap Valley(int seed, bool snow)
    {
        var map = new Heightmap(Resolution, Cell);
        var rnd = new Random(seed * 7919 + 11);
        var waves = Enumerable.Range(0, 4).Select(_ => (fx: rnd.NextSingle() * 0.06f + 0.02f, fz: rnd.NextSingle() * 0.06f + 0.02f,
            phase: rnd.NextSingle() * MathF.Tau, amp: rnd.NextSingle() * 1.2f + 0.5f)).ToArray();
        var colors = new Color[map.Heights.Length];
        var low = snow ? Color.FromHex("#E8EEF3") : Color.FromHex("#5E8C3A");
        var high = snow ? Color.FromHex("#FFFFFF") : Color.FromHex("#9DBB55");
        var dirt = snow ? Color.FromHex("#B9AFA4") : Color.FromHex("#A0784F");
        float half = map.Size / 2;
        for (int j = 0; j <= Resolution; j++)
            for (int i = 0; i <= Resolution; i++)
            {
                float x = i * Cell - half, z = j * Cell - half, h = 0;
                foreach (var w in waves) h += w.amp * MathF.Sin(x * w.fx + z * w.fz + w.phase);
                // The valley rises to ridges at its edges; the trail lies flat along its floor.
                float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) / half;
                h += MathF.Pow(MathF.Max(0, edge - 0.35f), 2) * 38;
                float fromTrail = MathF.Abs(x - Trail(z));
                float flat = Math.Clamp((fromTrail - 3) / 6, 0, 1);
                h *= 0.25f + 0.75f * flat;
                map[i, j] = h;
                var c = Color.Lerp(low, high, Math.Clamp((h + 2) / 10, 0, 1));
                colors[j * map.SamplesPerSide + i] = fromTrail < 2.6f ? dirt : fromTrail < 3.6f ? Color.Lerp(dirt, c, 0.5f) : c;
            }
        map.Colors = colors;
        return map;
    }
}

/// <summary>Drifts the camera slowly round a point, a little above it, always looking at it.</summary>
public sealed class BackdropOrbit : Behaviour
{
    public Vector3 Center;
    public float Radius = 11f, Height = 3.2f, DegreesPerSecond = 4f, StartAngle;

    float _angle;

    protected override void Awake()
    {
        _angle = StartAngle;
        Place();
    }

    protected override void LateUpdate()
    {
        // Real time: the settings panel stops the game's time, the picture keeps moving.
        _angle += DegreesPerSecond * Time.UnscaledDeltaTime;
        Place();
    }

    void Place()
    {
        float a = _angle * MathF.PI / 180;
        Transform.Position = Center + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Center + new Vector3(0, -0.6f, 0));
    }
}

/// <summary>The see-through shading over a 3D backdrop that keeps the screen's texts readable: darker along the top and the bottom.</summary>
public static class MenuShade
{
    public static void Build(Transform canvas, float topHeight = 200, float bottomHeight = 240)
    {
        Band(canvas, "ShadeTop", 0, topHeight, 0.78f, 0);
        Band(canvas, "ShadeBottom", 1, bottomHeight, 0.7f, 180);
    }

    static void Band(Transform canvas, string name, float edge, float height, float alpha, float rotation)
    {
        var go = canvas.GameObject.Scene.Create(name, canvas);
        var r = UiRect.Of(go);
        r.AnchorMin = new Vector2(0, edge);
        r.AnchorMax = new Vector2(1, edge);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.Position = new Vector2(0, edge == 0 ? height / 2 : -height / 2);
        r.Size = new Vector2(0, height);
        r.Depth = -90;
        r.RotationDegrees = rotation;
        UiKit.Sprite(go, "gradient", new Color(0.03f, 0.05f, 0.08f, alpha));
    }
}
