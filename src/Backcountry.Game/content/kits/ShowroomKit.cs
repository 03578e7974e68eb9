using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Missions;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// A lit showroom for showing vehicles: a polished floor that fades into a dusk-blue backdrop, a round turntable with
/// a ring of lamps along its edge that turns the display model slowly, a warm key light from over the camera's
/// shoulder with shadows, and a camera looking on from a three-quarter front view (the <see cref="Turntable"/> frames
/// it to the model shown). Display models are vehicles built from their templates with everything that would move
/// them switched off: a kinematic body, no controller, no wheel physics, no engine sound.
/// </summary>
public static class ShowroomKit
{
    /// <summary>Radius of the turntable's top in metres: the longest vehicle turns on it without overhanging.</summary>
    public const float DiscRadius = 3.45f;
    /// <summary>Height of the turntable's top above the floor.</summary>
    public const float DiscHeight = 0.16f;
    /// <summary>The rim's reach in over the disc's edge and out over the floor; the step down lies under its middle.</summary>
    const float RimInset = 0.2f, RimOutset = 0.36f;
    const int Cells = 60;
    const float Cell = 0.16f;
    const int TexturePixels = 512;

    public static readonly Color Backdrop = Color.FromHex("#2B3A50");
    static readonly Color FloorColor = Color.FromHex("#39414D");
    static readonly Color DiscColor = Color.FromHex("#6C7684");
    static readonly Color DiscRing = Color.FromHex("#5E6875");
    static readonly Color RimColor = Color.FromHex("#2A313C");
    static readonly Color Accent = Color.FromHex("#F28C28");

    /// <summary>The showroom's environment, floor, turntable and camera; returns the turntable for the models to stand on.</summary>
    public static Turntable Build(Scene scene, float turnDegreesPerSecond = 18f)
    {
        var env = scene.Environment;
        env.FogEnabled = true;
        env.FogColor = Backdrop;
        env.FogStart = 16f;
        env.FogEnd = 42f;
        env.AmbientSkyColor = new Color(0.46f, 0.49f, 0.56f);
        // From high over the camera's right shoulder: the faces the camera sees are lit, the shadow falls behind.
        env.SunDirection = Vector3.Normalize(new Vector3(-0.42f, -1f, 0.5f));
        env.SunColor = new Color(1f, 0.95f, 0.87f);
        env.ShadowStrength = 0.6f;

        BuildFloor(scene);

        var table = scene.Create("Turntable");
        table.Transform.Position = new Vector3(0, DiscHeight, 0);
        BuildRim(scene, table.Transform);
        var turntable = table.AddComponent<Turntable>();
        turntable.DegreesPerSecond = turnDegreesPerSecond;

        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 36f;
        camera.NearClip = 0.3f;
        camera.FarClip = 120f;
        camera.ClearFlags = CameraClearFlags.Sky;
        camera.BackgroundColor = Backdrop;
        turntable.view = camera;
        return turntable;
    }

    /// <summary>
    /// Builds <paramref name="info"/> as a display model on the turntable, inside a holder named
    /// <paramref name="holderName"/> (what the screen shows and hides), standing on its wheels at rest.
    /// </summary>
    public static GameObject AddModel(Turntable turntable, VehicleInfo info, string holderName, bool active)
    {
        var scene = turntable.GameObject.Scene;
        var holder = scene.Create(holderName, turntable.Transform);
        var car = VehicleTemplates.Build(scene, info, holder.Transform);
        MakeDisplayOnly(car);
        var l = info.Layout;
        // The wheels' drawn parts rest half-way down their travel: their bottoms touch the turntable.
        float wheelBottom = l.MountHeight - l.SpringLength * 0.5f - l.WheelRadius;
        car.Transform.LocalPosition = new Vector3(0, -wheelBottom, 0);

        var (radius, centre) = Extent(holder, turntable.Transform.Position.Y);
        turntable.models = [.. turntable.models, holder];
        turntable.radii = [.. turntable.radii, radius];
        turntable.centreHeights = [.. turntable.centreHeights, centre];
        holder.SetActive(active);
        return holder;
    }

    /// <summary>Switches off everything that would drive, drop or sound a built vehicle: it only stands and is drawn.</summary>
    public static void MakeDisplayOnly(VehicleController car)
    {
        car.Enabled = false;
        car.UsePlayerInput = false;
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        if (car.GetComponent<CarSoundSystem>() is { } system) system.Enabled = false;
        foreach (var sound in car.GetComponentsInChildren<EngineSound>(includeInactive: true)) sound.Enabled = false;
        foreach (var wheel in car.GetComponentsInChildren<WheelCollider>(includeInactive: true)) wheel.Enabled = false;
    }

    /// <summary>The radius of a sphere round a model's drawn parts and its centre's height above <paramref name="baseY"/>.</summary>
    static (float radius, float centre) Extent(GameObject holder, float baseY)
    {
        var renderers = holder.GetComponentsInChildren<MeshRenderer>();
        if (renderers.Length == 0) return (2.5f, 1f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            var b = r.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        var half = (max - min) * 0.5f;
        // Turning about the vertical sweeps the footprint's diagonal; the height counts in full.
        float across = MathF.Sqrt(half.X * half.X + half.Z * half.Z);
        return (MathF.Sqrt(across * across + half.Y * half.Y), (min.Y + max.Y) * 0.5f - baseY);
    }

    /// <summary>
    /// The floor: a small height field round the turntable (so that shadows fall on it, the disc included), drawn with a texture of its own, on a wide plain plane that runs out into the fog.
    /// </summary>
    static void BuildFloor(Scene scene)
    {
        float size = Cells * Cell;
        var map = new Heightmap(Cells, Cell);
        float half = size * 0.5f;
        for (int j = 0; j <= Cells; j++)
        {
            for (int i = 0; i <= Cells; i++)
            {
                float x = i * Cell - half, z = j * Cell - half;
                float r = MathF.Sqrt(x * x + z * z);
                // The step down to the floor lies under the rim, which hides the grid's corners along it.
                float h = DiscHeight * (1f - SmoothStep(DiscRadius + 0.04f, DiscRadius + 0.12f, r));
                map[i, j] = h;
            }
        }
        var floor = scene.Create("Floor");
        floor.Layer = Layers.Terrain;
        floor.Tag = "ground";
        floor.Transform.Position = new Vector3(-half, 0, -half);
        var material = new Material("ShowroomFloor") { Texture = FloorTexture(size) };
        TerrainRenderers.Create(floor.Transform, map, material, 1, 32, "Floor");

        var outer = scene.Create("FloorOuter");
        outer.Layer = Layers.Terrain;
        // A little below the height field, so the two never fight over a pixel; from above the step does not show.
        outer.Transform.Position = new Vector3(0, -0.02f, 0);
        var plane = outer.AddMesh(MeshBuilder.Plane(140, 140, 14), new Material("ShowroomFloorOuter", FloorColor));
        plane.CastShadows = false;
    }

    static Texture FloorTexture(float size)
    {
        var tex = new Texture(TexturePixels, TexturePixels, "Showroom floor") { Mipmaps = true };
        float half = size * 0.5f, texel = size / TexturePixels;
        for (int py = 0; py < TexturePixels; py++)
        {
            for (int px = 0; px < TexturePixels; px++)
            {
                float x = (px + 0.5f) * texel - half, z = (py + 0.5f) * texel - half;
                float r = MathF.Sqrt(x * x + z * z);
                tex.SetPixel(px, py, FloorAt(r));
            }
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>The floor's colour <paramref name="r"/> metres from the centre: the disc's rings and band, the floor's light and shade.</summary>
    static Color FloorAt(float r)
    {
        // Plain polished floor under a pool of light round the turntable.
        var floor = FloorColor;
        float pool = 1f + 0.28f * MathF.Pow(1f - SmoothStep(DiscRadius, 4.7f, r), 2f);
        floor *= pool;

        // The disc: brushed grey with fine rings and an orange band just inside the rim.
        float ringPhase = r / 0.45f - MathF.Floor(r / 0.45f);
        var disc = Color.Lerp(DiscColor, DiscRing, SmoothStep(0.86f, 0.93f, ringPhase) * (1f - SmoothStep(0.95f, 1f, ringPhase)));
        disc = Color.Lerp(disc, DiscColor * 1.08f, 1f - SmoothStep(0f, 1.2f, r)); // a brighter hub
        float band = SmoothStep(DiscRadius - 0.38f, DiscRadius - 0.36f, r) * (1f - SmoothStep(DiscRadius - 0.27f, DiscRadius - 0.25f, r));
        disc = Color.Lerp(disc, Accent, band * 0.9f);
        // Just outside the rim the floor darkens a little, as under anything standing on it.
        floor *= 0.72f + 0.28f * SmoothStep(DiscRadius + RimOutset, DiscRadius + RimOutset + 0.6f, r);
        var c = Color.Lerp(disc, floor, SmoothStep(DiscRadius, DiscRadius + 0.05f, r));
        return c with { A = 1f };
    }

    /// <summary>
    /// The turntable's rim — a dark metal band round the disc's edge, smooth where the floor's grid could not be — with
    /// small warm lamps set in it. Both turn with the turntable, which shows the turning.
    /// </summary>
    static void BuildRim(Scene scene, Transform table)
    {
        const int segments = 72, lampEvery = 4;
        float inner = DiscRadius - RimInset, outer = DiscRadius + RimOutset;
        float middle = (inner + outer) * 0.5f, depth = outer - inner, height = DiscHeight + 0.012f;
        var rim = new List<MeshPart>(segments);
        var lamps = new List<MeshPart>(segments / lampEvery);
        // Each segment is a box a little longer than its arc at the outer edge, so neighbours close up.
        var segment = MeshBuilder.Box(2f * outer * MathF.Tan(MathF.PI / segments) * 1.02f, height, depth);
        var lamp = MeshBuilder.Box(0.16f, 0.024f, 0.07f);
        for (int k = 0; k < segments; k++)
        {
            float a = k * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            rim.Add(MeshPart.At(segment, dir * middle + new Vector3(0, height * 0.5f - DiscHeight, 0), turn, Vector3.One, Color.White));
            if (k % lampEvery == 0) lamps.Add(MeshPart.At(lamp, dir * middle + new Vector3(0, 0.012f + 0.012f, 0), turn, Vector3.One, Color.White));
        }
        var rimObject = scene.Create("TurntableRim", table);
        // No shadow of its own: the grid of the shadow texture would saw its edge; the floor's contact shade grounds it.
        rimObject.AddMesh(MeshBuilder.Merge(rim, "TurntableRim"), new Material("TurntableRim", RimColor)).CastShadows = false;
        var lampObject = scene.Create("TurntableLamps", table);
        var renderer = lampObject.AddMesh(MeshBuilder.Merge(lamps, "TurntableLamps"), new Material("TurntableLamp", Color.FromHex("#FFE2A8")) { Unlit = true });
        renderer.CastShadows = false;
    }

    static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
