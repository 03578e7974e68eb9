/*
 * Pins the order in which one frame runs its phases, by letting each phase append a word to a
 * shared list. The single test prepares a click, timed work, an ad load, a destroy and a scene
 * load so that they come due together, releases the pointer to run that frame, and compares the
 * whole list. The helper components hold no logic of their own: each needs its journal assigned
 * right after it is added, before any of its callbacks can run.
 */
using System.Collections;
using Backcountry.Engine.Core;
using Backcountry.Engine.Tests.UI;

namespace Backcountry.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>Notes its Start and its per-frame calls; runs <see cref="OnFirstUpdate"/> once.</summary>
    sealed class Probe : Behaviour
    {
        public List<string> Journal = null!;
        public Action? OnFirstUpdate;

        protected internal override void Start() => Journal.Add("Start");
        protected internal override void FixedUpdate() => Journal.Add("FixedUpdate");

        protected internal override void Update()
        {
            Journal.Add("Update");
            var once = OnFirstUpdate;
            // Cleared before the call, so a later Update cannot request the destroy and the scene
            // load a second time.
            OnFirstUpdate = null;
            once?.Invoke();
        }

        protected internal override void LateUpdate() => Journal.Add("LateUpdate");
    }

    sealed class Scheduler : Behaviour
    {
        public List<string> Journal = null!;

        public IEnumerator NextFrame()
        {
            yield return null;
            Journal.Add("routine");
        }
    }

    sealed class DestroyProbe : Component
    {
        public List<string> Journal = null!;
        protected internal override void OnDestroy() => Journal.Add("destroys");
    }

    [Fact]
    public void Frame_RunsItsPhasesInOrder_AndAComponentEnabledByAClickStartsBeforeItsFirstFixedUpdate()
    {
        var journal = new List<string>();
        using var f = new UiFixture();
        var rt = f.Rt;
        rt.Time.FixedDeltaTime = 1f / 60f; // one fixed step in each frame of 1/60 s

        var page = f.Scene.Create("Page");
        // With the page inactive, the probe gets no callback until the click handler activates it.
        page.SetActive(false);
        var probe = page.AddComponent<Probe>();
        probe.Journal = journal;
        var doomed = f.Scene.Create("Doomed").AddComponent<DestroyProbe>();
        doomed.Journal = journal;
        // Both requests are made during Update, yet their entries must come after LateUpdate and
        // the ad overlay, which shows that the two are deferred.
        probe.OnFirstUpdate = () =>
        {
            rt.Destroy(doomed.GameObject);
            rt.Scenes.Load("Next");
        };
        rt.Scenes.Register("Next", _ => journal.Add("scene switch"));
        var button = f.Button("Open", new(640, 360), new(200, 80));
        button.OnClick.Add(() => { journal.Add("UI input"); page.SetActive(true); });
        var scheduler = f.Scene.Create("Scheduler").AddComponent<Scheduler>();
        scheduler.Journal = journal;

        // The press alone must journal nothing; the click is expected only when the pointer is
        // released.
        f.Pointer(640, 360, down: true);
        // Everything below comes due in the next frame.
        scheduler.Invoke(() => journal.Add("invoke"), 1f / 60f);
        scheduler.StartRoutine(scheduler.NextFrame());
        rt.Ads.Simulation.LoadLatencySeconds = 0;
        var ad = rt.Ads.First.CreateInterstitial("unit-i");
        ad.Loaded += () => journal.Add("ad overlay");
        ad.Load();
        rt.FrameEnded += () => journal.Add("frame ended");

        f.Pointer(640, 360, down: false);
        Assert.Equal(
            ["UI input", "Start", "FixedUpdate", "Update", "invoke", "routine", "LateUpdate", "ad overlay", "destroys", "scene switch", "frame ended"],
            journal);
    }
}
