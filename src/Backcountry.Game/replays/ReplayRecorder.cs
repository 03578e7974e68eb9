using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Platform;
using Backcountry.Game.Loading;
using Backcountry.Game.Missions;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Replays;

/// <summary>
/// Records every run of a driving scene, in the scene kept across loads: from the scene's load it keeps the input
/// rig's values of each fixed step (it is the rig's <see cref="IRigTap"/>), the player's vehicle's pose after each
/// step and the marks of the run (lines, checkpoints and deliveries, hits), until the run is won or lost or the scene
/// is left; then the tape goes to the <see cref="ReplayStore"/>, as the level's personal best too when it is a
/// finished run faster than the best so far. The result panels' replay viewer plays <see cref="LastTape"/>.
/// </summary>
/// <remarks>
/// Which scenes are driving scenes, and what their best is kept under, comes from the builder of the scene list
/// (<see cref="Classify"/>). While a replay plays (<see cref="Suspended"/>) nothing is recorded.
/// </remarks>
public sealed class ReplayRecorder : Behaviour, IRigTap
{
    public const string ObjectName = "ReplayRecorder";

    /// <summary>The scene's run kind, or null for a scene that is not driven (menus, the hub).</summary>
    public Func<string, PreferenceStore, RunKind?> Classify = (_, _) => null;
    public ReplayStore? Store;
    /// <summary>Puts the ghost of a personal best into a scene that races one (the content's kit builds its label).</summary>
    public Action<Scene, ReplayTape, ReplayRecorder>? SpawnGhost;
    /// <summary>The runtime's seed (<c>--seed</c>), kept in each tape's header.</summary>
    public int Seed = 1;

    ReplayTape? _tape;
    RunKind? _kind;
    GameObject? _player;
    Rigidbody? _body;
    readonly Dictionary<string, ReplayTape> _bests = new(StringComparer.Ordinal);

    /// <summary>The recorder of this runtime.</summary>
    public static ReplayRecorder? instance { get; private set; }

    [StaticReset]
    static void ResetStatics() => instance = null;

    /// <summary>The last run that ended (won, lost or left), for the result panel's viewer; null before the first.</summary>
    public ReplayTape? LastTape { get; private set; }

    /// <summary>Whether <see cref="LastTape"/> set a new personal best of its level.</summary>
    public bool LastWasBest { get; private set; }

    /// <summary>The run being recorded, or null.</summary>
    public ReplayTape? Current => _tape;

    /// <summary>The kind of the run being recorded (or the last one), null outside driving scenes.</summary>
    public RunKind? Kind => _kind;

    /// <summary>While true (a replay plays) no run is recorded.</summary>
    public bool Suspended { get; set; }

    /// <summary>The file the last run was saved to, or null (not saved).</summary>
    public string? LastFile { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        Runtime.Scenes.SceneLoaded += OnSceneLoaded;
        Runtime.Scenes.SceneUnloading += OnSceneUnloading;
        StartDedect.OnStartLine += OnStartLine;
        FinishDedect.OnFinishLine += OnFinishLine;
        CarDamage.OnDamage += OnDamage;
        MissionGUI.OnEndMissions += OnEndMissions;
        Dorse.Mission_OnFinish += OnMissionFinish;
        Dorse.OnSuccesBonus += OnFinishLine;
        BonusLoad.OnErrorBonus += OnBonusLost;
        RunMarks.OnMark += Mark;
        GUILevelManager.OnPause += OnPause;
        GUILevelManager.OnContunie += OnResume;
        RacecourseMode.OnPause += OnPause;
        RacecourseMode.OnContunie += OnResume;
        if (Runtime.Input.Tap is null) Runtime.Input.Tap = this;
    }

    protected override void OnDisable()
    {
        // The game closing in a driving scene: the run is kept like one left by the menu.
        if (_tape is not null) End(finished: false);
        Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        Runtime.Scenes.SceneUnloading -= OnSceneUnloading;
        StartDedect.OnStartLine -= OnStartLine;
        FinishDedect.OnFinishLine -= OnFinishLine;
        CarDamage.OnDamage -= OnDamage;
        MissionGUI.OnEndMissions -= OnEndMissions;
        Dorse.Mission_OnFinish -= OnMissionFinish;
        Dorse.OnSuccesBonus -= OnFinishLine;
        BonusLoad.OnErrorBonus -= OnBonusLost;
        RunMarks.OnMark -= Mark;
        GUILevelManager.OnPause -= OnPause;
        GUILevelManager.OnContunie -= OnResume;
        RacecourseMode.OnPause -= OnPause;
        RacecourseMode.OnContunie -= OnResume;
        if (Runtime.Input.Tap == this) Runtime.Input.Tap = null;
    }

    protected override void Update()
    {
        if (_tape is null) return;
        _tape.Frames.Add(Time.UnscaledDeltaTime);
        // Every fixed step of the frame has run: this is where the vehicle stands should the run end before the next.
        _framePose = PlayerPose();
    }

    ReplayPose _framePose;

    // ---- the rig's tap ----

    RigSample? IRigTap.Step(RigSample live)
    {
        if (_tape is null) return null;
        if (_tape.Steps.Count > 0) _tape.Poses.Add(PlayerPose());
        _tape.Steps.Add(live);
        return null;
    }

    // ---- operations ----

    /// <summary>The personal best of <paramref name="key"/> (this run's memory first, then the replays folder), or null.</summary>
    public ReplayTape? BestOf(string key)
    {
        if (_bests.TryGetValue(key, out var tape)) return tape;
        tape = Store?.LoadBest(key);
        if (tape is not null) _bests[key] = tape;
        return tape;
    }

    /// <summary>Marks the run being recorded; a win or a loss ends it.</summary>
    public void Mark(RunMarkKind kind)
    {
        if (_tape is null) return;
        _tape.Marks.Add(new ReplayMark(_tape.Steps.Count, kind));
        if (kind is RunMarkKind.Finished or RunMarkKind.Failed) End(kind == RunMarkKind.Finished);
    }

    /// <summary>The player's vehicle as the recording sees it (null before it is spawned).</summary>
    public GameObject? Player => FindPlayer();

    /// <summary>Builds the recorder in the scene kept across loads and hangs it on the input rig.</summary>
    public static ReplayRecorder Create(RuntimeCore runtime, Func<string, PreferenceStore, RunKind?> classify, int seed,
        Action<Scene, ReplayTape, ReplayRecorder>? spawnGhost = null)
    {
        var go = runtime.Scenes.Persistent.Create(ObjectName);
        var recorder = go.AddComponent<ReplayRecorder>();
        recorder.Classify = classify;
        recorder.Seed = seed;
        recorder.SpawnGhost = spawnGhost;
        recorder.Store = new ReplayStore(runtime.Storage, runtime.Log, runtime.App.Version);
        return recorder;
    }

    // ---- notifications ----

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode != LoadSceneMode.Single) return;
        _tape = null;
        _player = null;
        _body = null;
        _framePose = default;
        _kind = Suspended ? null : Classify(scene.Name, Runtime.Prefs);
        if (_kind is null) return;
        _tape = new ReplayTape
        {
            GameVersion = Runtime.App.Version,
            Scene = scene.Name,
            Seed = Seed,
            LevelState = ReplayLevelState.Capture(),
            Prefs = [.. Runtime.Prefs.Entries()],
            Clock = Time.Read(),
        };
        if (_kind.Ghost && BestOf(_kind.Key) is { } best) SpawnGhost?.Invoke(scene, best, this);
    }

    void OnSceneUnloading(Scene scene)
    {
        if (_tape is not null && scene.Name == _tape.Scene) End(finished: false);
    }

    void OnStartLine() => Mark(RunMarkKind.Start);

    void OnFinishLine() => Mark(RunMarkKind.Finished);

    void OnDamage(float damage)
    {
        if (CarDamage.Points(damage) > 0) Mark(RunMarkKind.Hit);
    }

    void OnEndMissions() => Mark(RunMarkKind.Finished);

    void OnBonusLost() => Mark(RunMarkKind.Failed);

    void OnPause() => Mark(RunMarkKind.Paused);

    void OnResume() => Mark(RunMarkKind.Resumed);

    void OnMissionFinish(MissionKit kit) => Mark(RunMarkKind.Checkpoint);

    // ---- helpers ----

    void End(bool finished)
    {
        var tape = _tape!;
        _tape = null;
        if (tape.Steps.Count > 0) tape.Poses.Add(PlayerPose() is { Valid: true } now ? now : _framePose);
        tape.Finished = finished;
        DescribeVehicle(tape);
        bool best = false;
        if (finished && _kind is { } kind)
        {
            var previous = BestOf(kind.Key);
            best = previous is null || tape.RunSeconds < previous.RunSeconds;
            if (best) _bests[kind.Key] = tape;
        }
        LastTape = tape;
        LastWasBest = best;
        LastFile = Store?.Save(tape, _kind?.Key, best);
        Log.Info($"Replay of {tape.Scene}: {tape.StepCount} steps, {tape.Seconds.ToString("0.00", CultureInfo.InvariantCulture)} s"
            + (finished ? $", run {tape.RunSeconds.ToString("0.00", CultureInfo.InvariantCulture)} s" : ", not finished")
            + (best ? ", a new best" : "") + (LastFile is null ? ", kept in memory" : $", saved as {Path.GetFileName(LastFile)}"));
    }

    void DescribeVehicle(ReplayTape tape)
    {
        if (FindPlayer() is not { } player) return;
        string name = player.Name;
        tape.Vehicle = name;
        var tuning = new List<string>();
        foreach (var (key, value) in tape.Prefs)
        {
            if (!key.StartsWith(name + "_", StringComparison.Ordinal)) continue;
            string text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            if (key.EndsWith("_Color", StringComparison.Ordinal)) tape.Paint = text;
            else tuning.Add(key[(name.Length + 1)..] + "=" + text);
        }
        tape.Tuning = string.Join('\n', tuning);
    }

    ReplayPose PlayerPose()
    {
        if (FindPlayer() is not { } player) return default;
        return _body is { IsDestroyed: false } body
            ? new ReplayPose(body.SimulatedPosition, body.SimulatedRotation, true)
            : new ReplayPose(player.Transform.Position, player.Transform.Rotation, true);
    }

    GameObject? FindPlayer()
    {
        if (_player is { IsDestroyed: false } && _player.ActiveInHierarchy) return _player;
        _player = Runtime.FindWithTag("Player");
        // The tag sits on the vehicle's root and its body collider: the root carries the body.
        while (_player?.Transform.Parent is { } parent && parent.GameObject.CompareTag("Player")) _player = parent.GameObject;
        _body = _player?.GetComponent<Rigidbody>();
        return _player;
    }
}
