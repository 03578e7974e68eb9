/*
 * Runs the objective components against a disabled GamePlay controller and judges them by what
 * they leave behind: jingle play counts, log lines, positions, stored preferences and switched
 * objects. The nested Level fixture writes the preferences, loads a scene filled by the test's
 * callback and runs two frames before the test body starts. Tests then move a probe vehicle into
 * trigger zones with Touch and out again with Away or Jostle, which differ in whether the next
 * contact counts as a new ram. Disposing the fixture also asserts that the runtime counted no
 * exceptions.
 */
using System.Numerics;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Shared;
using Xunit;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>
/// The mode objectives and the small scene utilities in small scenes of their own: a level controller, a probe
/// vehicle (a body with a collider tagged "Player") moved through real triggers, and the pieces under test.
/// </summary>
public sealed class ObjectivesTests
{
    // ---- what the level controller was told, read from its own signs ----

    static int Told(Runtime rt, string line) => rt.Log.Lines.Count(l => l.Text == line);
    /// <summary>Completions: each plays the complete jingle.</summary>
    static int Completions(Level l) => l.Gp.audiosourceLvlCmplt!.PlayCount;
    /// <summary>Failures: the first plays the failed jingle (the controller shows its panel once).</summary>
    static int Failures(Level l) => l.Gp.audiosourceLvlFail!.PlayCount;
    /// <summary>Water resets: the controller puts its vehicle 0 on a race start, all of which stand at <see cref="Level.RaceStart"/>.</summary>
    static int CarResets(Level l) => l.Gp.Cars.Length > 0 && Vector3.Distance(l.Gp.Cars[0].Transform.Position, Level.RaceStart) < 0.01f ? 1 : 0;
    /// <summary>
    /// Read straight from the controller's counter, as a dropped piece plays no jingle that could
    /// be counted.
    /// </summary>
    static int CargoCounts(Level l) => l.Gp.CargoOnGround;
    static bool Completed(Level l) => Completions(l) > 0;
    static bool Failed(Level l) => Failures(l) > 0;

    // ---- fixture ----

    sealed class Level : IDisposable
    {
        public const string SceneName = "ObjectivesTest";
        /// <summary>
        /// Lies well away from the places where the tests put their probes, so a vehicle found here
        /// can only have been reset.
        /// </summary>
        public static readonly Vector3 RaceStart = new(0, 80, 800);
        readonly TempDataFolder _dir = new();
        public readonly Runtime Rt;
        /// <summary>
        /// Assigned by the scene callback during the constructor's Load, so it is set by the time a
        /// test body runs.
        /// </summary>
        public GamePlay Gp = null!;

        /// <summary>
        /// The build callback runs while the constructor is still busy, before the test's own level
        /// variable is assigned. It must therefore reach the fixture through its second parameter
        /// and hand objects out through captured locals.
        /// </summary>
        public Level(Action<Scene, Level> build, params (string key, int value)[] prefs)
        {
            Rt = GameFixture.NewRuntime(_dir.Path);
            // The preferences are written before the scene loads, so components that read the mode
            // or the selected level as they start find the test's values.
            foreach (var (key, value) in prefs) Rt.Prefs.SetInt(key, value);
            Rt.Scenes.Register(SceneName, s =>
            {
                // The controller's own set-up is not under test here: it is held disabled, its fields set by the test.
                Gp = s.Create("GamePlay").AddComponent<GamePlay>();
                Gp.Enabled = false;
                Gp.audiosourceLvlCmplt = Gp.GameObject.AddComponent<Engine.Audio.AudioSource>();
                Gp.audiosourceLvlFail = Gp.GameObject.AddComponent<Engine.Audio.AudioSource>();
                foreach (var a in new[] { Gp.audiosourceLvlCmplt, Gp.audiosourceLvlFail })
                {
                    // Without this the jingles could play on load, and the play counts that stand
                    // for completions and failures would not begin at zero.
                    a.PlayOnAwake = false;
                    a.Clip = s.Runtime.Audio.Clips.ButtonClick;
                }
                var start = s.Create("RaceStart");
                start.Transform.Position = RaceStart;
                // All ten entries share one transform, so a reset ends at the same spot whichever
                // level from 0 to 9 is selected.
                Gp.ChkPVLvlPosition = [.. Enumerable.Repeat(start.Transform, 10)];
                // The test's own pieces come last, when the controller and its sounds exist, so
                // the callback may set or replace the controller's fields.
                build(s, this);
            });
            Rt.Scenes.Load(SceneName);
            // Two frames let the components start and do their first update, so tests can assert
            // on start-up results without running frames themselves.
            Rt.RunFrames(2);
        }

        /// <summary>
        /// Finds inactive objects as well, which matters because many tests ask for something that
        /// has just been hidden.
        /// </summary>
        public GameObject Find(string name) => Rt.FindIncludingInactive(name) ?? throw new InvalidOperationException("no " + name);

        /// <summary>Puts the probe at <paramref name="at"/> and runs a few fixed steps.</summary>
        public void Touch(GameObject probe, Vector3 at)
        {
            probe.Transform.Position = at;
            // A body that has come to rest may be asleep; waking it makes the following steps look
            // at its contacts in the new place.
            probe.GetComponent<Rigidbody>()!.WakeUp();
            Rt.RunFrames(4);
        }

        /// <summary>Takes the probe far away until its triggers have let it go, and keeps it apart long enough for its next touch to be a new ram.</summary>
        public void Away(GameObject probe)
        {
            Touch(probe, new Vector3(0, 50, 500));
            // The wait has to outlast the time that separates two rams; the extra tenth of a
            // second keeps the test off the exact boundary.
            Rt.RunSeconds(HealthSystem.RamApartSeconds + 0.1f);
        }

        /// <summary>Takes the probe away only for the frames its triggers need to let it go.</summary>
        public void Jostle(GameObject probe) => Touch(probe, new Vector3(0, 50, 500));

        /// <summary>
        /// Every test in this class holds a Level, so each also fails on an exception that the
        /// runtime counted while it ran, even if its own assertions passed.
        /// </summary>
        public void Dispose()
        {
            Assert.Equal(0, Rt.ExceptionCount);
            Rt.Dispose();
            _dir.Dispose();
        }
    }

    /// <summary>A weightless body at the far end of the world with a box "COLL" tagged "Player" (a trigger when asked).</summary>
    static GameObject Probe(Scene s, string name = "Probe", bool trigger = false, float size = 1f)
    {
        // The body sits on the root and the collider on a tagged child, so a trigger meets "COLL"
        // while the components under test may sit on the root or on another child.
        var root = s.Create(name);
        root.Tag = "Player";
        root.Transform.Position = new Vector3(0, 50, 500);
        var body = root.AddComponent<Rigidbody>();
        // Without gravity the probe stays exactly where Touch puts it, also in mid-air at its
        // resting place.
        body.UseGravity = false;
        var coll = s.Create("COLL", root.Transform);
        coll.Tag = "Player";
        var box = coll.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = trigger;
        return root;
    }

    /// <summary>
    /// Makes a trigger box centred on the given point, reaching 2 m to each side and 1.5 m up and
    /// down. An inactive zone stays shut until something switches it on, which is how the later
    /// checkpoints of a race begin.
    /// </summary>
    static GameObject Zone(Scene s, string name, string tag, Vector3 at, bool active = true, Transform? parent = null)
    {
        var go = s.Create(name, parent);
        go.Tag = tag;
        go.Layer = Layers.Trigger;
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 3, 4);
        box.IsTrigger = true;
        // Set last, so the zone has its tag, layer, place and collider before it can be met.
        go.SetActive(active);
        return go;
    }

    static GameObject Ground(Scene s)
    {
        var ground = s.Create("Ground");
        ground.Tag = "ground";
        // The box is 1 m thick and centred half a metre down, so its top face lies at height 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        return ground;
    }

    // ---- checkpoint race ----

    [Fact]
    public void CheckpointRace_OpensEachNextCheckpointAndTurnsTheArrow_TheFinishCompletesAndStopsTheCountdown()
    {
        GameObject car = null!;
        GameObject[] cps = null!;
        GameObject[] effects = null!;
        using var level = new Level((s, l) =>
        {
            car = Probe(s, "Car");
            effects = ObjectiveKit.CheckpointEffects(s, null);
            car.AddComponent<checkpoint>().checkpointparticles = effects;
            var parent = s.Create("Checkpoints");
            // Only the first gate starts open, so the race can advance only if passing one opens
            // the next. The gates are about 36 m apart (30 across, 20 along), too far for the
            // probe to touch two at once, and the last carries the finish's tag.
            cps = [Zone(s, "checkpoint_1", "checkpoint", new(0, 0, -20), true, parent.Transform),
                Zone(s, "checkpoint_2", "checkpoint", new(30, 0, -40), false, parent.Transform),
                Zone(s, "checkpoint_3", "complete", new(60, 0, -60), false, parent.Transform)];
            // Level 1 of the race is the one chosen; level 0 holds a decoy that must stay shut.
            var decoy = Zone(s, "decoy", "checkpoint", new(-60, 0, 0), false);
            // The decoy fills every slot of level 0, so code that ignored the selected level would
            // open it and be caught by the assertion after the loop.
            l.Gp._checpointsLevels = [new GamePlay.levelsData { checkpoints = [decoy, decoy, decoy] }, new GamePlay.levelsData { CheckpointsParent = parent, checkpoints = cps }];
            var arrow = s.Create("Arrow", car.Transform).AddComponent<Game.Levelplay.Arrow>();
            l.Gp._arrow = arrow;
            arrow.endpoint = cps[0].Transform;
            l.Gp.timerIsRunning = true;
        }, (PrefKeys.SelectedLevel.Key, 1), (PrefKeys.ModeValue.Key, GameMode.Checkpoint));
        var gp = level.Gp;
        var race = car.GetComponent<checkpoint>()!;
        var arrowT = gp._arrow!.Transform;

        // Covers the two ordinary gates; after index k both counters must read k + 1. The third
        // gate is the finish and is driven separately below.
        for (int k = 0; k < 2; k++)
        {
            level.Touch(car, cps[k].Transform.Position);
            Assert.Equal(k + 1, gp.x);
            Assert.Equal(k + 1, race.checkpCount);
            Assert.False(cps[k].ActiveSelf);
            Assert.True(cps[k + 1].ActiveSelf);
            Assert.Same(cps[k + 1].Transform, gp._arrow.endpoint);
            // The arrow has turned to the newly opened checkpoint.
            var to = Vector3.Normalize(cps[k + 1].Transform.Position - arrowT.Position);
            // A dot product above 0.999 allows an error of about 2.6 degrees.
            Assert.True(Vector3.Dot(arrowT.Forward, to) > 0.999f, $"arrow after checkpoint {k + 1}");
            // One of the effects (the earlier one may still be showing) plays a metre under the passed checkpoint.
            Assert.Contains(effects, e => e.ActiveSelf && e.Transform.Position == cps[k].Transform.Position - Vector3.UnitY);
            Assert.False(Completed(level));
            level.Away(car);
        }
        Assert.False(level.Find("decoy").ActiveSelf);

        level.Touch(car, cps[2].Transform.Position);
        Assert.Equal(1, Completions(level));
        Assert.False(gp.timerIsRunning);
        Assert.False(cps[2].ActiveSelf);
        // The finish has an effect of its own, the fourth, and it plays at the gate's own height,
        // not a metre below as at the gates before.
        Assert.True(effects[3].ActiveSelf);
        Assert.Equal(cps[2].Transform.Position, effects[3].Transform.Position);
        Assert.True(level.Rt.Log.Contains("hi"));
    }

    [Fact]
    public void Coin_PaysTenCashAtOnce_HidesTheCoinAndPlaysTheEffectAndSound()
    {
        GameObject car = null!;
        using var level = new Level((s, l) =>
        {
            car = Probe(s, "Car");
            var race = ObjectiveKit.EquipPlayer(car, ObjectiveKit.CheckpointEffects(s, null), ObjectiveKit.CoinEffect(s, null), null);
            ObjectiveKit.Coin(s, null, new Vector3(10, 0, 0));
        }, (PrefKeys.Cash.Key, 50), (PrefKeys.ModeValue.Key, GameMode.Checkpoint));
        var coin = level.Find("Coin");
        var source = car.GetComponent<Engine.Audio.AudioSource>()!;
        // The count is taken before the touch and only compared as greater, so a sound the
        // equipped vehicle may already have played does no harm.
        int played = source.PlayCount;

        level.Touch(car, coin.Transform.Position);

        // 50 in the purse plus 10 for the coin. It is read from the stored preferences, so the
        // payment must not wait for the end of the level.
        Assert.Equal(60, PrefKeys.Cash.Read(level.Rt.Prefs));
        Assert.False(coin.ActiveSelf);
        var effect = level.Find("CoinParticles");
        Assert.Equal(coin.Transform.Position, effect.Transform.Position);
        Assert.True(effect.GetComponent<ParticleBurst>()!.IsPlaying);
        Assert.True(source.PlayCount > played);
        // Taken once: driving through the spot again pays nothing more.
        level.Away(car);
        // The hidden coin's transform still gives its place, so the probe returns to the very same
        // spot.
        level.Touch(car, coin.Transform.Position);
        Assert.Equal(60, PrefKeys.Cash.Read(level.Rt.Prefs));
    }

    /// <summary>
    /// Each row expects at most one reaction. Water sends a race vehicle back but fails a parking
    /// level, and a barrier matters only when parking; the rows with three zeros check that a tag
    /// is ignored.
    /// </summary>
    public static TheoryData<string, string, int, int, int> VehicleTriggerCases => new()
    {
        // component on the vehicle, tag of the trigger → resets, completions, failures
        { "checkpoint", "water", 1, 0, 0 },
        { "checkpoint", "barrier", 0, 0, 0 },
        { "Parkmode", "water", 0, 0, 1 },
        { "Parkmode", "barrier", 0, 0, 1 },
        { "Parkmode", "Park", 0, 1, 0 },
        { "Parkmode", "checkpoint", 0, 0, 0 },
        { "Parkmode", "ground", 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(VehicleTriggerCases))]
    public void VehicleTriggers_TellTheLevelControllerByTag(string component, string tag, int resets, int completions, int failures)
    {
        GameObject car = null!, other = null!;
        using var level = new Level((s, l) =>
        {
            other = Probe(s, "OtherCar");
            car = Probe(s, "Car");
            if (component == "checkpoint") car.AddComponent<checkpoint>();
            else car.AddComponent<Parkmode>();
            // The probe under test is vehicle 1 and is the selected one, while CarResets looks at
            // vehicle 0. A reset therefore shows on the other car, which otherwise stays at its
            // resting place.
            l.Gp.Cars = [other, car];
            Zone(s, "Zone", tag, new Vector3(0, 0, -30));
        }, (PrefKeys.SelectedVehicle.Key, 1));

        level.Touch(car, new Vector3(0, 0, -30));

        // Comparing the three counts as one tuple shows all of them in a failure and also catches
        // a second, unwanted reaction.
        Assert.Equal((resets, completions, failures), (CarResets(level), Completions(level), Failures(level)));
        bool parked = tag == "Park" && component == "Parkmode";
        // Parking freezes the body of the car that parked. The other car is checked too, so
        // freezing the wrong vehicle would be noticed.
        Assert.Equal(parked, car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(parked, level.Rt.Log.Contains("Parked"));
        Assert.False(other.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Theory]
    [InlineData(GameMode.Checkpoint, true, false)]
    [InlineData(GameMode.Transport, true, true)]
    [InlineData(GameMode.Parking, true, true)]
    [InlineData(GameMode.Free, true, false)]
    [InlineData(GameMode.Derby, false, false)]
    public void EquippedVehicle_KeepsOnlyTheChosenModesTriggers(int mode, bool race, bool park)
    {
        // EquipPlayer adds both trigger components in every mode, and the mode only decides which
        // stay enabled. Transport keeps both, free mode only the race one, and the derby neither,
        // using the health box instead.
        GameObject car = null!;
        using var level = new Level((s, l) =>
        {
            car = Probe(s, "Car");
            ObjectiveKit.EquipPlayer(car, ObjectiveKit.CheckpointEffects(s, null), ObjectiveKit.CoinEffect(s, null), null);
        }, (PrefKeys.ModeValue.Key, mode));
        Assert.Equal(race, car.GetComponent<checkpoint>()!.Enabled);
        Assert.Equal(park, car.GetComponent<Parkmode>()!.Enabled);
        var health = level.Find("Health");
        Assert.True(health.GetComponent<HealthSystem>()!.isPlayer);
        Assert.Equal(mode == GameMode.Derby, health.GetComponent<BoxCollider>()!.Enabled);
    }

    // ---- transport ----

    [Fact]
    public void CargoPiece_CountsOnceOnTheGround_HoweverOftenItLands()
    {
        GameObject piece = null!;
        using var level = new Level((s, l) =>
        {
            Ground(s);
            var ledge = s.Create("Ledge");
            // The ledge's top is at 2.5 m and the piece's underside starts at 3.7 m, so it falls
            // 1.2 m and has settled well within the first wait.
            ledge.Transform.Position = new Vector3(20, 2, 0);
            ledge.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
            piece = s.Create("Cargo");
            piece.Transform.Position = new Vector3(20, 4, 0);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
            piece.AddComponent<Rigidbody>().Mass = 20;
            piece.AddComponent<goods>();
        });
        // Resting on an untagged ledge counts nothing.
        level.Rt.RunSeconds(1.5f);
        Assert.Equal(0, CargoCounts(level));

        // Three drops from 3 m, each with time to land. The speed is cleared so that every fall
        // starts from rest, and the body is woken because it may have gone to sleep on the ground.
        for (int drop = 0; drop < 3; drop++)
        {
            piece.Transform.Position = new Vector3(0, 3, 0);
            var body = piece.GetComponent<Rigidbody>()!;
            body.Velocity = Vector3.Zero;
            body.WakeUp();
            level.Rt.RunSeconds(1.5f);
        }
        // Three landings still count one, because the piece remembers its first in onehit.
        Assert.Equal(1, CargoCounts(level));
        Assert.True(piece.GetComponent<goods>()!.onehit);
    }

    [Fact]
    public void TransportArrow_AimsAtTheSelectedLevelsDestination()
    {
        GameObject arrow = null!;
        using var level = new Level((s, l) =>
        {
            // The destinations stand 40 m apart, so the arrow's direction alone tells them apart;
            // level 2 is the one at x = 80.
            l.Gp.Transportatnendpoint = [.. Enumerable.Range(0, 4).Select(i => Zone(s, "Destination_" + i, "complete", new Vector3(i * 40, 0, -100)))];
            arrow = s.Create("Arrow");
            arrow.AddComponent<Game.Levelplay.Arrow>();
        }, (PrefKeys.ModeValue.Key, GameMode.Transport), (PrefKeys.TpSelectedLevel.Key, 2));
        var a = arrow.GetComponent<Game.Levelplay.Arrow>()!;
        Assert.Same(level.Find("Destination_2").Transform, a.endpoint);
        Assert.True(level.Rt.Log.Contains("TPLevel num2"));
        var to = Vector3.Normalize(a.endpoint!.Position - arrow.Transform.Position);
        Assert.True(Vector3.Dot(arrow.Transform.Forward, to) > 0.999f);
    }

    // ---- derby ----

    [Fact]
    public void Derby_ARivalJostlingInAndOutOfThePlayersZone_RamsItOnce()
    {
        // Five quick touches must cost one ram of 3, from 100 to 97. Only after Away, which waits
        // out the ram interval, does the next touch cost another 3 and leave 94.
        GameObject car = null!;
        using var level = new Level((s, l) =>
        {
            car = Probe(s, "Car", trigger: true);
            ObjectiveKit.PlayerHealth(car, null);
            Zone(s, "Rammer", "enemy", new Vector3(0, 0, -30));
        }, (PrefKeys.ModeValue.Key, GameMode.Derby));
        var health = level.Find("Health").GetComponent<HealthSystem>()!;

        // Pressed on the player in a scrum: out of the zone and back a few frames later is the same ram.
        for (int k = 0; k < 5; k++)
        {
            level.Touch(car, new Vector3(0, 0, -30));
            // Jostle runs only a few frames, so the contact ends without the rams being far enough
            // apart to count separately.
            level.Jostle(car);
        }
        Assert.Equal(97f, health.PlayermaxHealth, 3);
        // Kept apart for longer, it rams anew.
        level.Away(car);
        level.Touch(car, new Vector3(0, 0, -30));
        Assert.Equal(94f, health.PlayermaxHealth, 3);
    }

    [Fact]
    public void Derby_ThirtyFourthHitDestroysThePlayersVehicleAndFailsTheLevel()
    {
        GameObject car = null!;
        UiSprite bar = null!;
        using var level = new Level((s, l) =>
        {
            car = Probe(s, "Car", trigger: true);
            bar = UiKit.Sprite(UiKit.Node(UiKit.Canvas(s).Transform, "HealthBar", Vector2.Zero, new Vector2(100, 10)), "white", Color.White);
            ObjectiveKit.PlayerHealth(car, bar);
            Zone(s, "Rammer", "enemy", new Vector3(0, 0, -30));
        }, (PrefKeys.ModeValue.Key, GameMode.Derby));
        var health = level.Find("Health").GetComponent<HealthSystem>()!;

        // Each hit costs 3, so 33 of them leave 100 - 99 = 1, and the bar shows 1/100 = 0.01. Away
        // is needed after each hit, or the next would count as the same ram.
        for (int hit = 1; hit <= 33; hit++)
        {
            level.Touch(car, new Vector3(0, 0, -30));
            level.Away(car);
        }
        Assert.Equal(1f, health.PlayermaxHealth, 3);
        Assert.Equal(0.01f, bar.FillAmount, 3);
        Assert.False(Failed(level));
        Assert.False(car.IsDestroyed);

        level.Touch(car, new Vector3(0, 0, -30));
        // Taking 3 from 1 would give -2, but health stops at 0. The probe is not moved again
        // afterwards, since its object has been destroyed.
        Assert.Equal(0f, health.PlayermaxHealth);
        Assert.Equal(0f, bar.FillAmount);
        Assert.True(car.IsDestroyed);
        Assert.True(level.Rt.Log.Contains("Playerdefeatd"));
        Assert.Equal(1, Failures(level));
        Assert.True(level.Rt.Log.Contains("Player health 1"));
    }

    [Fact]
    public void Derby_TenthHitWrecksTheOpponent_ItGoesFiveSecondsLater_AndTheLevelIsWonOnTheFirstFrameWithoutEnemies()
    {
        GameObject player = null!, opponent = null!;
        using var level = new Level((s, l) =>
        {
            Ground(s);
            // The small box fits into the hit zone in front of the opponent, and as a trigger it
            // does not push the vehicle about.
            player = Probe(s, "Car", trigger: true, size: 0.1f);
            ObjectiveKit.PlayerHealth(player, null);
            var spawn = s.Create("Spawn");
            spawn.Transform.Position = new Vector3(0, 0.3f, 0);
            opponent = OpponentKit.Spawn(s, null, spawn.Transform, 0, player.Transform);
            // Held still: the hits are made by moving the probe.
            opponent.GetComponent<OpponentDriver>()!.Enabled = false;
            // With both drivers off the opponent stays put, which the test relies on: the contact
            // point is worked out once and used for all ten hits.
            opponent.GetComponent<AiDriver>()!.Enabled = false;
            // An opponent of another level, switched off, does not hold the win back.
            var elsewhere = s.Create("OtherLevel");
            elsewhere.SetActive(false);
            s.Create("OtherEnemy", elsewhere.Transform).Tag = "enemy";
        }, (PrefKeys.ModeValue.Key, GameMode.Derby));
        // Gives the opponent time to settle on the ground before the contact point is taken from
        // its position.
        level.Rt.RunSeconds(1f);
        var enemyHealth = opponent.Transform.Find("HitZone")!.GameObject.GetComponent<HealthSystem>()!;
        var car = opponent.GetComponent<VehicleController>()!;
        var wreck = opponent.Transform.Find("destroyParticles")!.GameObject;
        var bar = enemyHealth.HealthBar!;
        // Inside the hit zone, just off the opponent's front.
        var inZone = opponent.Transform.TransformPoint(new Vector3(0, 1.0f, -2.75f));

        // An opponent loses 10 a hit, against the player's 3, so nine hits leave 100 - 90 = 10 and
        // a bar at 0.1.
        for (int hit = 1; hit <= 9; hit++)
        {
            level.Touch(player, inZone);
            level.Away(player);
        }
        Assert.Equal(10f, enemyHealth.AImaxHealth, 3);
        Assert.Equal(0.1f, bar.FillAmount, 3);
        Assert.True(car.EngineRunning);

        level.Touch(player, inZone);
        // Taken after Touch has run its four frames, so it lies slightly later than the hit
        // itself. The delays measured from it may come out a little short, which the limits below
        // allow for.
        double wreckedAt = level.Rt.Time.FrameTime;
        Assert.Equal(0f, enemyHealth.AImaxHealth);
        Assert.False(car.EngineRunning);
        Assert.True(level.Rt.Log.Contains("AiHealth0"));
        // Ends the contact before the long wait. The player's 70 is 100 less ten times 3, so each
        // contact hurt both sides once.
        level.Jostle(player);
        // The same ten contacts cost the player 3 each.
        Assert.Equal(70f, level.Find("Health").GetComponent<HealthSystem>()!.PlayermaxHealth, 3);

        // The wreck effect is due about a second after the last hit, so it is checked a tenth of a
        // second before and after that.
        RunUntil(level.Rt, wreckedAt + 0.9);
        Assert.False(wreck.ActiveSelf);
        Assert.False(level.Rt.Log.Contains("Aidefeated"));
        RunUntil(level.Rt, wreckedAt + 1.1);
        Assert.True(wreck.ActiveSelf);
        Assert.True(level.Rt.Log.Contains("Aidefeated"));
        RunUntil(level.Rt, wreckedAt + 4.9);
        Assert.False(opponent.IsDestroyed);
        Assert.False(Completed(level));

        while (!opponent.IsDestroyed && level.Rt.Time.FrameTime < wreckedAt + 6) level.Rt.RunFrames(1);
        Assert.True(opponent.IsDestroyed);
        // The loop above gives up after six seconds, so an opponent that never goes fails the test
        // instead of hanging it.
        Assert.InRange(level.Rt.Time.FrameTime - wreckedAt, 4.9, 5.2);
        Assert.False(Completed(level));
        // The win is not declared in the frame that removes the last enemy but in the next one,
        // when none is found. Ten more frames then show that it is declared only once.
        level.Rt.RunFrames(1);
        Assert.Equal(1, Completions(level));
        Assert.True(level.Rt.Log.Contains("Enemy length 0 level complete"));
        level.Rt.RunFrames(10);
        Assert.Equal(1, Completions(level));
        Assert.False(level.Find("Health").GetComponent<HealthSystem>()!.Enabled);
    }

    /// <summary>
    /// Steps whole frames and so stops at the first one at or past the given time, overshooting by
    /// less than a frame. It returns at once if that time has already come.
    /// </summary>
    static void RunUntil(Runtime rt, double gameTime)
    {
        while (rt.Time.FrameTime < gameTime) rt.RunFrames(1);
    }

    [Fact]
    public void Derby_IsNotWonWhileAnEnemyIsActive_NorOutsideTheDerby()
    {
        using (var level = new Level((s, l) =>
               {
                   ObjectiveKit.PlayerHealth(Probe(s, "Car"), null);
                   s.Create("Enemy").Tag = "enemy";
               }, (PrefKeys.ModeValue.Key, GameMode.Derby)))
        {
            level.Rt.RunFrames(30);
            Assert.False(Completed(level));
            // Switching an enemy off counts the same as destroying it, because only active enemies
            // hold the win back.
            level.Find("Enemy").SetActive(false);
            level.Rt.RunFrames(1);
            Assert.Equal(1, Completions(level));
        }
        // There is no enemy here at all, so the mode is the only thing that keeps the level from
        // being won.
        using (var level = new Level((s, l) => ObjectiveKit.PlayerHealth(Probe(s, "Car"), null), (PrefKeys.ModeValue.Key, GameMode.Checkpoint)))
        {
            level.Rt.RunFrames(30);
            Assert.False(Completed(level));
        }
    }

    [Fact]
    public void RepairCrate_GivesThirtyHealthUpToAHundred_VanishesAndLeavesAnEffectThatRemovesItself()
    {
        GameObject car = null!;
        using var level = new Level((s, l) =>
        {
            car = Probe(s, "Car");
            // Starting at 40, the first crate gives 70 and the second exactly 100. The third is
            // never touched and must still be standing at the end.
            ObjectiveKit.PlayerHealth(car, null).PlayermaxHealth = 40;
            ObjectiveKit.PowerUp(s, null, new Vector3(0, 0, -30), "Power1");
            ObjectiveKit.PowerUp(s, null, new Vector3(30, 0, -30), "Power2");
            ObjectiveKit.PowerUp(s, null, new Vector3(60, 0, -30), "Power3");
            // (Outside the derby, so that the arena without opponents is not won and slowed down meanwhile.)
        }, (PrefKeys.ModeValue.Key, GameMode.Checkpoint));
        var health = level.Find("Health").GetComponent<HealthSystem>()!;

        level.Touch(car, new Vector3(0, 1.5f, -30));
        Assert.Equal(70f, health.PlayermaxHealth);
        Assert.False(level.Find("Power1").ActiveSelf);
        var effect = level.Find("Power1Effect");
        Assert.True(effect.ActiveInHierarchy);
        // A Jostle is enough to leave the first crate, and it keeps the time spent before the
        // effect's lifetime is checked down to a few frames.
        level.Jostle(car);
        level.Touch(car, new Vector3(30, 1.5f, -30));
        Assert.Equal(100f, health.PlayermaxHealth);

        // The effect is still there after 9.5 s and gone after 10.3 s, counting the few frames
        // before, so it lasts about ten seconds.
        level.Rt.RunSeconds(9.5f);
        Assert.False(effect.IsDestroyed);
        level.Rt.RunSeconds(0.8f);
        Assert.True(effect.IsDestroyed);
        Assert.True(level.Find("Power3").ActiveSelf);
    }

    // ---- free mode ----

    [Theory]
    [InlineData(GameMode.Free, true)]
    [InlineData(GameMode.Checkpoint, false)]
    public void FuelBar_FollowsTheTank_AndAnEmptyTankMakesOneRefillOffer(int mode, bool freeMode)
    {
        VehicleController car = null!;
        UiSlider slider = null!;
        using var level = new Level((s, l) =>
        {
            AdKit.Build(s);
            car = VehicleTemplates.Build(s, VehicleTemplates.All[0]);
            car.Transform.Position = new Vector3(0, 50, 500);
            // A kinematic body keeps the vehicle hanging in place, as this test needs only its
            // fuel tank.
            car.GetComponent<Rigidbody>()!.IsKinematic = true;
            l.Gp.FuelNotice = s.Create("FuelNotice");
            l.Gp.FuelNotice.SetActive(false);
            var canvas = UiKit.Canvas(s);
            slider = UiKit.Node(canvas.Transform, "FuelBar", Vector2.Zero, new Vector2(200, 20)).AddComponent<UiSlider>();
            slider.GameObject.AddComponent<FuelBar>();
        }, (PrefKeys.ModeValue.Key, mode));
        Assert.Equal(freeMode, car.ConsumeFuel);

        car.FuelTank = 40;
        level.Rt.RunFrames(2);
        // A tank of 40 reads as 0.4, so 100 is a full bar. Outside free mode the slider is left at
        // 0.
        Assert.Equal(freeMode ? 0.4f : 0f, slider.Value, 3);

        car.FuelTank = 0;
        level.Rt.RunFrames(30);
        // The tank is emptied a second time to invite another offer; the count must still be one.
        car.FuelTank = 0;
        level.Rt.RunFrames(30);
        Assert.Equal(freeMode ? 1 : 0, Told(level.Rt, "RewardVideo " + AdCalls.Revive));
        Assert.Equal(freeMode, level.Gp.FuelNotice!.ActiveSelf);
    }

    // ---- intro end ----

    [Theory]
    [InlineData(GameMode.Free, "freeModeAnimCam")]
    [InlineData(GameMode.Parking, "ParkModeCam")]
    [InlineData(GameMode.Checkpoint, "ChkpAnimCam_2")]
    [InlineData(GameMode.Transport, null)]
    [InlineData(GameMode.Derby, null)]
    public void IntroEnd_SwitchesTheModesIntroCameraOff_AndGivesTheDrivingCameraAndControlsBack(int mode, string? introCamera)
    {
        cutscenEnd intro = null!;
        using var level = new Level((s, l) =>
        {
            // The objects that start off can still be asserted on, because the fixture's Find
            // includes inactive ones.
            GameObject On(string name) => s.Create(name);
            GameObject Off(string name) { var go = s.Create(name); go.SetActive(false); return go; }
            l.Gp.freeModeAnimCam = On("freeModeAnimCam");
            l.Gp.ParkModeCam = On("ParkModeCam");
            l.Gp.ChkpAnimCam = [.. Enumerable.Range(0, 4).Select(i => On("ChkpAnimCam_" + i))];
            l.Gp.Skip_Canvas = Off("Skip_Canvas");
            l.Gp.Drive_Cam = Off("Drive_Cam");
            l.Gp.drive_canvas = Off("drive_canvas");
            intro = s.Create("IntroCam").AddComponent<cutscenEnd>();
        }, (PrefKeys.ModeValue.Key, mode), (PrefKeys.SelectedLevel.Key, 2));

        // The first call only brings up the skip button's canvas; Skip is what ends the intro.
        intro.skip_Annimation();
        Assert.True(level.Find("Skip_Canvas").ActiveSelf);
        intro.Skip();

        string[] cameras = ["freeModeAnimCam", "ParkModeCam", "ChkpAnimCam_0", "ChkpAnimCam_1", "ChkpAnimCam_2", "ChkpAnimCam_3"];
        // With no intro camera expected, the comparison is true for each name, so in transport and
        // derby every camera must still be on. In the checkpoint mode only the camera of the
        // selected level, 2, goes off.
        foreach (var c in cameras) Assert.Equal(c != introCamera, level.Find(c).ActiveSelf);
        bool ended = introCamera is not null;
        // In the modes without an intro camera Skip changes nothing: the skip canvas stays up and
        // the driving camera and controls stay off.
        Assert.Equal(!ended, level.Find("Skip_Canvas").ActiveSelf);
        Assert.Equal(ended, level.Find("Drive_Cam").ActiveSelf);
        Assert.Equal(ended, level.Find("drive_canvas").ActiveSelf);
    }

    // ---- self-hiding objects, spinning, removal ----

    [Theory]
    [InlineData(nameof(OnEnableRestart), 3f)]
    [InlineData(nameof(DisableAdUi), 0.95f)]
    public void SelfHidingObject_GoesOffItsTimeAfterEachSwitchOn_AndWaitsWhileTheGameIsPaused(string component, float seconds)
    {
        GameObject notice = null!;
        using var level = new Level((s, l) =>
        {
            notice = s.Create("Notice");
            notice.SetActive(false);
            if (component == nameof(OnEnableRestart)) notice.AddComponent<OnEnableRestart>();
            else notice.AddComponent<DisableAdUi>();
        });
        var rt = level.Rt;
        // The second round shows that the time starts afresh at each switch-on. For 3 s the notice
        // is checked at 2.9 s, still on, and at 3.05 s, gone.
        for (int round = 0; round < 2; round++)
        {
            notice.SetActive(true);
            rt.RunSeconds(seconds - 0.1f);
            Assert.True(notice.ActiveSelf);
            rt.RunSeconds(0.15f);
            Assert.False(notice.ActiveSelf);
        }

        // At time scale 0 the wait is longer than the notice's whole time, yet it must stay. Once
        // time runs again it still goes off.
        rt.Time.TimeScale = 0;
        notice.SetActive(true);
        rt.RunSeconds(seconds + 2);
        Assert.True(notice.ActiveSelf);
        rt.Time.TimeScale = 1;
        rt.RunSeconds(seconds + 0.1f);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void Rotate_TurnsOnceIn3Point6Seconds_Rotator_AddsItsCurveTimesSpeedEveryFrame_Destroy_RemovesAfterTenSeconds()
    {
        GameObject spinner = null!, rotator = null!, spent = null!;
        using var level = new Level((s, l) =>
        {
            spinner = s.Create("Spinner");
            spinner.Transform.EulerAngles = new Vector3(0, 20, 0);
            spinner.AddComponent<Game.Levelplay.Rotate>();
            rotator = s.Create("Rotator");
            rotator.Transform.EulerAngles = new Vector3(30, 0, 10);
            var r = rotator.AddComponent<Rotator>();
            r.curve = AnimationCurve.Constant(1);
            r.speed = 90;
            // Kept off until its own part of the test, so no turns build up while the spinner is
            // being timed.
            rotator.SetActive(false);
            spent = s.Create("Spent");
            spent.AddComponent<destroy>();
        });
        var rt = level.Rt;
        // One turn in 3.6 s is 100 degrees a second, so 1.8 s gives 180: from 20 to 200. The
        // second half comes back to the start, where wrapping the difference makes 359.9 count as
        // -0.1.
        float start = spinner.Transform.EulerAngles.Y;
        rt.RunSeconds(1.8f);
        Assert.Equal(MathEx.Wrap360(start + 180), spinner.Transform.EulerAngles.Y, 0.5f);
        rt.RunSeconds(1.8f);
        Assert.InRange(MathEx.Wrap180(spinner.Transform.EulerAngles.Y - start), -0.5f, 0.5f);

        rotator.SetActive(true);
        for (int frame = 1; frame <= 3; frame++)
        {
            // Frames of a twentieth of a second: still 90° each, the turn is per frame.
            rt.RunFrames(1, 0.05f);
            // A curve of 1 times a speed of 90 gives 90, 180 and 270 degrees over the three
            // frames. The tilt of 30 and 10 set at the start must be gone, as the component keeps
            // only the turn about Y.
            var e = rotator.Transform.EulerAngles;
            Assert.Equal(MathEx.Wrap360(frame * 90), e.Y, 0.5f);
            Assert.Equal(0f, MathEx.Wrap180(e.X), 0.5f);
            Assert.Equal(0f, MathEx.Wrap180(e.Z), 0.5f);
        }

        // "Spent" started with the scene, 3.75 s ago.
        rt.RunSeconds(6.1f);
        // 3.75 + 6.1 = 9.85 s is just short of the ten seconds, and the next 0.3 s passes them.
        Assert.False(spent.IsDestroyed);
        rt.RunSeconds(0.3f);
        Assert.True(spent.IsDestroyed);
    }

    // ---- the terrain's look ----

    [Theory]
    [InlineData(PrefKeys.EnvSnow, true)]
    [InlineData(PrefKeys.EnvForest, false)]
    [InlineData(null, false)]
    public void TerrainLook_SnowOrForest(int? env, bool snowy)
    {
        Material snow = new("Snow"), green = new("Green");
        GameObject terrain = null!;
        // A null row writes no preference at all, to show that an unset environment looks like the
        // forest.
        var prefs = env is int e ? new[] { (PrefKeys.Env.Key, e) } : [];
        using var level = new Level((s, l) =>
        {
            terrain = s.Create("Terrain");
            var map = new Heightmap(8, 2f);
            TerrainRenderers.Create(terrain.Transform, map, new Material("Ground"), chunkCells: 4);
            var hidden = s.Create("HiddenChunk", terrain.Transform);
            hidden.AddMesh(MeshBuilder.Box(1, 1, 1), new Material("Ground"));
            // This chunk is inactive and has a material of its own, so it shows that hidden
            // renderers are given the new look too.
            hidden.SetActive(false);
            // Fog starts as the opposite of what is expected, so the assertion holds only if the
            // component really sets it.
            s.Environment.FogEnabled = !snowy;
            var look = terrain.AddComponent<envchanger>();
            look.snow = snow;
            look.green = green;
        }, prefs);
        var renderers = terrain.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Eight cells in chunks of four make 2 x 2 = 4 renderers, and the hidden chunk is the
        // fifth. The minimum keeps the check on all of them from passing on an empty list.
        Assert.True(renderers.Length >= 5);
        Assert.All(renderers, r => Assert.Same(snowy ? snow : green, r.Material));
        var environment = level.Rt.ActiveScene.Environment;
        Assert.Equal(snowy ? Color.FromBytes(101, 101, 101) : envchanger.ForestAmbient, environment.AmbientSkyColor);
        Assert.Equal(snowy, environment.FogEnabled);
    }

    // ---- minimap ----

    [Fact]
    public void MiniMap_CentresOnTheChosenVehicle_AndOnlyItsCameraDrawsTheMarkers()
    {
        GameObject map = null!, chosen = null!;
        Camera main = null!;
        using var level = new Level((s, l) =>
        {
            var cam = s.Create("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            main = cam.AddComponent<Camera>();
            var cars = Enumerable.Range(0, 3).Select(i => Probe(s, "Cars_" + i)).ToArray();
            // The vehicles stand 100 m apart, so a map centred on the wrong one would be plainly
            // off.
            for (int i = 0; i < 3; i++) cars[i].Transform.Position = new Vector3(i * 100, 0, 0);
            chosen = cars[2];
            l.Gp.Cars = cars;
            map = ObjectiveKit.MiniMap(s);
        }, (PrefKeys.SelectedVehicle.Key, 2));
        // Until the map is switched on, the main camera still draws the marker layer; switching it
        // on takes that layer away from it.
        Assert.True(Layers.Contains(main.CullingMask, MiniMap.MarkerLayer));

        map.SetActive(true);
        level.Rt.RunFrames(2);
        var mini = map.GetComponent<MiniMap>()!;
        Assert.Same(chosen.Transform, mini.Player);
        Assert.False(Layers.Contains(main.CullingMask, MiniMap.MarkerLayer));
        Assert.True(Layers.Contains(mini.MapCamera!.CullingMask, MiniMap.MarkerLayer));
        Assert.NotNull(chosen.Transform.Find(MiniMap.PlayerMarkerName));

        chosen.Transform.Position = new Vector3(200, 0, -50);
        level.Rt.RunFrames(1);
        var camPos = mini.MapCamera.Transform.Position;
        // Only the ground position is compared, as the camera hangs at a height of its own. One
        // frame is enough for it to follow the vehicle.
        Assert.Equal(new Vector2(200, -50), new Vector2(camPos.X, camPos.Z));
        Assert.True(Vector3.Dot(mini.MapCamera.Transform.Forward, -Vector3.UnitY) > 0.999f);
        var r = mini.MapCamera.PixelRect;
        Assert.Equal(r.width, r.height);
        // The square picture must end within the screen's right edge and begin in its right half.
        Assert.True(r.x + r.width <= level.Rt.Screen.Width && r.x > level.Rt.Screen.Width / 2);
    }
}
