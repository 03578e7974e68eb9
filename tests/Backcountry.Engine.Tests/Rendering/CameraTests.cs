/*
 * Checks a camera's mapping between pixels and world points, the order in which the runtime lists
 * its cameras, and the recall of window size and full-screen choice from preferences. Each camera
 * test makes its own Runtime, because the screen size and the camera list belong to it. The
 * mapping tests take a tilted, off-origin camera from NewCamera, so a mapping that ignored
 * position or rotation would show. The window test needs no runtime: it writes raw values to a
 * store and reads them back through WindowPrefs.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Tests.Core;

namespace Backcountry.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The camera is captured from inside the load callback, so this relies on Fixtures.Load having
    /// run the callback before it returns. The optional setup comes last and can override anything
    /// set here.
    /// </summary>
    static Camera NewCamera(Runtime rt, Action<Camera>? setup = null)
    {
        Camera cam = null!;
        Fixtures.Load(rt, "Test", scene =>
        {
            var go = scene.Create("Camera");
            go.Transform.Position = new Vector3(3, 2, 5);
            go.Transform.EulerAngles = new Vector3(-20, 35, 0);
            cam = go.AddComponent<Camera>();
            setup?.Invoke(cam);
        });
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorldToScreenPoint_InvertsScreenPointToRay(bool orthographic)
    {
        using var rt = Fixtures.NewRuntime();
        rt.Screen.SetSize(1280, 720);
        var cam = NewCamera(rt, c => { c.Orthographic = orthographic; c.OrthographicSize = 8; });

        foreach (var pixel in new[] { new Vector2(640, 360), new Vector2(10, 700), new Vector2(1200, 40) })
        {
            var ray = cam.ScreenPointToRay(pixel);
            // A point 25 units along the ray must land back on the ray's own pixel, within 0.05 of
            // a pixel for rounding. A round trip can't reveal an axis flipped in both directions.
            var back = cam.WorldToScreenPoint(ray.GetPoint(25f));
            Assert.Equal(pixel.X, back.X, 0.05f);
            Assert.Equal(pixel.Y, back.Y, 0.05f);
            Assert.True(back.Z > 0);
        }
    }

    [Fact]
    public void ScreenPointToRay_ThroughViewportCentre_PointsForward()
    {
        using var rt = Fixtures.NewRuntime();
        rt.Screen.SetSize(800, 600);
        var cam = NewCamera(rt, c => c.Viewport = new ViewportRect(0.5f, 0.5f, 0.5f, 0.5f)); // lower-right quarter
        // The viewport starts at (400, 300) and measures 400 × 300 pixels, so its centre is (400 +
        // 200, 300 + 150) = (600, 450).
        var ray = cam.ScreenPointToRay(new Vector2(600, 450));
        Assert.True(Vector3.Dot(ray.Direction, cam.Transform.Forward) > 0.9999f);
        Assert.Equal((400, 300, 400, 300), cam.PixelRect);
    }

    [Fact]
    public void WorldToScreenPoint_GivesNegativeDepth_BehindCamera()
    {
        using var rt = Fixtures.NewRuntime();
        var cam = NewCamera(rt);
        var behind = cam.Transform.Position - cam.Transform.Forward * 10;
        // Z is the signed distance along the camera's forward axis, so its sign tells front from
        // back.
        Assert.Equal(-10f, cam.WorldToScreenPoint(behind).Z, 0.01f);
    }

    [Fact]
    public void Registry_OrdersCamerasByDepth_AndDropsDisabledOnes()
    {
        using var rt = Fixtures.NewRuntime();
        Camera a = null!, b = null!, c = null!;
        Fixtures.Load(rt, "Test", scene =>
        {
            a = scene.Create("A").AddComponent<Camera>(); a.Depth = 1;
            b = scene.Create("B").AddComponent<Camera>(); b.Depth = -1;
            c = scene.Create("C").AddComponent<Camera>(); c.Depth = 1;
        });
        // The lowest depth comes first; a and c tie at 1 and keep their creation order.
        Assert.Equal([b, a, c], rt.Render.CamerasByDepth());
        Assert.Same(b, rt.Render.Main);

        b.Depth = 5;
        a.Enabled = false;
        Assert.Equal([c, b], rt.Render.CamerasByDepth());

        c.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(c, rt.Render.Main);
    }
}

public class ScreenMemoryTests
{
    [Theory]
    [InlineData(1600, 900, true, 1600, 900, true)]
    [InlineData(1280, 720, false, 1280, 720, false)]
    [InlineData(100, 900, true, null, null, true)] // a damaged size is not used, the choice still is
    [InlineData(20000, 900, false, null, null, false)]
    public void TheWindowIsRemembered_AndDamagedSizesAreNotUsed(int w, int h, bool full, int? ew, int? eh, bool efull)
    {
        var prefs = new Backcountry.Engine.Platform.PreferenceStore(null, new Backcountry.Engine.Core.Log { EchoToConsole = false });
        // Before anything is stored both parts are null, which lets a caller tell "never saved"
        // from a saved choice.
        Assert.Equal((null, null), WindowPrefs.Recall(prefs));
        prefs.SetInt(Screen.WindowWidthKey, w);
        prefs.SetInt(Screen.WindowHeightKey, h);
        prefs.SetInt(Screen.FullScreenKey, full ? 1 : 0);
        var (size, fullScreen) = WindowPrefs.Recall(prefs);
        // One bad dimension drops the whole size: 100 × 900 gives null, not a height alone. Rows
        // set ew and eh together, so eh is read only when it has a value.
        Assert.Equal(ew is null ? null : (ew.Value, eh!.Value), size);
        Assert.Equal(efull, fullScreen);

        WindowPrefs.Remember(prefs, 1024, 600, fullScreen: false);
        Assert.Equal(((1024, 600), false), WindowPrefs.Recall(prefs));
    }
}
