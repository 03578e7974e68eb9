using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Tests.Core;

namespace Backcountry.Engine.Tests.Rendering;

public class RenderQueueTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so Runtime is ready when the scene is
    /// loaded. The far clip of 1000 makes the quality factors easy to read as distances.
    /// </summary>
    sealed class World
    {
        public readonly Runtime Runtime = Fixtures.NewRuntime();
        public Camera Camera = null!;
        public readonly Mesh Cube = MeshBuilder.Box(Vector3.One);

        public World()
        {
            Fixtures.Load(Runtime, "Test", scene =>
            {
                var cam = scene.Create("Camera");
                Camera = cam.AddComponent<Camera>();
                Camera.FarClip = 1000f;
            });
        }

        /// <summary>
        /// Objects are added after the scene has loaded, and no frame has to run before Build sees
        /// them. A null material is allowed and lands in the opaque list. Sharing Cube lets tests
        /// recognise the full mesh by reference.
        /// </summary>
        public MeshRenderer Add(string name, Vector3 position, Material? material = null, int layer = Layers.Default)
        {
            var go = Runtime.CreateObject(name);
            go.Layer = layer;
            go.Transform.Position = position;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Cube;
            r.Material = material;
            return r;
        }

        /// <summary>
        /// A new queue on each call keeps earlier builds out of the result. Opaque names come
        /// before transparent ones, in draw order; tests that don't care about order sort them.
        /// </summary>
        public string[] Visible()
        {
            var q = new RenderQueue();
            q.Build(Camera);
            return q.Opaque.Concat(q.Transparent).Select(i => i.Renderer.Name).ToArray();
        }
    }

    [Fact]
    public void Build_KeepsOnlyRenderersInsideFrustum_WhenObjectsSurroundCamera()
    {
        var w = new World();
        w.Add("ahead", new Vector3(0, 0, -10));
        w.Add("behind", new Vector3(0, 0, 10));
        w.Add("far left", new Vector3(-200, 0, -10));
        w.Add("above", new Vector3(0, 100, -10));
        // At 16:9 and 60° the view is 10.26 m either side at 10 m: this centre is outside, but the box reaches in.
        w.Add("edge", new Vector3(10.6f, 0, -10));
        // This box starts at x = 11.0. Even at its far face, 10.5 m away, the view reaches only
        // about 10.78 m to the side.
        w.Add("just outside", new Vector3(11.5f, 0, -10));
        w.Add("beyond far", new Vector3(0, 0, -5000));

        Assert.Equal(["ahead", "edge"], w.Visible().Order());
    }

    [Theory]
    [InlineData(0, false)] // 1000 m × 0.35
    [InlineData(5, true)]  // 1000 m × 1.2
    public void Build_AppliesQualityDrawDistance_ToFarObjects(int level, bool visible)
    {
        var w = new World();
        w.Add("far", new Vector3(0, 0, -500));
        // The object is 500 m away: level 0 draws to 350 m and leaves it out, level 5 draws to
        // 1200 m and includes it.
        w.Runtime.Quality.SetLevel(level);
        Assert.Equal(visible, w.Visible().Contains("far"));
    }

    [Fact]
    public void Build_KeepsOrthographicFarClip_AtLowestQuality()
    {
        var w = new World();
        w.Add("far", new Vector3(0, 0, -500));
        w.Camera.Orthographic = true;
        w.Camera.OrthographicSize = 10;
        // With a perspective camera this level would cut the view at 350 m. An orthographic one
        // keeps its full 1000 m, so the object at 500 m stays.
        w.Runtime.Quality.SetLevel(0);
        Assert.Equal(["far"], w.Visible());
    }

    [Fact]
    public void Build_SkipsExcludedLayersInactiveObjectsAndDisabledRenderers()
    {
        var w = new World();
        w.Add("default", new Vector3(0, 0, -10));
        w.Add("ui", new Vector3(0, 0, -10), layer: Layers.UI);
        w.Add("props", new Vector3(1, 0, -10), layer: Layers.Props);
        w.Add("inactive", new Vector3(0, 0, -12)).GameObject.SetActive(false);
        var parent = w.Runtime.CreateObject("parent");
        // The child is active itself and is left out only because its parent is not.
        var child = w.Add("child of inactive", new Vector3(0, 0, -12));
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        w.Add("disabled", new Vector3(0, 0, -14)).Enabled = false;
        w.Add("no mesh", new Vector3(0, 0, -14)).Mesh = null;

        Assert.Equal(["default", "props"], w.Visible().Order());

        // The mask lists the layers to draw, so Default now drops out and UI, which the camera's
        // initial mask excluded, comes in.
        w.Camera.CullingMask = Layers.MaskOf(Layers.UI) | Layers.MaskOf(Layers.Props);
        Assert.Equal(["props", "ui"], w.Visible().Order());
    }

    [Fact]
    public void Build_ReactivatedRenderer_IsDrawnAgain()
    {
        var w = new World();
        var r = w.Add("box", new Vector3(0, 0, -10));
        r.GameObject.SetActive(false);
        Assert.Empty(w.Visible());
        r.GameObject.SetActive(true);
        Assert.Equal(["box"], w.Visible());
        w.Runtime.Destroy(r.GameObject);
        // A frame runs before the check, so the test doesn't rely on Destroy taking effect at
        // once. Afterwards the renderer must be gone from the registry too, not merely skipped.
        w.Runtime.Frame(0);
        Assert.Empty(w.Visible());
        Assert.Empty(w.Runtime.Render.Renderers);
    }

    [Fact]
    public void Build_SortsOpaqueFrontToBackAndTransparentBackToFront()
    {
        var w = new World();
        // Blending needs the farthest transparent surface drawn first, while near opaque ones
        // first let the depth test reject hidden pixels. Objects are added out of order so that
        // insertion order can't pass.
        var glass = new Material("glass", new Color(1, 1, 1, 0.5f)) { Transparent = true };
        w.Add("o20", new Vector3(0, 0, -20));
        w.Add("o5", new Vector3(0, 0, -5));
        w.Add("o10", new Vector3(0, 0, -10));
        w.Add("t5", new Vector3(1, 0, -5), glass);
        w.Add("t30", new Vector3(1, 0, -30), glass);
        w.Add("t15", new Vector3(1, 0, -15), glass);

        var q = new RenderQueue();
        q.Build(w.Camera);
        Assert.Equal(["o5", "o10", "o20"], q.Opaque.Select(i => i.Renderer.Name));
        Assert.Equal(["t30", "t15", "t5"], q.Transparent.Select(i => i.Renderer.Name));
    }

    [Fact]
    public void Build_FollowsCameraTurn()
    {
        var w = new World();
        w.Add("east", new Vector3(20, 0, 0));
        Assert.Empty(w.Visible());
        // Build reads the camera's transform when called; no frame runs between the turn and the
        // next build.
        w.Camera.Transform.LookAt(new Vector3(1, 0, 0));
        Assert.Equal(["east"], w.Visible());
    }

    [Fact]
    public void Build_DrawsTheFarStandIn_BeyondItsDistance_BuildingAFewAFrame()
    {
        var w = new World();
        var far = MeshBuilder.Box(Vector3.One);
        int built = 0;
        var renderers = Enumerable.Range(0, 3).Select(k => w.Add("far " + k, new Vector3(k * 3, 0, -100))).ToList();
        var near = w.Add("near", new Vector3(0, 0, -20));
        // The counter rises once per factory call. The near renderer, 20 m away, is inside the 50
        // m limit, so its factory isn't needed and the total stops at 3 rather than 4.
        foreach (var r in renderers.Append(near)) r.SetFarMesh(() => { built++; return far; }, 50f);

        var q = new RenderQueue();
        q.Build(w.Camera);
        // Two stand-ins are built per build; the third renderer draws its full mesh until its turn, the near one always.
        Assert.Equal(2, built);
        Assert.Equal(2, q.Opaque.Count(i => ReferenceEquals(i.Mesh, far)));
        q.Build(w.Camera);
        Assert.Equal(3, built);
        Assert.All(q.Opaque, i => Assert.Same(i.Renderer == near ? w.Cube : far, i.Mesh));

        w.Camera.Transform.Position = new Vector3(0, 0, -95);
        q.Build(w.Camera);
        Assert.DoesNotContain(q.Opaque, i => ReferenceEquals(i.Mesh, far) && i.Renderer != near);
    }

    [Fact]
    public void Build_DrawsTheFarthestStandIn_BeyondItsDistance_AndTheFarOneBetween()
    {
        var w = new World();
        Mesh far = MeshBuilder.Box(Vector3.One), farthest = MeshBuilder.Box(Vector3.One * 0.5f);
        var near = w.Add("near", new Vector3(0, 0, -20));
        var middle = w.Add("middle", new Vector3(0, 0, -100));
        var distant = w.Add("distant", new Vector3(0, 0, -300));
        // Only the farthest stand-in: between the two distances the full mesh is drawn.
        var lone = w.Add("lone", new Vector3(3, 0, -100));
        // With limits of 50 and 200, the object at 20 m draws the full mesh, the one at 100 m the
        // far one and the one at 300 m the farthest.
        foreach (var r in new[] { near, middle, distant })
        {
            r.SetFarMesh(() => far, 50f);
            r.SetFarthestMesh(() => farthest, 200f);
        }
        lone.SetFarthestMesh(() => farthest, 200f);

        var q = new RenderQueue();
        for (int k = 0; k < 3; k++) q.Build(w.Camera); // a few stand-ins a build
        // Keying by name needs unique renderer names; a duplicate would throw here.
        var drawn = q.Opaque.ToDictionary(i => i.Renderer.Name, i => i.Mesh);
        Assert.Same(w.Cube, drawn["near"]);
        Assert.Same(far, drawn["middle"]);
        Assert.Same(farthest, drawn["distant"]);
        Assert.Same(w.Cube, drawn["lone"]);
    }

    [Fact]
    public void Build_DrawsTheFullMesh_UntilAStandInBuiltInTheBackgroundIsDone()
    {
        var w = new World();
        var far = MeshBuilder.Box(Vector3.One);
        using var release = new ManualResetEventSlim();
        var r = w.Add("far", new Vector3(0, 0, -100));
        // The factory blocks until the event is set, so the first build surely finds it
        // unfinished. Were it run on the calling thread, that build would never return.
        r.SetFarMesh(() => { release.Wait(); return far; }, 50f, inBackground: true);

        var q = new RenderQueue();
        q.Build(w.Camera);
        Assert.Same(w.Cube, q.Opaque.Single().Mesh);
        release.Set();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        do q.Build(w.Camera);
        while (!ReferenceEquals(q.Opaque.Single().Mesh, far) && waited.Elapsed.TotalSeconds < 10);
        Assert.Same(far, q.Opaque.Single().Mesh);
    }
}
