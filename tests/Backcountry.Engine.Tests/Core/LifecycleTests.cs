/*
 * Checks when components receive their lifecycle callbacks and how objects live, are found and
 * die. Most tests build a small scene through Fixtures.Load, attach recorders that write
 * "label.Callback" into one list, run frames, and compare that list with the exact expected
 * sequence. Fixtures.Load itself runs one frame of zero length, in which the scene is switched in,
 * so Awake and OnEnable are already journaled when it returns, while Start and Update wait for the
 * next frame. Journals are cleared between stages so that each assertion covers one step alone.
 */
using System.Collections;
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void SceneLoad_CreatesAndEnablesInBuildOrder_ThenStartsBeforeFirstUpdate()
    {
        using var rt = Fixtures.NewRuntime();
        var journal = new List<string>();
        Fixtures.Load(rt, "S", s =>
        {
            var a = s.Create("A");
            Fixtures.AddRecorder(a, journal, "a1");
            Fixtures.AddRecorder(a, journal, "a2");
            Fixtures.AddRecorder(s.Create("B"), journal, "b");
            // Added last in the builder but expected first in the journal: adding a component here
            // runs no callback until the whole scene is built.
            journal.Add("built");
        });
        Assert.Equal(new[] { "built", "a1.Awake", "a1.OnEnable", "a2.Awake", "a2.OnEnable", "b.Awake", "b.OnEnable" }, journal);

        journal.Clear();
        // Makes the fixed step as long as the frame, so that exactly one FixedUpdate per component
        // falls into it.
        rt.Time.FixedDeltaTime = 1f / 60f;
        rt.Frame(1f / 60f);
        Assert.Equal(new[]
        {
            "a1.Start", "a2.Start", "b.Start",
            "a1.FixedUpdate", "a2.FixedUpdate", "b.FixedUpdate",
            "a1.Update", "a2.Update", "b.Update",
            "a1.LateUpdate", "a2.LateUpdate", "b.LateUpdate",
        }, journal);
    }

    [Fact]
    public void InactiveObject_IsCreatedAtItsFirstActivation_AndDisabledOnDeactivation()
    {
        using var rt = Fixtures.NewRuntime();
        var journal = new List<string>();
        GameObject parent = null!, child = null!;
        Fixtures.Load(rt, "S", s =>
        {
            parent = s.Create("Parent");
            // Deactivated inside the builder, before creation begins, so the child is inactive
            // through its parent although its own flag is never touched.
            parent.SetActive(false);
            child = s.Create("Child", parent.Transform);
            Fixtures.AddRecorder(child, journal, "c");
        });
        rt.RunFrames(3);
        Assert.Empty(journal);

        // Awake and OnEnable run inside SetActive itself, without a frame in between; only Start
        // waits for the next frame.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);
        rt.Frame(0);
        Assert.Contains("c.Start", journal);

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, journal);
        journal.Clear();
        // A second activation repeats OnEnable only. Awake and Start belong to the first one and
        // must not come back.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnEnable" }, journal); // created once, started once
        rt.Frame(0);
        Assert.DoesNotContain("c.Start", journal);
    }

    [Fact]
    public void DisabledComponent_GetsAwakeButNoEnableOrStart_UntilEnabled()
    {
        using var rt = Fixtures.NewRuntime();
        var journal = new List<string>();
        Recorder r = null!;
        Fixtures.Load(rt, "S", s =>
        {
            r = Fixtures.AddRecorder(s.Create("A"), journal, "r");
            // Switched off before the scene is created. Awake depends on the object being active,
            // whereas OnEnable and Start also depend on this flag.
            r.Enabled = false;
        });
        rt.RunFrames(2);
        Assert.Equal(new[] { "r.Awake" }, journal);
        r.Enabled = true;
        rt.Frame(0);
        // No FixedUpdate appears because a frame of zero length adds no time for a fixed step,
        // while Update and LateUpdate run in it all the same.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, journal);
    }

    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame_AndWithDelayOnGameTime()
    {
        using var rt = Fixtures.NewRuntime();
        var journal = new List<string>();
        GameObject a = null!, b = null!;
        Fixtures.Load(rt, "S", s =>
        {
            a = s.Create("A"); Fixtures.AddRecorder(a, journal, "a");
            b = s.Create("B"); Fixtures.AddRecorder(b, journal, "b");
        });
        rt.Frame(0);
        journal.Clear();

        // Only a request: the object can still be found and gets its Update and LateUpdate in the
        // coming frame, then OnDisable before OnDestroy once that frame's work is done.
        rt.Destroy(a);
        Assert.False(a.IsDestroyed);
        Assert.NotNull(rt.Find("A"));
        rt.Frame(0);
        Assert.True(a.IsDestroyed);
        Assert.Null(rt.Find("A"));
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy" }, journal);

        // The delay counts from here: after 0.9 s the object must still live, and after 0.9 + 0.2
        // = 1.1 s the 1 s delay has passed.
        rt.Destroy(b, 1f);
        rt.RunSeconds(0.9f);
        Assert.False(b.IsDestroyed);
        rt.RunSeconds(0.2f);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Instantiate_NamesCloneAndCreatesAtOnce()
    {
        using var rt = Fixtures.NewRuntime();
        var journal = new List<string>();
        Fixtures.Load(rt, "S", _ => { });
        var prefab = new Prefab("Jeep", (scene, parent) =>
        {
            var root = scene.Create("Jeep", parent);
            // The wheel gets its recorder before the root does, so the expected root-first journal
            // proves that the order follows the creation of objects and not the adding of
            // components.
            Fixtures.AddRecorder(scene.Create("Wheel", root.Transform), journal, "wheel");
            Fixtures.AddRecorder(root, journal, "root");
            return root;
        });
        rt.Resources.Register("CARS/Jeep", prefab);

        // No frame runs between this call and the journal check, so the clone's callbacks must
        // have run before Instantiate returned.
        var copy = rt.Instantiate(rt.Resources.Load("CARS/Jeep")!, new(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal("Jeep (Clone)", copy.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "wheel.Awake", "wheel.OnEnable" }, journal); // objects in creation order
        Assert.Null(rt.Resources.Load("CARS/Missing"));
    }

    [Fact]
    public void KeptObject_SurvivesSceneLoad_OthersAreDestroyed()
    {
        using var rt = Fixtures.NewRuntime();
        var journal = new List<string>();
        GameObject kept = null!, local = null!;
        Fixtures.Load(rt, "First", s =>
        {
            kept = s.Create("DATABASE"); Fixtures.AddRecorder(kept, journal, "db");
            // Marks only this object; the local one beside it serves as the control that the
            // second load does destroy what is unmarked.
            kept.KeepAcrossScenes();
            local = s.Create("Local"); Fixtures.AddRecorder(local, journal, "local");
        });
        Fixtures.Load(rt, "Second", s => s.Create("Other"));
        Assert.Equal("Second", rt.ActiveScene.Name);
        Assert.False(kept.IsDestroyed);
        Assert.True(local.IsDestroyed);
        Assert.Same(kept, rt.Find("DATABASE"));
        Assert.DoesNotContain("db.OnDestroy", journal);
        Assert.Contains("local.OnDestroy", journal);
    }

    /// <summary>
    /// Marks its own object as kept from within Awake, that is, while the scene's creation pass is
    /// still under way and the child, created later, has not had its turn.
    /// </summary>
    sealed class KeepsItself : Behaviour
    {
        protected internal override void Awake() => GameObject.KeepAcrossScenes();
    }

    [Fact]
    public void ChildrenOfAnObjectKeptInItsAwake_AreStillCreated()
    {
        using var rt = Fixtures.NewRuntime();
        var journal = new List<string>();
        Fixtures.Load(rt, "S", s =>
        {
            var root = s.Create("Root");
            root.AddComponent<KeepsItself>();
            Fixtures.AddRecorder(s.Create("Child", root.Transform), journal, "child");
        });
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, journal);
        Fixtures.Load(rt, "Next", _ => { });
        // The child never asked to be kept; it survives the second load because its root did.
        Assert.NotNull(rt.Find("Child"));
    }

    [Fact]
    public void Lookups_FindByNameTagTypeChildrenAndParents()
    {
        using var rt = Fixtures.NewRuntime();
        var journal = new List<string>();
        Fixtures.Load(rt, "S", s =>
        {
            var car = s.Create("Car"); car.Tag = "Player";
            var coll = s.Create("COLL", car.Transform);
            Fixtures.AddRecorder(coll, journal, "coll");
            var hidden = s.Create("Hidden"); hidden.SetActive(false);
        });
        var car = rt.Find("Car")!;
        Assert.Same(car, rt.FindWithTag("Player"));
        // Find skips inactive objects, so a hidden one needs the lookup that includes them.
        Assert.Null(rt.Find("Hidden"));
        Assert.NotNull(rt.FindIncludingInactive("Hidden"));
        Assert.NotNull(car.GetComponentInChildren<Recorder>());
        Assert.Same(car.Transform.Find("COLL")!.GameObject.GetComponent<Recorder>(), rt.FindObjectOfType<Recorder>());
        // The recorder sits on the child, so searching upwards from the car finds nothing. The
        // next check starts at the child and succeeds, as the search includes the object it starts
        // from.
        Assert.Null(car.GetComponentInParent<Recorder>());
        Assert.NotNull(car.Transform.Find("COLL")!.GameObject.GetComponentInParent<Recorder>());
    }

    [Fact]
    public void ComponentException_IsLoggedAndCounted_AndTheFrameGoesOn()
    {
        using var rt = Fixtures.NewRuntime();
        var journal = new List<string>();
        Fixtures.Load(rt, "S", s =>
        {
            // The thrower is created ahead of the recorder, so the recorder's Update is reached
            // only if the exception stops at the component that threw it.
            s.Create("Bad").AddComponent<Thrower>();
            Fixtures.AddRecorder(s.Create("Good"), journal, "good");
        });
        rt.Frame(0);
        // Loading the scene ran no Update yet, so this frame holds the first and only throw.
        Assert.Equal(1, rt.ExceptionCount);
        Assert.Contains("good.Update", journal);
        Assert.True(rt.Log.Contains("Thrower failed on purpose"));
    }

    sealed class Thrower : Behaviour
    {
        bool _thrown;
        protected internal override void Update()
        {
            if (_thrown) return;
            // Set before the throw, because nothing after it would run; otherwise each later frame
            // would throw again and raise the count.
            _thrown = true;
            throw new InvalidOperationException("Thrower failed on purpose");
        }
    }
}
