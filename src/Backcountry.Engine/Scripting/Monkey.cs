using System.Diagnostics;
using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Scripting;

/// <summary>What the monkey needs to know of a game: the scenes it may load and the rules that must always hold.</summary>
public interface IMonkeyWorld
{
    /// <summary>Scenes the monkey loads now and then; each must load.</summary>
    IReadOnlyList<string> Scenes { get; }

    /// <summary>Called after every frame: null while every rule holds, else what is broken.</summary>
    string? CheckInvariants(Runtime runtime);

    /// <summary>
    /// A purposeful event as a scenario line — play the level on towards its goal, start a level, press a screen's
    /// main button — drawn from <paramref name="random"/> and what the screen offers now; null when there is none here.
    /// </summary>
    string? Purposeful(Runtime runtime, Random random) => null;

    /// <summary>What the run reached, as lines for its report (levels finished, panels shown, purchases, payments).</summary>
    IEnumerable<string> Coverage() => [];
}

/// <summary>One thing that went wrong in a monkey run, with where in the stream it happened.</summary>
public sealed record MonkeyProblem(int Event, string Kind, string Detail);

/// <summary>The outcome of a monkey run: the stream it played (a replayable scenario) and what went wrong.</summary>
public sealed class MonkeyReport
{
    public required int Seed { get; init; }
    public required string StartScene { get; init; }
    public List<string> Stream { get; } = new();
    public List<MonkeyProblem> Problems { get; } = new();
    public Dictionary<string, int> EventCounts { get; } = new(StringComparer.Ordinal);
    public HashSet<string> ScenesVisited { get; } = new(StringComparer.Ordinal);
    public int Frames { get; set; }
    public double SlowestFrameMs { get; set; }

    /// <summary>The world's coverage lines, filled in when the run ends.</summary>
    public List<string> Coverage { get; } = new();

    /// <summary>The stream up to event <paramref name="upTo"/> (all of it by default) as a scenario file's text.</summary>
    public string Scenario(int upTo = int.MaxValue) =>
        $"# start: {StartScene}\n# monkey stream, seed {Seed}: replay with --seed {Seed}\n" + string.Join("\n", Stream.Take(upTo)) + "\n";
}

/// <summary>
/// A seeded monkey: plays a reproducible stream of random clicks on whatever can be clicked, taps, drags, held keys and
/// axes, waits and scene loads, through the scenario runner, and reports every exception, hang and broken rule. The
/// stream is made of scenario lines, so a report's stream replays as a scenario (with the same <c>--seed</c>, the game's
/// own random draws repeat too); the seed alone regenerates it.
/// </summary>
/// <remarks>
/// Hangs: a frame slower than <see cref="SlowFrameSeconds"/> (<see cref="SlowLoadFrameSeconds"/> for one that loads a scene) is reported; a frame that does not end within
/// <see cref="HangSeconds"/> is reported by a watchdog, which then calls <see cref="OnHang"/> (the executable prints the
/// report and exits, since a frame stuck for good cannot be interrupted).
/// </remarks>
public sealed class Monkey
{
    static readonly string[] Keys = ["Up", "Down", "Left", "Right", "W", "A", "S", "D", "Space", "Escape", "Enter", "R", "Tab"];
    static readonly (string kind, int weight)[] Kinds =
    [
        ("click", 34), ("tap", 14), ("drag", 8), ("key", 16), ("axis", 10), ("wait", 10), ("frames", 5), ("load", 3), ("goal", 16),
    ];

    readonly Runtime _rt;
    readonly IMonkeyWorld _world;
    readonly Random _rng;
    readonly HashSet<string> _loadsAsked = new(StringComparer.Ordinal);
    readonly ScenarioRunner _runner;
    readonly StringWriter _runnerOutput = new();
    readonly (string kind, int weight)[] _kinds;
    readonly int _totalWeight;

    /// <summary>
    /// A monkey for <paramref name="runtime"/> drawing its stream from <paramref name="seed"/>; <paramref name="makeRunner"/>
    /// builds the scenario runner that plays the stream, writing to the given output (the game's runner, with its own
    /// commands and autopilot), a plain runner by default.
    /// </summary>
    public Monkey(Runtime runtime, IMonkeyWorld world, int seed, Func<TextWriter, ScenarioRunner>? makeRunner = null)
    {
        _rt = runtime;
        _world = world;
        _rng = new Random(seed);
        _runner = makeRunner?.Invoke(_runnerOutput) ?? new ScenarioRunner(runtime, "", _runnerOutput);
        _runner.OpenEnded = true;
        Report = new MonkeyReport { Seed = seed, StartScene = runtime.ActiveScene.Name };
        _kinds = Kinds;
        _totalWeight = Kinds.Sum(k => k.weight);
    }

    /// <summary>
    /// The weight of purposeful events among the random ones (16 of 132 by default): a stream that should finish
    /// levels rather than wander raises it.
    /// </summary>
    public int GoalWeight
    {
        get => Array.Find(_kinds, k => k.kind == "goal").weight;
        init
        {
            _kinds = [.. Kinds.Select(k => k.kind == "goal" ? (k.kind, Math.Max(0, value)) : k)];
            _totalWeight = _kinds.Sum(k => k.weight);
        }
    }

    public const float SlowFrameSeconds = 2f;

    /// <summary>
    /// The same for a frame that loaded a scene: building a level's world is the slowest frame there is, and on a busy
    /// machine it passes two seconds without anything being stuck (load times are the benchmark's to measure).
    /// </summary>
    public const float SlowLoadFrameSeconds = 10f;
    public float HangSeconds { get; init; } = 30f;

    /// <summary>Called on the watchdog's thread when a frame is stuck for <see cref="HangSeconds"/>.</summary>
    public Action<MonkeyReport>? OnHang { get; init; }

    public MonkeyReport Report { get; }

    /// <summary>Plays <paramref name="events"/> events; returns the report (also kept in <see cref="Report"/>).</summary>
    public MonkeyReport Run(int events)
    {
        int played = 0;
        int exceptions = _rt.ExceptionCount;
        int failed = _runner.Failed;
        long frameStarted = 0;
        bool done = false;
        var watchdog = new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                Thread.Sleep(500);
                long start = Interlocked.Read(ref frameStarted);
                if (start == 0 || Stopwatch.GetElapsedTime(start).TotalSeconds < HangSeconds) continue;
                lock (Report) Report.Problems.Add(new MonkeyProblem(played, "hang", $"a frame has not ended after {HangSeconds:F0} s during: {Report.Stream.LastOrDefault()}"));
                OnHang?.Invoke(Report);
                return;
            }
        }) { IsBackground = true, Name = "monkey watchdog" };
        watchdog.Start();
        try
        {
            Report.ScenesVisited.Add(_rt.ActiveScene.Name);
            while (played < events || !_runner.AwaitingLine)
            {
                _runner.BeforeFrame();
                while (_runner.AwaitingLine && played < events)
                {
                    string line = Next();
                    lock (Report) Report.Stream.Add(line);
                    played++;
                    _runner.Append(line);
                    _runner.BeforeFrame();
                }
                if (_runner.AwaitingLine && played >= events) break;

                var sceneBefore = _rt.ActiveScene;
                Interlocked.Exchange(ref frameStarted, Stopwatch.GetTimestamp());
                _rt.Frame(ScenarioRunner.FrameSeconds);
                double ms = Stopwatch.GetElapsedTime(Interlocked.Exchange(ref frameStarted, 0)).TotalMilliseconds;
                _runner.AfterFrame();
                Report.Frames++;
                Report.SlowestFrameMs = Math.Max(Report.SlowestFrameMs, ms);
                Report.ScenesVisited.Add(_rt.ActiveScene.Name);
                float slow = ReferenceEquals(sceneBefore, _rt.ActiveScene) ? SlowFrameSeconds : SlowLoadFrameSeconds;
                if (ms > slow * 1000) Add(played, "hang", $"a frame took {ms / 1000:F1} s during: {Report.Stream.LastOrDefault()}");

                if (_rt.ExceptionCount > exceptions)
                {
                    exceptions = _rt.ExceptionCount;
                    var last = _rt.Log.Lines.LastOrDefault(l => l.Level == LogLevel.Error && l.Text.StartsWith("Exception in", StringComparison.Ordinal));
                    Add(played, "exception", FirstLine(last.Text ?? "an exception in a component (see the log)"));
                }
                if (_runner.Failed > failed)
                {
                    failed = _runner.Failed;
                    if (LastFailureIsAStep()) Add(played, "failed step", LastFailure());
                }
                if (_world.CheckInvariants(_rt) is { } broken) Add(played, "invariant", broken);
            }
        }
        finally
        {
            Volatile.Write(ref done, true);
            _runner.End();
        }
        // A stream has room for only so many loads, so a scene it never asked for says nothing; one it loaded that never
        // became the active scene failed to load.
        foreach (var scene in _world.Scenes)
            if (_loadsAsked.Contains(scene) && !Report.ScenesVisited.Contains(scene))
                Add(played, "unreached scene", $"'{scene}' was loaded but never became the active scene");
        Report.Coverage.AddRange(_world.Coverage());
        return Report;
    }

    void Add(int @event, string kind, string detail)
    {
        lock (Report)
        {
            // One report per kind and detail: a rule broken for a hundred frames is one problem.
            if (Report.Problems.Any(p => p.Kind == kind && p.Detail == detail)) return;
            Report.Problems.Add(new MonkeyProblem(@event, kind, detail));
        }
    }

    string LastFailure()
    {
        var lines = _runnerOutput.ToString().Split('\n');
        return lines.LastOrDefault(l => l.StartsWith("FAIL", StringComparison.Ordinal))?.Trim() ?? "a step failed";
    }

    /// <summary>Whether the runner's newest failure is a step of its own (exceptions are reported on their own).</summary>
    bool LastFailureIsAStep()
    {
        var text = LastFailure();
        // A press an advertisement took as it came up, or whose panel the game closed under it (a level ending between
        // the press and the release), is what a player meets too, not a broken rule.
        return !text.StartsWith("FAIL exception in a component", StringComparison.Ordinal)
            && !text.EndsWith(PressStep.TakenByAnOverlay, StringComparison.Ordinal)
            && !text.EndsWith(PressStep.ClosedUnderIt, StringComparison.Ordinal);
    }

    static string FirstLine(string text)
    {
        int nl = text.IndexOf('\n');
        return nl < 0 ? text : text[..nl];
    }

    /// <summary>The next event as a scenario line, drawn from the seed and what the screen offers now.</summary>
    string Next()
    {
        string kind = Pick();
        Report.EventCounts[kind] = Report.EventCounts.GetValueOrDefault(kind) + 1;
        var inv = CultureInfo.InvariantCulture;
        switch (kind)
        {
            case "goal":
            {
                // A load the game has under way ends whatever a goal would start.
                if (!_rt.Scenes.IsLoading && _world.Purposeful(_rt, _rng) is { } line) return line;
                goto case "click";
            }
            case "click":
            {
                var names = ClickableNames();
                if (names.Count > 0) return "click " + Quote(names[_rng.Next(names.Count)]);
                goto case "tap";
            }
            case "tap":
                return string.Create(inv, $"tap {_rng.Next(0, W)} {_rng.Next(0, H)}");
            case "drag":
                return string.Create(inv, $"drag {_rng.Next(0, W)} {_rng.Next(0, H)} {_rng.Next(0, W)} {_rng.Next(0, H)} {0.05 + _rng.NextDouble() * 0.6:F2}");
            case "key":
                return string.Create(inv, $"key {Keys[_rng.Next(Keys.Length)]} {0.02 + _rng.NextDouble() * 1.2:F2}");
            case "axis":
                return string.Create(inv, $"axis {(_rng.Next(2) == 0 ? "Horizontal" : "Vertical")} {_rng.NextDouble() * 2 - 1:F2} {0.05 + _rng.NextDouble() * 1.5:F2}");
            case "wait":
                return string.Create(inv, $"wait {0.02 + _rng.NextDouble() * 1.5:F2}");
            case "frames":
                return string.Create(inv, $"frames {_rng.Next(1, 6)}");
            default:
            {
                string scene = NextScene();
                // A load the game has under way would replace this one when it ends: wait for it instead.
                if (scene.Length == 0 || _rt.Scenes.IsLoading) return "frames 1";
                _loadsAsked.Add(scene);
                return "load " + Quote(scene);
            }
        }
    }

    /// <summary>A scene to load: one the stream has not been in yet while there is one, so a short stream sees many.</summary>
    string NextScene()
    {
        var scenes = _world.Scenes;
        if (scenes.Count == 0) return "";
        int unvisited = 0;
        for (int i = 0; i < scenes.Count; i++) if (!Report.ScenesVisited.Contains(scenes[i])) unvisited++;
        if (unvisited == 0) return scenes[_rng.Next(scenes.Count)];
        int k = _rng.Next(unvisited);
        for (int i = 0; i < scenes.Count; i++)
            if (!Report.ScenesVisited.Contains(scenes[i]) && k-- == 0) return scenes[i];
        return scenes[0];
    }

    string Pick()
    {
        int roll = _rng.Next(_totalWeight);
        foreach (var (kind, weight) in _kinds)
        {
            if (roll < weight) return kind;
            roll -= weight;
        }
        return "wait";
    }

    /// <summary>
    /// Names of the widgets a pointer can click now, in a stable order: none under a dialog or another widget, and none
    /// not yet drawn (a scene that has not had its first frame may still hide it).
    /// </summary>
    List<string> ClickableNames()
    {
        var names = new List<string>();
        foreach (var o in _rt.Scenes.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is IClickable { CanClick: true } && c.Enabled && c.Started && !names.Contains(o.Name)
                    && (c is not UiButton b || ScenarioRunner.PressPoint(_rt, b, o.Name, out _) is not null))
                    names.Add(o.Name);
        }
        return names;
    }

    const int W = (int)UiCanvas.ReferenceWidth, H = (int)UiCanvas.ReferenceHeight;

    static string Quote(string name) => name.Contains(' ') ? "\"" + name + "\"" : name;
}
