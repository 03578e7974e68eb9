/*
 * Covers how scenes are registered, addressed by name or build index, and loaded at once, over
 * several frames or on top of another. A load is only a request: each test runs at least one frame
 * after it before looking at the active scene. Each scene creates objects with telling names, so
 * finding or missing them shows which scenes are present.
 */
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Tests.Core;

public class SceneLoadingTests
{
    [Fact]
    public void AsyncLoad_ReportsProgressOverSeveralFrames_ThenSwitches()
    {
        using var rt = Fixtures.NewRuntime();
        rt.Scenes.Register("A", s => s.Create("InA"));
        rt.Scenes.Register("B", s => s.Create("InB"));
        rt.Scenes.Load("A");
        rt.Frame(0);

        var op = rt.Scenes.LoadAsync("B")!;
        var progress = new List<float>();
        // The cap of 20 frames ends the loop if the load never finishes, so the test fails instead
        // of hanging.
        while (!op.IsDone && progress.Count < 20) { rt.Frame(1f / 60f); progress.Add(op.Progress); }

        Assert.True(op.IsDone);
        Assert.True(progress.Count >= 3, "the load should take several frames");
        // Comparing the list with its sorted copy proves that progress never falls back; equal
        // neighbours are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal("B", rt.ActiveScene.Name);
        Assert.Null(rt.Find("InA"));
        Assert.NotNull(rt.Find("InB"));
    }

    [Fact]
    public void ASceneFamily_RegistersOneSceneEachRow_AtItsOwnBuildPosition_BuiltWithItsRow()
    {
        using var rt = Fixtures.NewRuntime();
        rt.Scenes.Register("Hub", s => s.Create("InHub"));
        // Hub takes build index 0, so row n lands at index n. Row 7 gets 7 % 4 = 3 props, the
        // count checked below.
        var rows = Enumerable.Range(1, 12).Select(n => (number: n, props: n % 4)).ToArray();
        var names = rt.Scenes.RegisterFamily(rows, r => $"L_{r.number:00}", (s, r) =>
        {
            for (int i = 0; i < r.props; i++) s.Create("Prop");
            s.Create("Level " + r.number);
        });
        rt.Scenes.Register("After", s => s.Create("InAfter"));

        Assert.Equal(rows.Select(r => $"L_{r.number:00}"), names);
        Assert.Equal(["Hub", .. names, "After"], rt.Scenes.BuildOrder);
        rt.Scenes.Load(7); // the seventh row
        rt.Frame(0);
        Assert.Equal("L_07", rt.ActiveScene.Name);
        Assert.Equal(7, rt.ActiveScene.BuildIndex);
        Assert.NotNull(rt.Find("Level 7"));
        Assert.Equal(3, rt.ActiveScene.Objects.Count(o => o.Name == "Prop"));
        // Both rows yield the name "Twice1", and a family with a repeated name is refused.
        Assert.Throws<ArgumentException>(() => rt.Scenes.RegisterFamily([1, 1], n => "Twice" + n, (_, _) => { }));
    }

    [Fact]
    public void UnknownScene_IsLoggedAndChangesNothing()
    {
        using var rt = Fixtures.NewRuntime();
        rt.Scenes.Register("A", s => s.Create("InA"));
        rt.Scenes.Load("A");
        rt.Frame(0);

        Assert.False(rt.Scenes.Load("Nope"));
        Assert.Null(rt.Scenes.LoadAsync("Nope"));
        // Only index 0 exists here, so 7 is out of range and is refused like an unknown name.
        Assert.False(rt.Scenes.Load(7));
        rt.Frame(0);
        Assert.Equal("A", rt.ActiveScene.Name);
        Assert.NotNull(rt.Find("InA"));
        Assert.True(rt.Log.Contains("Scene 'Nope' couldn't be loaded"));
    }

    [Fact]
    public void AdditiveAndBuildIndexLoads()
    {
        using var rt = Fixtures.NewRuntime();
        rt.Scenes.Register("Start", s => s.Create("InStart"));
        rt.Scenes.Register("Main", s => s.Create("InMain"));
        rt.Scenes.Register("Overlay", s => s.Create("InOverlay"));
        Assert.Equal("Main", rt.Scenes.NameAtBuildIndex(1));

        rt.Scenes.Load(1);
        rt.Frame(0);
        rt.Scenes.Load("Overlay", LoadSceneMode.Additive);
        rt.Frame(0);
        Assert.Equal("Main", rt.ActiveScene.Name);
        Assert.NotNull(rt.Find("InMain"));
        Assert.NotNull(rt.Find("InOverlay"));

        // A load without the additive mode replaces everything, the overlay scene included, and
        // not just the active scene.
        rt.Scenes.Load(0);
        rt.Frame(0);
        Assert.Equal("Start", rt.ActiveScene.Name);
        Assert.Null(rt.Find("InOverlay"));
    }
}
