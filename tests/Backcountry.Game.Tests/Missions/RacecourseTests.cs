/*
 * Times and scores runs on a small racecourse built in code, then checks the real maps. Open
 * registers and loads the fixture scene and returns a Race, whose Start, Knock, RunUntil and
 * Finish move one probe body between a parking place, the two lines and a wall. The normal order
 * is Start, any knocks, RunUntil, Finish, because RunUntil can only run forward to a second not
 * yet passed. FramesSinceStart ties test time to the clock, so frames of a timed run go through
 * Race.Frames and not straight to the runtime. The last tests leave the fixture aside: one
 * measures the layouts of the maps, the other has a script drive them headlessly.
 */
using System.Numerics;
using System.Text;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Missions;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;
using Xunit.Abstractions;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Missions;

/// <summary>
/// The timed racecourse: the clock, the time bands, the scoring and its payment, pause and continue, the lines, and
/// the four maps driven from start to finish. The fixture's runs are real: a probe body on the vehicle layer flies
/// through the start and finish triggers and knocks its "COLL" collider against a wall, and the clock is the
/// headless run's stepped system timer, one tick per 60 frames of 1/60 s after the start.
/// </summary>
public class RacecourseTests(ITestOutputHelper output)
{
    const string Fixture = "RaceFixture";
    /// <summary>
    /// Parked lies 60 m to the side of both lines, which reach only 6 m from the centre, and 120 m
    /// from the wall, so a waiting probe touches nothing.
    /// </summary>
    static readonly Vector3 Parked = new(-60, 0, 40), StartAt = Vector3.Zero, FinishAt = new(0, 0, -100), WallAt = new(60, 0, 0);

    /// <summary>
    /// Drives one loaded fixture. It owns the runtime but not the data folder: the test declares
    /// the folder first, so it is disposed after the race.
    /// </summary>
    sealed class Race(Runtime rt, GameDB db, RacecourseMode mode, GameObject probe) : IDisposable
    {
        public Runtime Rt { get; } = rt;
        public GameDB Db { get; } = db;
        public RacecourseMode Mode { get; } = mode;
        public GameObject Probe { get; } = probe;
        /// <summary>
        /// Stays 0 up to and including the frame in which the line fires; from then on 60 more mean
        /// one more clock second. It goes on counting during a pause, while the clock does not, so
        /// RunUntil no longer matches the clock after one.
        /// </summary>
        public int FramesSinceStart;

        public string Text(string name) => Rt.FindIncludingInactive(name)!.GetComponent<UiLabel>()!.Text;
        public bool Active(string name) => Rt.FindIncludingInactive(name)!.ActiveInHierarchy;

        /// <summary>Runs frames, counting those after the start line fired.</summary>
        public void Frames(int n)
        {
            for (int k = 0; k < n; k++)
            {
                // Counted from the first frame after the start line fired: the clock moves at the start of each frame.
                bool started = Mode.IsClockRunning || FramesSinceStart > 0;
                // The runtime is stepped one frame at a time so that the start can be noticed
                // between two frames.
                Rt.RunFrames(1);
                if (started) FramesSinceStart++;
            }
        }

        /// <summary>Flies the probe into the trigger at <paramref name="line"/> and parks it again once <paramref name="done"/> holds.</summary>
        public void FlyThrough(Vector3 line, Func<bool> done, int maxFrames = 30)
        {
            // The probe starts 1.2 m before the line, 0.2 m clear of touching it, as both boxes
            // are 1 m deep. At 8 m/s it covers about 0.13 m a frame and enters within a few
            // frames; the 30 allowed would carry it 4 m, right through.
            Place(line + new Vector3(0, 0, 1.2f), new Vector3(0, 0, -8));
            for (int k = 0; k < maxFrames && !done(); k++) Frames(1);
            // Without this check a line that stays silent would show up only later, as a wrong
            // time or sum.
            Assert.True(done(), "the line never fired");
            Place(Parked, Vector3.Zero);
        }

        /// <summary>Knocks the probe's body against the wall at <paramref name="speed"/> m/s.</summary>
        public void Knock(float speed)
        {
            // The probe has 2 m to go between the two surfaces. The loop normally ends when the
            // damage rises, but a knock too light to count never raises it: at 4 m/s the probe
            // needs about 30 frames, so the limit of 40 still lets it hit.
            int before = Mode.carDamage;
            Place(WallAt - new Vector3(3, 0, 0), new Vector3(speed, 0, 0));
            for (int k = 0; k < 40 && Mode.carDamage == before; k++) Frames(1);
            Place(Parked, Vector3.Zero);
        }

        /// <summary>
        /// A full reset of the body's motion. With no drag, any spin or tilt left by a knock would
        /// last and change how the box meets the next line or wall.
        /// </summary>
        public void Place(Vector3 at, Vector3 velocity)
        {
            Probe.Transform.Position = at;
            Probe.Transform.Rotation = Quaternion.Identity;
            var body = Probe.GetComponent<Rigidbody>()!;
            body.Velocity = velocity;
            body.AngularVelocity = Vector3.Zero;
        }

        public void Start() => FlyThrough(StartAt, () => Mode.IsClockRunning);

        /// <summary>
        /// Entering the trigger takes only a few frames, so a finish right after RunUntil(60) is
        /// still scored as 60 seconds and not 61.
        /// </summary>
        public void Finish() => FlyThrough(FinishAt, () => Active("successPanel"));

        /// <summary>Runs on until the clock has run <paramref name="seconds"/> whole seconds since the start and stands just past that tick.</summary>
        public void RunUntil(int seconds)
        {
            int target = seconds * 60;
            // A target already passed would give Frames a negative count, which runs nothing, and
            // the test would go on at the wrong time. Knocks use up frames too, so they have to
            // fit in before the target.
            Assert.True(FramesSinceStart <= target, "the fixture already ran past that second");
            Frames(target - FramesSinceStart);
        }

        public void Dispose() => Rt.Dispose();
    }

    /// <summary>
    /// A racecourse without the map: the mode with its labels and panels, the start line at the origin and the finish
    /// line 100 m ahead (triggers across −Z), a wall to knock against, and the probe: a weightless body on the vehicle
    /// layer with the damage component and its one body collider "COLL".
    /// </summary>
    static Race Open(TempDataFolder dir, int[] limits, int[] bonuses, ScoreType score = ScoreType.Forest_Map_01, int probeLayer = Layers.Vehicle,
        int? lineMask = null)
    {
        // Fresh runtime and database for each call. The scene below is only registered here; its
        // builder runs at the load further down.
        var rt = NewRuntime(dir.Path);
        var db = OpenDb(rt);
        rt.Scenes.Register(Fixture, s =>
        {
            var canvas = UiCanvas.Create(s, "HUD").Transform;
            UiLabel Label(string name) => Game.Content.Kits.UiKit.Label(canvas, name, "", Vector2.Zero, new Vector2(100, 30));
            var mode = s.Create("RacecourseMode").AddComponent<RacecourseMode>();
            mode.timeLB = Label("timeLB");
            // The label gets its starting text here, since the mode writes to it only after a
            // tick.
            mode.timeLB.Text = "0";
            (mode.limitLb01, mode.limitLb02, mode.limitLb03) = (Label("limitLb01"), Label("limitLb02"), Label("limitLb03"));
            mode.successPanel = Game.Content.Kits.UiKit.Node(canvas, "successPanel", Vector2.Zero, Vector2.One);
            mode.successTimeLB = Label("successTimeLB");
            mode.damageLB = Label("damageLB");
            mode.bonusLB = Label("bonusLB");
            mode.totalLB = Label("totalLB");
            mode.sendScoreLB = Label("sendScoreLB");
            // The result labels become children of the panel, so they appear and vanish with it.
            // The clock label stays outside, because it has to be visible while the panel is not.
            foreach (var l in new[] { mode.successTimeLB, mode.damageLB, mode.bonusLB, mode.totalLB })
                l.GameObject.Transform.SetParent(mode.successPanel.Transform);
            // The panel must start hidden: Race.Finish takes its becoming active as the sign that
            // the finish was scored.
            mode.successPanel.SetActive(false);
            mode.pausePanel = s.Create("pausePanel");
            mode.pausePanel.SetActive(false);
            mode.controlPanel = s.Create("controlPanel");
            mode.buttonsPanel = s.Create("buttonsPanel");
            (mode.limit_01, mode.limit_02, mode.limit_03) = (limits[0], limits[1], limits[2]);
            (mode.bonus_01, mode.bonus_02, mode.bonus_03) = (bonuses[0], bonuses[1], bonuses[2]);
            mode.scoreType = score;

            // Builds a trigger box wide in X and thin in Z, across the probe's path. Without a
            // lineMask the detector keeps its own default mask.
            LineDetector Line<T>(string name, Vector3 at) where T : LineDetector, new()
            {
                var go = s.Create(name);
                go.Transform.Position = at;
                var box = go.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(12, 6, 1);
                var line = go.AddComponent<T>();
                if (lineMask is { } m) line.mask = m;
                return line;
            }
            Line<StartDedect>("StartDedect", StartAt);
            Line<FinishDedect>("FinishDedect", FinishAt);
            var wall = s.Create("Wall");
            wall.Transform.Position = WallAt;
            // No IsTrigger here: the wall has to be solid to produce the collision that CarDamage
            // counts.
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 6, 12);

            var probe = s.Create("Probe");
            probe.Transform.Position = Parked;
            var body = probe.AddComponent<Rigidbody>();
            // With neither gravity nor drag, the speed given by Place is still the speed at the
            // wall, so a knock at 9 m/s counts as 9 points.
            body.UseGravity = false;
            body.Drag = 0;
            body.AngularDrag = 0;
            body.Mass = 1000;
            probe.AddComponent<CarDamage>();
            // The collider sits on a child with the name CarDamage expects. The layer is set on
            // that child and not on the probe, since the lines judge the collider that enters
            // them.
            var coll = s.Create(CarDamage.BodyCollider, probe.Transform);
            coll.Layer = probeLayer;
            coll.AddComponent<BoxCollider>().Size = Vector3.One;
        });
        rt.Scenes.Load(Fixture);
        // Lets the scripts start, so that the mode has its labels written and its events connected
        // before a test moves the probe.
        rt.RunFrames(2);
        var race = new Race(rt, db, rt.FindObjectOfType<RacecourseMode>()!, rt.Find("Probe")!);
        return race;
    }

    /// <summary>
    /// Shared by the tests, which is harmless since Open copies the numbers into the mode. Up to 60
    /// s pays 1000, up to 90 s 700 and up to 120 s 400.
    /// </summary>
    static readonly int[] Limits = [60, 90, 120], Bonuses = [1000, 700, 400];

    /// <summary>
    /// The rows sit on the edges of the bands: a limit belongs to its own band, so 60 s still pays
    /// 1000 and 61 s pays 700. At 121 s no band applies and the 500 comes from the mode, not from
    /// the bonuses passed in.
    /// </summary>
    [Theory]
    [InlineData(45, 1000)]
    [InlineData(60, 1000)]
    [InlineData(61, 700)]
    [InlineData(120, 400)]
    [InlineData(121, 500)]
    public void AFinishedRun_PaysItsTimeBandsBonus_AndPastTheThirdBandAFixed500(int seconds, int bonus)
    {
        using var dir = new TempDataFolder();
        using var race = Open(dir, Limits, Bonuses);
        // The fixture does not seed the balance, so payments are checked as a difference from what
        // was there.
        int coins = race.Db._GetCoin();
        race.Start();
        race.RunUntil(seconds);
        race.Finish();
        Assert.Equal(seconds + "sc", race.Text("successTimeLB"));
        Assert.Equal("+" + bonus.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), race.Text("bonusLB"));
        Assert.Equal("0", race.Text("damageLB")); // a clean run: no "-0"
        Assert.Equal(bonus.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), race.Text("totalLB"));
        Assert.Equal(coins + bonus, race.Db._GetCoin());
    }

    // The clock times the run as the world ran it: at a frame rate too slow for the physics to keep up (0.2 s frames,
    // of which the world steps only part) and under a full-screen ad (game time held) it counts only the world's seconds.
    [Fact]
    public void TheClock_CountsGameTime_NotFrameTime()
    {
        using var dir = new TempDataFolder();
        using var race = Open(dir, Limits, Bonuses);
        race.Start();
        int before = race.Mode.bonusCount;
        double world = race.Rt.Time.FixedTime;
        // Calls the runtime directly because Race.Frames assumes steps of 1/60 s; FramesSinceStart
        // is of no use in this test. A clock counting frame time would reach 20 here.
        race.Rt.RunFrames(100, 0.2f);
        double ran = race.Rt.Time.FixedTime - world;
        Assert.True(ran < 15, $"the world ran {ran} s of 20 s of frames");
        // The small addition keeps a sum such as 9.99999 from being rounded down to 9. The clock
        // may be one tick behind, as the measurement need not begin exactly on a second.
        int whole = (int)Math.Floor(ran + 1e-4);
        Assert.InRange(race.Mode.bonusCount - before, whole - 1, whole);

        var held = race.Rt.Ads.First.CreateInterstitial("unit-i");
        held.Load();
        // Long enough for the ad to load; the count is taken afterwards, so a tick in this time
        // does no harm.
        race.Rt.RunSeconds(0.6f);
        int shown = race.Mode.bonusCount;
        Assert.True(held.Show());
        // Three seconds would add about three ticks if the clock ran on under the ad.
        race.Rt.RunSeconds(3f);
        Assert.Equal(shown, race.Mode.bonusCount);
    }

    [Fact]
    public void SetUp_WritesTheBandLabels_AndTheClockWaitsForTheStartLine()
    {
        using var dir = new TempDataFolder();
        using var race = Open(dir, Limits, [800, 600, 300]);
        Assert.Equal(["60sc : 800", "90sc : 600", "120sc : 300"], new[] { race.Text("limitLb01"), race.Text("limitLb02"), race.Text("limitLb03") });
        // Five seconds of frames before the start line must leave the clock at zero.
        race.Frames(300);
        Assert.Equal(0, race.Mode.bonusCount);
        Assert.Equal("0", race.Text("timeLB"));
        race.Start();
        race.RunUntil(3);
        Assert.Equal("3", race.Text("timeLB"));
    }

    /// <summary>
    /// Traced: 9 + 12 = 21 points cost 210; 75 s falls between 60 and 90, so the bonus is 700, and
    /// 700 - 210 = 490 is paid. The leaderboard receives the seconds (75), not the coins, under a
    /// name that ends in the map's score type.
    /// </summary>
    [Fact]
    public void A75SecondRunWithKnocksOf9And12_Shows210Off700On490Total_AndPays490()
    {
        using var dir = new TempDataFolder();
        using var race = Open(dir, Limits, Bonuses, ScoreType.Forest_Map_03);
        int coins = race.Db._GetCoin();
        race.Start();
        race.Knock(9);
        race.Knock(12);
        race.Knock(4); // under 8 points: free
        Assert.Equal(21, race.Mode.carDamage);
        race.RunUntil(75);
        race.Finish();
        Assert.Equal("75sc", race.Text("successTimeLB"));
        Assert.Equal("-210", race.Text("damageLB"));
        Assert.Equal("+700", race.Text("bonusLB"));
        Assert.Equal("490", race.Text("totalLB"));
        Assert.Equal(coins + 490, race.Db._GetCoin());
        // The result panel replaces the clock, the controls and the buttons.
        Assert.True(race.Active("successPanel"));
        Assert.False(race.Active("timeLB"));
        Assert.False(race.Active("controlPanel"));
        Assert.False(race.Active("buttonsPanel"));
        // The finished time goes to the map's leaderboard hook.
        Assert.True(race.Rt.Log.Contains("score 75 to leaderboard LD_Forest_Map_03"));
    }

    /// <summary>
    /// 4 x 15 + 20 = 80 points cost 800. At 130 s the run is past the bands and earns the fixed
    /// 500, so the total is 500 - 800 = -300, and the balance pays the difference.
    /// </summary>
    [Fact]
    public void AHeavilyDamagedRun_TakesItsNegativeTotalFromTheBalance()
    {
        using var dir = new TempDataFolder();
        using var race = Open(dir, Limits, Bonuses);
        int coins = race.Db._GetCoin();
        race.Start();
        for (int k = 0; k < 4; k++) race.Knock(15);
        race.Knock(20);
        race.RunUntil(130);
        race.Finish();
        Assert.Equal(80, race.Mode.carDamage);
        Assert.Equal("-300", race.Text("totalLB"));
        Assert.Equal(coins - 300, race.Db._GetCoin());
    }

    [Fact]
    public void PausingAt30SecondsForAMinute_ResumesFrom30_AndDropsThePartSecond()
    {
        using var dir = new TempDataFolder();
        using var race = Open(dir, Limits, Bonuses);
        int pauses = 0, continues = 0;
        GamePlayEvent onPause = () => pauses++, onContinue = () => continues++;
        // These events are static, so the handlers are taken off again in the finally block;
        // otherwise they would outlive this race.
        RacecourseMode.OnPause += onPause;
        RacecourseMode.OnContunie += onContinue;
        try
        {
            race.Start();
            race.RunUntil(30);
            race.Frames(30); // half a second into the 31st
            race.Mode.ClickPause();
            Assert.Equal((1, 0), (pauses, continues));
            Assert.True(race.Active("pausePanel"));
            Assert.False(race.Active("controlPanel"));
            Assert.False(race.Active("buttonsPanel"));
            // A minute of frames passes under the pause, and the label must still show 30.
            race.Frames(60 * 60);
            Assert.Equal("30", race.Text("timeLB"));

            race.Mode.ClickContunie();
            Assert.Equal((1, 1), (pauses, continues));
            Assert.False(race.Active("pausePanel"));
            Assert.True(race.Active("controlPanel"));
            Assert.True(race.Active("buttonsPanel"));
            // Continuing begins a whole new second: if the half second before the pause had been
            // kept, the tick to 31 would come after 30 frames and not after 60.
            race.Frames(59);
            Assert.Equal("30", race.Text("timeLB"));
            race.Frames(1);
            Assert.Equal("31", race.Text("timeLB"));
        }
        finally
        {
            RacecourseMode.OnPause -= onPause;
            RacecourseMode.OnContunie -= onContinue;
        }
    }

    /// <summary>
    /// Continue starts the clock whether or not it was running before the pause, so 120 frames
    /// later it reads 2 although no line was crossed.
    /// </summary>
    [Fact]
    public void ContinuingBeforeTheStartLine_StartsTheClock()
    {
        using var dir = new TempDataFolder();
        using var race = Open(dir, Limits, Bonuses);
        race.Mode.ClickPause();
        race.Mode.ClickContunie();
        race.Frames(120);
        Assert.Equal("2", race.Text("timeLB"));
    }

    [Fact]
    public void EnteringTheFinishTwice_ScoresOnce()
    {
        using var dir = new TempDataFolder();
        using var race = Open(dir, Limits, Bonuses);
        int coins = race.Db._GetCoin();
        race.Start();
        race.RunUntil(20);
        race.Finish();
        // The probe re-enters in the driving direction, and below once more from the far side. In
        // 30 frames it flies 4 m, clean through the trigger, so both are complete entries.
        race.Place(FinishAt + new Vector3(0, 0, 1.2f), new Vector3(0, 0, -8));
        race.Frames(30);
        race.Place(FinishAt - new Vector3(0, 0, 1.2f), new Vector3(0, 0, 8));
        race.Frames(30);
        // One payment of the first band, as 20 s is under 60.
        Assert.Equal(coins + 1000, race.Db._GetCoin());
        Assert.Equal(1, race.Rt.Log.Lines.Count(l => l.Text.Contains("OnFinish")));
    }

    /// <summary>
    /// Both layers are in the mask, but only a collider on layer 9 starts the clock: being in the
    /// mask is necessary and not sufficient.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void LinesWithAMaskOfLayers8And9_CountOnlyLayer9(int layer, bool counts)
    {
        using var dir = new TempDataFolder();
        using var race = Open(dir, Limits, Bonuses, probeLayer: layer, lineMask: (1 << 8) | (1 << 9));
        // Placed by hand because Start fails when the line stays silent, which is the expected
        // result for layer 8.
        race.Place(StartAt + new Vector3(0, 0, 1.2f), new Vector3(0, 0, -8));
        race.Frames(30);
        Assert.Equal(counts, race.Mode.IsClockRunning);
        Assert.Equal(counts, race.Rt.Log.Contains("OnStart"));
    }

    [Fact]
    public void TheTimeLabel_IsWrittenOnlyOnTheFrameAfterATick()
    {
        using var dir = new TempDataFolder();
        using var race = Open(dir, Limits, Bonuses);
        race.Start();
        var label = race.Mode.timeLB!;
        int writes = 0;
        for (int k = 0; k < 240; k++)
        {
            // The "x" is a marker: if it survives the frame, the mode did not write the label. A
            // mode that rewrote the label in each frame would fail on the first one that is not a
            // full second.
            label.Text = "x";
            race.Frames(1);
            if (label.Text == "x") continue;
            writes++;
            Assert.Equal(0, race.FramesSinceStart % 60);
            Assert.Equal((race.FramesSinceStart / 60).ToString(), label.Text);
        }
        // 240 frames make four writes, so no tick was missed either.
        Assert.Equal(race.FramesSinceStart / 60, writes);
    }

    [Theory]
    [InlineData(true, "SEND SCORE")]
    [InlineData(false, "ERROR")]
    public void AuthenticateLogin_CaptionsTheSendScoreButton(bool success, string caption)
    {
        using var dir = new TempDataFolder();
        using var race = Open(dir, Limits, Bonuses);
        // Calls the login callback directly with its result. The caption depends on success alone;
        // the message "no service" does not appear in it.
        race.Mode.AuthenticateLogin(success, success ? "" : "no service");
        Assert.Equal(caption, race.Text("sendScoreLB"));
    }

    // ---- the four maps ----

    [Fact]
    public void EveryMap_HasATrackThatNeverRunsBackNearItself_InsideTheMap_WithRisingBands()
    {
        for (int k = 0; k < Racecourses.All.Length; k++)
        {
            var layout = Racecourses.Layout(k);
            var path = layout.Path;
            for (int i = 0; i < path.Length; i++)
            {
                // Both coordinates must stay within 85 % of the map's half width. The checks below
                // count in path points 2 m apart: 40 points are 80 m of track and 5 points are 10
                // m.
                Assert.True(MathF.Max(MathF.Abs(path[i].X), MathF.Abs(path[i].Y)) < Racecourses.Half * 0.85f, $"map {k}: point {i} near the rim");
                // Parts of the track more than 80 m apart along it stay 30 m apart across the ground, so their shoulders never fight.
                for (int j = i + 40; j < path.Length; j += 2)
                    Assert.True(Vector2.Distance(path[i], path[j]) > 30, $"map {k}: points {i} and {j} come within 30 m");
            }
            // No steep ramps along the track: under 12 % over any 10 m.
            for (int i = 5; i < path.Length; i++)
                Assert.True(MathF.Abs(layout.PathHeight[i] - layout.PathHeight[i - 5]) < 1.2f, $"map {k}: steep at {i}");
            // A tighter limit has to pay more, or driving faster would earn less.
            var info = layout.Info;
            Assert.True(info.Limits[0] < info.Limits[1] && info.Limits[1] < info.Limits[2], info.Scene);
            Assert.True(info.Bonuses[0] > info.Bonuses[1] && info.Bonuses[1] > info.Bonuses[2], info.Scene);
            output.WriteLine($"{info.Scene}: {layout.RaceLength:F0} m, {layout.Waypoints.Length} waypoints");
        }
    }

    /// <summary>
    /// One test case per map, taken from the game's own table, so a new map is covered without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Maps() => [.. Racecourses.All.Select(r => r.Scene)];

    [Theory]
    [MemberData(nameof(Maps))]
    public void TheAutopilot_DrivesEachMapFromStartToFinish_AndTheRunIsScored(string map)
    {
        int index = Racecourses.IndexOf(map);
        // The scenario is plain text, one command a line: it first checks that the start line is
        // there and the clock shows 0, then drives to the waypoints in order and over the finish,
        // and last expects the result panel in place of the clock.
        var script = new StringBuilder($"# start: {map}\nwait 0.5\nexpect-active StartDedect\nexpect-text timeLB 0\n");
        foreach (var wp in RacecourseScene.WaypointNames(index)) script.Append("drive-to ").Append(wp).Append(" 20\n");
        script.Append("drive-to FinishDedect 20\nwait 0.3\nexpect-active successPanel\nexpect-inactive timeLB\n");

        using var dir = new TempDataFolder();
        // Made through GameRuntime, not the fixture's helper, so the scene starts from a script in
        // the way a headless run of the game does.
        using var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = dir.Path, EchoLog = false, Headless = true });
        Assert.True(GameRuntime.QueueStartScene(rt, null, script.ToString()));
        var log = new StringWriter();
        var runner = GameRuntime.CreateScenarioRunner(rt, script.ToString(), log);
        rt.Frame(0);
        // The frame limit amounts to 400 s at 60 frames a second, so a vehicle that gets stuck
        // ends the test instead of hanging it.
        int code = runner.RunHeadless(60 * 400);
        var mode = rt.FindObjectOfType<RacecourseMode>()!;
        string time = rt.FindIncludingInactive("successTimeLB")!.GetComponent<UiLabel>()!.Text;
        output.WriteLine($"{map}: {time}, damage {mode.carDamage}, total {rt.FindIncludingInactive("totalLB")!.GetComponent<UiLabel>()!.Text}");
        // A result of 0 means that the script's commands and expectations were met; otherwise the
        // runner's log becomes the failure message.
        Assert.True(code == 0, log.ToString());
        // The generous third band takes in the autopilot, which slows at every waypoint.
        Assert.True(mode.bonusCount <= mode.limit_03, $"{map}: the autopilot's {mode.bonusCount} s is past the third band");
        // The game keeps state in static fields that outlive the runtime, so it is cleared before
        // the next map runs.
        GameStatics.Reset();
    }
}
