using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Persistence;
using Backcountry.Engine.Hosting;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Proving;

/// <summary>What proving one level found: finished or not, in how many game seconds, against which limit.</summary>
public readonly record struct ProofResult(bool Passed, float Seconds, float Limit, string Reason)
{
    public string Line(string name) => Passed
        ? string.Create(CultureInfo.InvariantCulture, $"ok {name}: time {Seconds:F1} s (limit {Limit:F0} s)")
        : $"FAIL {name}: {Reason}";
}

/// <summary>
/// Plays one level to its end in the scene players play it in, with a driver that plays its family as a decent player
/// does (<see cref="RouteDriver"/>, <see cref="DerbyDriver"/>), and reports whether it finished inside its limit.
/// The limit is the level's own where it has one (a checkpoint countdown, a racecourse's slowest paying band); for
/// the untimed families it is a decent player's time: the route at an average of 4 m/s (2.5 m/s with a load, a
/// trailer or into a parking bay) plus 20 s, a minute more to back into a bay, and for a derby 40 s an opponent plus 20 s. Runs on the caller's runtime, in game time.
/// </summary>
public static class LevelProof
{
    const float Dt = 1f / 60f;
    /// <summary>Game seconds the level may run past its limit before the attempt is given up.</summary>
    const float Overrun = 30f;
    public const string PickupCar = "Pickup_01";

    public static ProofResult Run(Runtime rt, ProvableLevel level)
    {
        Prepare(rt.Prefs, level);
        if (!rt.Scenes.Load(level.Scene)) return Fail($"no scene named '{level.Scene}'");
        rt.Frame(0);
        rt.RunSeconds(1f);
        if (rt.ActiveScene.Name != level.Scene) return Fail($"the scene '{level.Scene}' did not load (in '{rt.ActiveScene.Name}')");
        Click(rt, "Skip");
        rt.RunSeconds(0.3f);
        var player = rt.FindWithTag("Player");
        if (player is null) return Fail("no vehicle tagged \"Player\" in the level");

        // BC_PROVE_NEAR="X,Z" lists the colliders within 10 m of that spot, for a level whose driver gets caught there.
        if (Environment.GetEnvironmentVariable("BC_PROVE_NEAR") is { } near && near.Split(',') is [var nx, var nz]
            && float.TryParse(nx, CultureInfo.InvariantCulture, out float x) && float.TryParse(nz, CultureInfo.InvariantCulture, out float z))
            foreach (var o in rt.Scenes.AllObjects())
                foreach (var c in o.GetComponents<Collider>())
                    if (o.ActiveInHierarchy && c is not TerrainCollider && Vector2.Distance(new(c.Bounds.Center.X, c.Bounds.Center.Z), new(x, z)) < 10)
                        Console.Error.WriteLine($"near {near}: {o.Name} ({o.Tag}{(c.IsTrigger ? ", trigger" : "")}{(c.AttachedRigidbody is { IsKinematic: false } ? ", moving" : "")}) at {c.Bounds.Center}, size {c.Bounds.Max - c.Bounds.Min}");
        var play = Plan(rt, level, player, out float limit, out string? problem);
        if (play is null) return Fail(problem ?? "no plan");
        float t = 0, traced = 0;
        int exceptions = rt.ExceptionCount;
        // BC_PROVE_TRACE=1 prints where the driver is every second (to standard error), for a level that fails.
        bool trace = Environment.GetEnvironmentVariable("BC_PROVE_TRACE") == "1";
        while (t < limit + Overrun)
        {
            var car = rt.FindWithTag("Player");
            if (car is null) return Fail(string.Create(CultureInfo.InvariantCulture, $"the player's vehicle is gone at {t:F1} s"));
            play.Drive(rt, car, Dt);
            rt.Frame(Dt);
            t += Dt * rt.Time.TimeScale;
            if (trace && t >= traced + 1)
            {
                traced = t;
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{t,6:F1} s  {play.Where(rt, car)}, {car.GetComponent<Rigidbody>()?.ForwardSpeed ?? 0:F1} m/s"));
            }
            if (rt.ExceptionCount > exceptions) return Fail($"a component threw (see player.log) at {t:F1} s");
            var outcome = play.Outcome(rt);
            if (outcome is true)
            {
                float seconds = play.FinishedAt ?? t;
                RouteDriver.Release(rt.Input);
                return seconds <= limit
                    ? new ProofResult(true, seconds, limit, "")
                    : Fail(string.Create(CultureInfo.InvariantCulture, $"finished in {seconds:F1} s, over its limit of {limit:F0} s"), seconds, limit);
            }
            if (outcome is false) return Fail(string.Create(CultureInfo.InvariantCulture, $"the level failed at {t:F1} s ({play.Where(rt, car)})"), t, limit);
        }
        var last = rt.FindWithTag("Player");
        return Fail(string.Create(CultureInfo.InvariantCulture, $"not finished after {t:F0} s, limit {limit:F0} s ({(last is null ? "" : play.Where(rt, last))})"), t, limit);

        static ProofResult Fail(string reason, float t = 0, float limit = 0) => new(false, t, limit, reason);
    }

    /// <summary>
    /// Sets up what opening <paramref name="level"/> from its screen sets up: the menu flow's mode and chosen level
    /// (opening it if it was still locked), or mission mode and a towing vehicle for a trailer map.
    /// </summary>
    public static void Prepare(PreferenceStore prefs, ProvableLevel level)
    {
        switch (level.Family)
        {
            case ProvableLevel.Checkpoint: Choose(prefs, GameMode.Checkpoint, PrefKeys.SelectedLevel, PrefKeys.UnlockedLevelCheckpoint, level.Index); break;
            case ProvableLevel.Parking: Choose(prefs, GameMode.Parking, PrefKeys.PkSelectedLevel, PrefKeys.PkUnlockedLevel, level.Index); break;
            case ProvableLevel.Transport: Choose(prefs, GameMode.Transport, PrefKeys.TpSelectedLevel, PrefKeys.TpUnlockedLevel, level.Index); break;
            case ProvableLevel.Derby: Choose(prefs, GameMode.Derby, PrefKeys.DSelectedLevel, PrefKeys.DUnlockedLevel, level.Index); break;
            case ProvableLevel.Mission or ProvableLevel.Bonus:
                // As the hub's mission page opens a map: mission mode on (the hitch pin shows), a towing vehicle chosen.
                SceneLoader.active_car = PickupCar;
                GameDB.MissionMode = true;
                break;
            case ProvableLevel.Numbered:
                // As a level tile opens it: the level manager pays, stores and goes on ("Next") by this number.
                SceneLoader._levelNo = level.Index;
                break;
        }
    }

    /// <summary>Walking pace a decent player drops to for a narrow passage between barriers (m/s).</summary>
    const float NarrowSpeed = 6f;

    /// <summary>
    /// The top speed of each stretch of <paramref name="route"/>: a decent player slows to <see cref="NarrowSpeed"/>
    /// on the way into and through a narrow passage (its barriers "Narrow_…") and drives the rest as the road allows.
    /// </summary>
    static List<float> NarrowCaps(Runtime rt, IReadOnlyList<Vector3> route)
    {
        var barriers = new List<Vector3>();
        foreach (var o in rt.Scenes.AllObjects())
            if (o.ActiveInHierarchy && o.Name.StartsWith("Narrow_", StringComparison.Ordinal)) barriers.Add(o.Transform.Position);
        var caps = new List<float>(route.Count);
        foreach (var point in route)
        {
            bool near = false;
            foreach (var b in barriers)
                if (Vector2.Distance(new Vector2(b.X, b.Z), new Vector2(point.X, point.Z)) < 25f) { near = true; break; }
            caps.Add(near ? NarrowSpeed : float.MaxValue);
        }
        return caps;
    }

    static void Choose(PreferenceStore prefs, int mode, IntPref selected, IntPref unlocked, int n)
    {
        PrefKeys.ModeValue.Write(prefs, mode);
        selected.Write(prefs, n);
        if (unlocked.Read(prefs) < n) unlocked.Write(prefs, n);
    }

    /// <summary>Clicks the active widget named <paramref name="name"/> if it can be clicked now.</summary>
    internal static void Click(Runtime rt, string name)
    {
        foreach (var o in rt.Scenes.AllObjects())
        {
            if (o.Name != name || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is IClickable { CanClick: true } clickable && c.Enabled) { clickable.Click(); return; }
        }
    }

    /// <summary>A decent player's time for a route of <paramref name="metres"/> at <paramref name="average"/> m/s.</summary>
    static float UntimedLimit(float metres, float average) => metres / average + 20f;

    static float Length(IReadOnlyList<Vector3> route)
    {
        float sum = 0;
        for (int i = 1; i < route.Count; i++) sum += Vector3.Distance(route[i - 1], route[i]);
        return sum;
    }

    static Vector3 At(Runtime rt, string name) => (rt.Find(name) ?? rt.FindIncludingInactive(name))?.Transform.Position
        ?? throw new InvalidOperationException($"no object named '{name}'");

    /// <summary>Objects named prefix + a number, active or not, in the number's order.</summary>
    static List<Vector3> Numbered(Runtime rt, string prefix, int first)
    {
        var points = new List<Vector3>();
        for (int k = first; ; k++)
        {
            var go = FindNumbered(rt, prefix, k);
            if (go is null) break;
            points.Add(go.Transform.Position);
        }
        return points;
    }

    static GameObject? FindNumbered(Runtime rt, string prefix, int k)
    {
        foreach (var format in new[] { "000", "00", "0" })
        {
            var go = rt.FindIncludingInactive(prefix + k.ToString(format, CultureInfo.InvariantCulture));
            if (go is not null) return go;
        }
        return null;
    }

    internal static Play? Plan(Runtime rt, ProvableLevel level, GameObject player, out float limit, out string? problem)
    {
        problem = null;
        limit = 0;
        var start = player.Transform.Position;
        try
        {
            switch (level.Family)
            {
                case ProvableLevel.Numbered:
                {
                    List<Vector3> route = [start, .. Numbered(rt, "Waypoint_", 1), At(rt, "FinishDedect")];
                    limit = UntimedLimit(Length(route), 4f);
                    // The last level shows its fully-completed panel in place of the success panel.
                    return new RoutePlay(new RouteDriver(route, 14f, 3.5f, NarrowCaps(rt, route)), "panelSuccess", null) { AlsoWon = "FullyCompleted" };
                }
                case ProvableLevel.Racecourse:
                {
                    List<Vector3> route = [start, .. Numbered(rt, "RaceWP_", 1), At(rt, "FinishDedect")];
                    limit = Racecourses.All[level.Index].Limits[^1];
                    return new RoutePlay(new RouteDriver(route, 18f, 4.5f), "successPanel", null);
                }
                case ProvableLevel.Checkpoint:
                {
                    var gp = rt.FindObjectOfType<GamePlay>()!;
                    var gates = gp._checpointsLevels[level.Index].checkpoints.Select(c => c.Transform.Position);
                    limit = gp.ChkPtime[level.Index];
                    return new RoutePlay(new RouteDriver([start, .. gates], 14f, 3.5f), "LvlCmplt", "LvlFailed") { CompletionDelay = GamePlay.CompletionDelay };
                }
                case ProvableLevel.Parking:
                {
                    var park = ParkingPlay.Plan(rt, level.Index, player, out problem);
                    if (park is null) return null;
                    limit = UntimedLimit(park.Length, 2.5f) + (park.Reversed ? 60f : 0f);
                    return park;
                }
                case ProvableLevel.Transport:
                {
                    var path = TransportRoutes.Path(level.Index).Select(p => MenuWorldLayout.OnGround(p.X, p.Y, 0.5f));
                    List<Vector3> route = [start, .. path, At(rt, "TransportYard_" + level.Index.ToString(CultureInfo.InvariantCulture))];
                    limit = UntimedLimit(Length(route), 2.5f);
                    return new RoutePlay(new RouteDriver(route, 4.5f, 1.2f) { SteepSpeed = 3f }, "LvlCmplt", "LvlFailed") { CompletionDelay = GamePlay.CompletionDelay };
                }
                case ProvableLevel.Derby:
                {
                    int opponents = DerbyArenas.Table[level.Index].Opponents;
                    limit = 40f * opponents + 20f;
                    return new DerbyPlay();
                }
                case ProvableLevel.Mission or ProvableLevel.Bonus:
                {
                    var plan = MissionMaps.Find(level.Scene) ?? BonusLevels.Find(level.Scene)
                        ?? throw new InvalidOperationException($"no trailer map named '{level.Scene}'");
                    var (route, caps) = TowRoute.Plan(MissionMaps.Layout(plan), level.Index, start);
                    limit = UntimedLimit(Length(route), 2.5f);
                    var driver = new RouteDriver(route, 12f, 1.5f, caps) { StopAtEnd = true };
                    return level.Family == ProvableLevel.Bonus
                        ? new RoutePlay(driver, "succecText", "errorText")
                        : new RoutePlay(driver, "panel_MissionSuccess", "panel_MissionError");
                }
            }
        }
        catch (InvalidOperationException e)
        {
            problem = e.Message;
            return null;
        }
        problem = $"no driver for the family '{level.Family}'";
        return null;
    }

    /// <summary>How a family's level is played frame by frame and how its end shows.</summary>
    internal abstract class Play
    {
        public float? FinishedAt { get; protected set; }
        public abstract void Drive(Runtime rt, GameObject car, float dt);
        /// <summary>True when won, false when lost, null while it goes on.</summary>
        public abstract bool? Outcome(Runtime rt);
        public virtual string Where(Runtime rt, GameObject car) => Format(car.Transform.Position);
        internal static string Format(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"at {p.X:F0} {p.Y:F0} {p.Z:F0}");
    }

    sealed class RoutePlay(RouteDriver driver, string won, string? lost) : Play
    {
        /// <summary>Another panel that says the level was won, if the level has one.</summary>
        public string? AlsoWon { get; init; }

        float _t;
        /// <summary>Game seconds between the finish and the panel that shows it.</summary>
        public float CompletionDelay { get; init; }

        public override void Drive(Runtime rt, GameObject car, float dt)
        {
            var body = car.GetComponent<Rigidbody>();
            driver.Drive(rt.Input, car.Transform, body?.ForwardSpeed ?? 0, dt);
        }

        public override bool? Outcome(Runtime rt)
        {
            _t += Dt * rt.Time.TimeScale;
            if (rt.Find(won) is not null || (AlsoWon is not null && rt.Find(AlsoWon) is not null))
            {
                FinishedAt ??= _t - CompletionDelay;
                return true;
            }
            if (lost is not null && rt.Find(lost) is not null) return false;
            return null;
        }

        public override string Where(Runtime rt, GameObject car) =>
            string.Create(CultureInfo.InvariantCulture, $"{Format(car.Transform.Position)}, {driver.Remaining:F0} m of the route left, {driver.Resets} resets, steer {driver.LastSteer:F2} throttle {driver.LastThrottle:F2} wanted {driver.Wanted:F1} aim {driver.LastAim.X:F0} {driver.LastAim.Z:F0}");
    }

    sealed class DerbyPlay : Play
    {
        readonly DerbyDriver _driver = new();
        readonly List<GameObject> _opponents = [];
        readonly List<GameObject> _repairs = [];
        float _t, _health;

        public override void Drive(Runtime rt, GameObject car, float dt)
        {
            if (_driver.FindWay is null)
            {
                // The arena's fixed obstacles, planned round once: everything within 70 m of the start.
                var p = car.Transform.Position;
                var body = car.GetComponentsInChildren<BoxCollider>().FirstOrDefault(b => b.GameObject.Name == "COLL" && !b.IsTrigger);
                float half = body is null ? 1.25f : body.Size.X * body.Transform.LossyScale.X / 2 + 0.15f;
                var planner = new ParkingPlanner(rt, new Vector2(p.X - 70, p.Z - 70), new Vector2(p.X + 70, p.Z + 70), half + 0.3f,
                    c => c.AttachedRigidbody is not null || c.IsTrigger || (c is MeshCollider && c.GameObject.CompareTag("ground")));
                _driver.FindWay = (from, to) => planner.Path(from, to, reach: 4f);
            }
            _opponents.Clear();
            _repairs.Clear();
            foreach (var o in rt.Scenes.AllObjects())
            {
                if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
                if (o.GetComponent<HealthSystem>() is { isEnemy: true, AImaxHealth: > 0 }) _opponents.Add(o);
                else if (o.GetComponent<PowerUp>() is { Taken: false }) _repairs.Add(o);
            }
            _health = car.GetComponentInChildren<HealthSystem>() is { isPlayer: true } h ? h.PlayermaxHealth : 100;
            _driver.Drive(rt.Input, car.Transform, car.GetComponent<Rigidbody>()?.ForwardSpeed ?? 0, _health, _opponents, _repairs, dt);
        }

        public override bool? Outcome(Runtime rt)
        {
            _t += Dt * rt.Time.TimeScale;
            if (rt.Find("LvlCmplt") is not null)
            {
                FinishedAt ??= _t - GamePlay.CompletionDelay;
                return true;
            }
            return rt.Find("LvlFailed") is not null ? false : null;
        }

        public override string Where(Runtime rt, GameObject car) =>
            string.Create(CultureInfo.InvariantCulture, $"{Format(car.Transform.Position)}, {_opponents.Count} opponents left, {_repairs.Count} repairs, health {_health:F0}, " +
                $"target {_driver.Target?.Transform.Position.ToString("F0", CultureInfo.InvariantCulture)} at {_driver.Target?.GetComponent<HealthSystem>()?.AImaxHealth:F0}, {_driver.Resets} resets");
    }
}
