/*
 * Builds the demo's world in code and supplies what changes in it from frame to frame. Build is
 * the scene builder that the program registers: it fills a heightmap, colours it, then stands
 * props, a truck, two cameras and a small widget canvas on it. Animate later finds the truck and a
 * crate by the names Build gave them, so those names must stay in step. AddUi appends hand-written
 * draw commands for each frame, next to the widgets that live in the scene.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.RenderDemo;

static class DemoScene
{
    /// <summary>
    /// Made on the first AddUi call and kept for later frames, so the pixels are computed once.
    /// </summary>
    static Texture? _panel;

    /// <summary>Whether the picture-in-picture map camera is built.</summary>
    public static bool WithMap = true;

    /// <summary>
    /// WithMap and the runtime's quality level are read here, so both must be set before the scene
    /// is loaded.
    /// </summary>
    public static void Build(Scene scene)
    {
        var env = scene.Environment;
        // Fog starts at 60 m and the props stand within about 45 m of the main camera, so only the
        // more distant terrain fades.
        env.FogEnabled = true;
        env.FogStart = 60;
        env.FogEnd = 260;

        // 128 × 128 cells of 2 m, rolling hills with grass, dirt and rock colours by height and slope.
        var map = new Heightmap(128, 2f);
        map.Colors = new Color[map.Heights.Length];
        // The bound is inclusive because 128 cells have 129 samples along each side.
        for (int j = 0; j <= map.Resolution; j++)
        {
            for (int i = 0; i <= map.Resolution; i++)
            {
                float x = i * 0.09f, z = j * 0.09f;
                // Two wave terms give up to 9 m up or down. The last term, 0.002 × (i − 64)²,
                // raises the two sides into a valley: 0 at column 64, about 8.2 m at columns 0 and
                // 128.
                map[i, j] = 6f * MathF.Sin(x) * MathF.Cos(z * 0.8f) + 3f * MathF.Sin(x * 2.3f + z * 1.7f) + 0.02f * (i - 64) * (i - 64) * 0.1f;
            }
        }
        // Colouring needs a second pass: a sample's normal depends on neighbouring heights, which
        // must all be filled in first.
        for (int j = 0; j <= map.Resolution; j++)
        {
            for (int i = 0; i <= map.Resolution; i++)
            {
                float h = map[i, j];
                var n = map.SampleNormal(i * map.CellSize, j * map.CellSize);
                // Height −8 gives factor 0 (dark grass), 0 gives 0.5 and 8 gives 1 (light grass).
                var grass = Color.Lerp(new Color(0.28f, 0.52f, 0.2f), new Color(0.45f, 0.62f, 0.25f), (h + 8) / 16);
                var rock = new Color(0.5f, 0.47f, 0.43f);
                // For a unit normal, Y is the cosine of the slope. Rock starts to show below 0.85
                // (about 32°), is half mixed at 0.75 and complete at 0.65 (about 49°).
                var c = n.Y < 0.85f ? Color.Lerp(grass, rock, (0.85f - n.Y) * 5) : grass;
                // Comes last so that the road covers grass and rock alike. It is three samples
                // wide around a winding centre: at j = 31 the offset is 9, so columns 72 to 74 are
                // dirt.
                if (Math.Abs(i - 64 - (int)(10 * MathF.Sin(j * 0.05f))) < 2) c = new Color(0.55f, 0.42f, 0.28f); // dirt road
                map.Colors[j * map.SamplesPerSide + i] = c;
            }
        }
        var terrain = scene.Create("Terrain");
        terrain.Layer = Layers.Terrain;
        // The map is 128 × 2 = 256 m wide, so moving it by half of that centres it on the world
        // origin.
        terrain.Transform.Position = new Vector3(-128, 0, -128);
        TerrainRenderers.Create(terrain.Transform, map, new Material("Ground"), MeshBuilder.TerrainStepFor(scene.Runtime.Quality));

        // Takes world coordinates and undoes the terrain's −128 offset; the two must change
        // together. The result is a world height because the terrain itself sits at Y 0.
        float Ground(float x, float z) => map.SampleHeight(x + 128, z + 128);

        var cube = MeshBuilder.Box(Vector3.One);
        Color[] colors = [new(0.85f, 0.2f, 0.15f), new(0.95f, 0.75f, 0.1f), new(0.2f, 0.45f, 0.85f), new(0.9f, 0.9f, 0.9f), new(0.35f, 0.75f, 0.3f)];
        var shared = new Material("Crate", new Color(0.7f, 0.5f, 0.3f));
        for (int k = 0; k < 12; k++)
        {
            // Two rows of six: k = 7 gives x = −11, z = −37.
            float x = -18 + (k % 6) * 7, z = -25 - (k / 6) * 12;
            var box = scene.Create("Box_" + k);
            // 1.2 is half the scaled box height, which rests the box on the ground height under
            // its centre.
            box.Transform.Position = new Vector3(x, Ground(x, z) + 1.2f, z);
            box.Transform.EulerAngles = new Vector3(0, k * 23, 0);
            box.Transform.LocalScale = new Vector3(2.4f, 2.4f, 2.4f);
            var r = box.AddComponent<MeshRenderer>();
            r.Mesh = cube;
            // Boxes 10 and 11 share one material, so when Animate recolours Box_10, Box_11 changes
            // too. The others get their own material, with the five colours repeating from k = 5.
            r.Material = k >= 10 ? shared : new Material("Box " + k, colors[k % colors.Length]);
        }

        // A small merged "vehicle": body, cabin and four wheels in one mesh.
        var wheel = MeshBuilder.Cylinder(0.45f, 0.35f, 12);
        // A quarter turn about Z lays the upright cylinder along X, so that the wheels face the
        // way the body points.
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var body = MeshBuilder.Merge([
            MeshPart.At(MeshBuilder.Box(new Vector3(2f, 0.7f, 4.2f)), new Vector3(0, 0.8f, 0), new Color(0.8f, 0.15f, 0.1f)),
            MeshPart.At(MeshBuilder.Box(new Vector3(1.7f, 0.7f, 1.8f)), new Vector3(0, 1.5f, 0.3f), new Color(0.2f, 0.25f, 0.3f)),
            MeshPart.At(wheel, new Vector3(-1.05f, 0.45f, -1.4f), axle, Vector3.One, new Color(0.1f, 0.1f, 0.1f)),
            MeshPart.At(wheel, new Vector3(1.05f, 0.45f, -1.4f), axle, Vector3.One, new Color(0.1f, 0.1f, 0.1f)),
            MeshPart.At(wheel, new Vector3(-1.05f, 0.45f, 1.4f), axle, Vector3.One, new Color(0.1f, 0.1f, 0.1f)),
            MeshPart.At(wheel, new Vector3(1.05f, 0.45f, 1.4f), axle, Vector3.One, new Color(0.1f, 0.1f, 0.1f)),
        ], "Truck");
        var truck = scene.Create("Truck");
        truck.Layer = Layers.Vehicle;
        // No height offset is needed: the wheel centres lie at 0.45, which is their radius, so the
        // mesh's own Y 0 is where the tyres touch the ground.
        truck.Transform.Position = new Vector3(2, Ground(2, -12), -12);
        truck.Transform.EulerAngles = new Vector3(0, 30, 0);
        var trr = truck.AddComponent<MeshRenderer>();
        trr.Mesh = body;
        trr.Material = new Material("Truck");

        AddProp(scene, "Ramp", MeshBuilder.Ramp(4, 1.5f, 6), new Vector3(-8, Ground(-8, -14), -14), new Color(0.6f, 0.6f, 0.62f), 0);
        for (int k = 0; k < 8; k++)
        {
            // Two rows of four trees. With meshes centred on their origin, the trunk spans y to y
            // + 2 and the crown y + 2 to y + 6.
            float x = 14 + (k % 4) * 5, z = -14 - (k / 4) * 9;
            var y = Ground(x, z);
            AddProp(scene, "Trunk_" + k, MeshBuilder.Cylinder(0.3f, 2f, 8), new Vector3(x, y + 1f, z), new Color(0.45f, 0.3f, 0.18f), 0);
            AddProp(scene, "Crown_" + k, MeshBuilder.Cone(1.6f, 4f, 9), new Vector3(x, y + 4f, z), new Color(0.15f, 0.45f, 0.2f), 0);
        }
        var glass = AddProp(scene, "Bubble", MeshBuilder.Sphere(2.2f, 16, 10), new Vector3(-2, Ground(-2, -20) + 3.5f, -20), Color.White, 0);
        // Replaces the opaque material AddProp assigned; the 0.45 alpha goes together with the
        // Transparent flag.
        glass.Material = new Material("Glass", new Color(0.4f, 0.8f, 1f, 0.45f)) { Transparent = true };

        var camObject = scene.Create("Main Camera");
        camObject.Tag = Camera.MainCameraTag;
        camObject.Transform.Position = new Vector3(0, Ground(0, 2) + 6f, 2);
        // The aim depends on where the camera stands, so the position has to be set first.
        camObject.Transform.LookAt(new Vector3(0, Ground(0, -30) + 1, -30));
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.FarClip = 400;

        var mapObject = scene.Create("Map Camera");
        // The object and its camera are created either way; WithMap only decides whether they are
        // active.
        mapObject.SetActive(WithMap);
        mapObject.Transform.Position = new Vector3(0, 80, -15);
        // Pitched straight down from 80 m, well above the highest ground.
        mapObject.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var mapCam = mapObject.AddComponent<Camera>();
        mapCam.Orthographic = true;
        mapCam.OrthographicSize = 30;
        mapCam.Depth = 1;
        mapCam.ClearFlags = CameraClearFlags.SolidColor;
        mapCam.BackgroundColor = new Color(0.1f, 0.1f, 0.12f);
        // Fractions of the screen: at 1280 × 720 the map covers 256 × 216 pixels and leaves 2%
        // free at the right.
        mapCam.Viewport = new ViewportRect(0.78f, 0.04f, 0.2f, 0.3f);
        mapCam.FarClip = 200;

        // A widget-toolkit button and label, drawn through the runtime's own UI draw list.
        var canvas = UiCanvas.Create(scene);
        var button = scene.Create("DemoButton", canvas.Transform);
        UiRect.Of(button).Place(UiAnchor.TopLeft, new Vector2(1040, 560), new Vector2(200, 64));
        button.AddComponent<UiSprite>().SpriteName = "rounded";
        button.AddComponent<UiButton>();
        var caption = scene.Create("Caption", button.Transform);
        // The caption is a child of the button and fills it, so it follows the button's place and
        // size.
        UiRect.Of(caption).Stretch();
        var label = caption.AddComponent<UiLabel>();
        label.Text = "Widget";
        label.Font = "bold";
        label.FontSize = 28;
        label.Color = new Color(0.1f, 0.1f, 0.15f);
    }

    /// <summary>
    /// Gives the prop a material of its own and returns the renderer, so that a caller can swap
    /// that material. The yaw is in degrees.
    /// </summary>
    static MeshRenderer AddProp(Scene scene, string name, Mesh mesh, Vector3 position, Color color, float yaw)
    {
        var go = scene.Create(name);
        go.Layer = Layers.Props;
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color);
        return r;
    }

    /// <summary>Turns the truck and pulses the shared crate material, so the frame changes.</summary>
    public static void Animate(Runtime runtime, float t)
    {
        var truck = runtime.Find("Truck");
        // Computed from the total time rather than added up per frame, so the speed is 20° per
        // second at any frame rate: t = 3 gives 90°.
        if (truck is not null) truck.Transform.EulerAngles = new Vector3(0, 30 + t * 20, 0);
        var box = runtime.Find("Box_10")?.GetComponent<MeshRenderer>();
        // Maps the sine from −1…1 to 0…1, so the colour swings there and back about every 3.1 s,
        // starting halfway.
        if (box?.Material is { } m) m.Color = Color.Lerp(new Color(0.7f, 0.5f, 0.3f), new Color(0.9f, 0.2f, 0.8f), 0.5f + 0.5f * MathF.Sin(t * 2));
    }

    /// <summary>
    /// Called while a frame's UI is gathered. Each backdrop is added before the text that belongs
    /// on it, so keep that order.
    /// </summary>
    public static void AddUi(UiDrawList list, Runtime runtime, string fps)
    {
        _panel ??= MakePanelTexture();
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Image, Rect = new RectF(20, 20, 440, 150), Color = new Color(0, 0, 0, 0.45f) });
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new RectF(36, 28, 420, 50), Color = Color.White, Text = "BACKCOUNTRY", FontSize = 44, Font = "display", Align = TextAlign.Left });
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new RectF(36, 80, 420, 30), Color = new Color(1, 0.85f, 0.3f), Text = $"Quality {runtime.Quality.Level} ({Quality.Names[runtime.Quality.Level]}) — {fps}", FontSize = 20, Font = "bold", Align = TextAlign.Left });
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new RectF(36, 110, 410, 60), Color = new Color(0.9f, 0.9f, 0.9f), Text = "Word-wrapped regular text: lit faces, fog towards the horizon, a map camera top right.", FontSize = 16, Font = "regular", Align = TextAlign.TopLeft, Wrap = true });

        // Nine-sliced button, a rotated image and an outlined label.
        var r = runtime.Screen;
        // Centred, and 40 pixels above the bottom edge. The slice border of 8 texels encloses the
        // panel's 6-texel rounded corners, so stretching the middle does not distort them.
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Image, Rect = new RectF(r.Width / 2f - 140, r.Height - 110, 280, 70), Color = new Color(0.3f, 0.7f, 0.35f), Texture = _panel, SliceBorder = 8, SliceScale = 2 });
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new RectF(r.Width / 2f - 140, r.Height - 110, 280, 70), Color = Color.White, Text = "PLAY", FontSize = 40, Font = "display", Align = TextAlign.Center, Outline = new Color(0, 0, 0, 0.8f) });
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Image, Rect = new RectF(60, r.Height - 120, 60, 60), Color = new Color(1, 0.6f, 0.1f), RotationDegrees = 30 });
        // Clipped text: cut at the clip rectangle's right edge.
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new RectF(r.Width - 330, r.Height - 60, 600, 40), Color = Color.White, Text = "Clipped text runs past its clip rectangle", FontSize = 22, Font = "bold", Align = TextAlign.Left, Outline = new Color(0, 0, 0, 1), Clip = new RectF(r.Width - 330, r.Height - 60, 300, 40) });
    }

    static Texture MakePanelTexture()
    {
        // 32 × 32 rounded panel: a light rim and a darker inside, transparent corners.
        var t = new Texture(32, 32, "panel");
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // How far the pixel lies outside the inner square 6…25, per axis: 6 at x = 0, 0
                // from 6 to 25, and 6 at x = 31.
                float dx = MathF.Max(0, MathF.Max(6 - x, x - 25)), dy = MathF.Max(0, MathF.Max(6 - y, y - 25));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Pixel (0, 0) has d ≈ 8.5 and is cut away; (0, 10) has d = 6 and stays as rim.
                if (d > 6) { t.SetPixel(x, y, Color.Clear); continue; }
                bool rim = d > 4 || x < 2 || y < 2 || x > 29 || y > 29;
                t.SetPixel(x, y, rim ? Color.White : new Color(0.75f, 0.75f, 0.75f));
            }
        }
        // Comes after the last SetPixel, so that the finished image is what gets marked as
        // changed.
        t.MarkChanged();
        return t;
    }
}
