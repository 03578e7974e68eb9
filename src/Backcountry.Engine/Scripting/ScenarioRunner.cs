using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Input;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Engine.Scripting;

/// <summary>What a game-defined command answers: pass or fail, with a short reason.</summary>
public readonly record struct CommandResult(bool Passed, string Message = "")
{
    public static CommandResult Ok(string message = "") => new(true, message);
    public static CommandResult Fail(string message) => new(false, message);
}

/// <summary>
/// Plays a scenario: one command per line (<c>#</c> starts a comment), each printing <c>ok …</c> or <c>FAIL …</c>,
/// closing with <c>N passed, M failed</c>. The host calls <see cref="BeforeFrame"/> before every frame of exactly
/// 1/60 s; commands that take time (wait, key, axis, drag, drive-to) span frames. An exception thrown by a
/// component while the scenario runs is a failure.
/// </summary>
public sealed partial class ScenarioRunner
{
    /// <summary>The frame length scripted runs use, in seconds.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>How close <c>drive-to</c> must get, in metres.</summary>
    public const float ArrivalRadius = 4f;

    /// <summary>
    /// The value of a header comment <c># NAME: value</c> in a scenario (for example <c># start: Sandbox</c>, the scene
    /// the scenario starts in), or null when it has none.
    /// </summary>
    public static string? Header(string script, string name)
    {
        foreach (var raw in script.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith('#')) continue;
            var body = line.TrimStart('#').Trim();
            if (body.StartsWith(name + ":", StringComparison.Ordinal)) return body[(name.Length + 1)..].Trim();
        }
        return null;
    }

    readonly Runtime _rt;
    readonly TextWriter _out;
    readonly List<(int number, string text)> _lines = new();
    readonly OrderedDictionary<string, ScenarioCommand> _commands = new(StringComparer.Ordinal);
    readonly int _logMark;
    int _next;
    int _exceptionsSeen;
    IStep? _step;
    string _stepText = "";

    public ScenarioRunner(Runtime runtime, string script, TextWriter output, IAutopilot? autopilot = null)
    {
        _rt = runtime;
        _out = output;
        foreach (var command in BuiltIns) Register(command);
        Autopilot = autopilot ?? new PursuitAutopilot();
        var raw = script.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            string line = raw[i];
            int hash = line.IndexOf('#');
            if (hash >= 0 && !LooksLikeTextArgument(line, hash)) line = line[..hash];
            line = line.Trim();
            if (line.Length > 0) _lines.Add((i + 1, line));
        }
        _logMark = runtime.Log.Count;
        _exceptionsSeen = runtime.ExceptionCount;
    }

    /// <summary>The brain <c>drive-to</c> uses.</summary>
    public IAutopilot Autopilot { get; set; }

    /// <summary>
    /// When true, running out of lines does not end the scenario: the runner idles until more are given with
    /// <see cref="Append"/> or it is ended with <see cref="End"/> (a generator such as the monkey feeds it line by line).
    /// </summary>
    public bool OpenEnded { get; set; }

    /// <summary>True when the last command has finished and no further line is waiting.</summary>
    public bool AwaitingLine => !Finished && _step is null && _next >= _lines.Count;

    /// <summary>Adds one command line after the last.</summary>
    public void Append(string line) => _lines.Add((_lines.Count + 1, line.Trim()));

    /// <summary>Ends an open-ended scenario: a command still running is reported as unfinished.</summary>
    public void End() => Finish(null);

    public int Passed { get; private set; }
    public int Failed { get; private set; }
    public bool Finished { get; private set; }

    /// <summary>0 when every expectation held and no component threw, else 1.</summary>
    public int ExitCode => Failed == 0 ? 0 : 1;

    /// <summary>Runs the script to the end on a headless frame loop; returns the exit code.</summary>
    public int RunHeadless(int maxFrames = int.MaxValue)
    {
        int frames = 0;
        while (!Finished && frames++ < maxFrames)
        {
            BeforeFrame();
            if (Finished) break;
            _rt.Frame(FrameSeconds);
            AfterFrame();
        }
        if (!Finished) Finish("the frame limit was reached");
        return ExitCode;
    }

    /// <summary>Advances the script up to the next command that needs a frame to run. Call before every frame.</summary>
    public void BeforeFrame()
    {
        if (Finished) return;
        while (true)
        {
            if (_step is not null)
            {
                if (!_step.Tick(this)) return; // needs this frame
                CompleteStep(_step.Result);
            }
            if (_next >= _lines.Count)
            {
                if (!OpenEnded) Finish(null);
                return;
            }
            var (number, text) = _lines[_next++];
            _stepText = text;
            try { _step = Parse(text); }
            catch (ScenarioSyntaxException e) { _step = null; Report(false, $"line {number}: {e.Message}"); }
        }
    }

    /// <summary>Call after every frame: counts component exceptions and lets time-based commands observe the frame.</summary>
    public void AfterFrame()
    {
        if (Finished) return;
        CountExceptions();
        _step?.AfterFrame(this);
    }

    void CompleteStep(CommandResult result)
    {
        _step = null;
        Report(result.Passed, result.Message);
        CountExceptions();
    }

    void CountExceptions()
    {
        int now = _rt.ExceptionCount;
        while (_exceptionsSeen < now)
        {
            _exceptionsSeen++;
            Failed++;
            _out.WriteLine($"FAIL exception in a component (see the log) during: {_stepText}");
        }
    }

    void Report(bool passed, string message)
    {
        if (passed) Passed++; else Failed++;
        string suffix = string.IsNullOrEmpty(message) ? "" : (passed ? " (" + message + ")" : ": " + message);
        _out.WriteLine((passed ? "ok " : "FAIL ") + _stepText + suffix);
    }

    void Finish(string? reason)
    {
        if (Finished) return;
        if (_step is not null) { _step.Abort(this); _step = null; Report(false, reason ?? "did not finish"); }
        else if (reason is not null) { _stepText = "(scenario)"; Report(false, reason); }
        CountExceptions();
        _rt.Input.ClearInjected();
        Finished = true;
        _out.WriteLine($"{Passed} passed, {Failed} failed");
        _out.Flush();
    }

    static bool LooksLikeTextArgument(string line, int hash)
    {
        // A '#' inside the text of a built-in command that takes text (expect-text, expect-log, …) belongs to the text.
        var t = line.TrimStart();
        int space = t.IndexOf(' ');
        string name = space > 0 ? t[..space] : "";
        return Array.Exists(BuiltIns, c => c.TakesText && c.Name == name) && hash > line.IndexOf(' ');
    }

    // ---- helpers shared by the steps ----

    internal Runtime Runtime => _rt;
    internal int LogMark => _logMark;

    internal static int Frames(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-3f));

    internal Vector2 ReferenceToScreen(float x, float y) => _rt.Ui.ReferenceToScreen(new Vector2(x, y));

    internal GameObject? FindPlayer() => _rt.FindWithTag("Player");

    internal IClickable? FindClickable(string name, out string why)
    {
        why = $"no active object named '{name}'";
        bool sawObject = false;
        foreach (var o in _rt.Scenes.AllObjects())
        {
            if (o.Name != name || !o.ActiveInHierarchy) continue;
            sawObject = true;
            foreach (var c in o.Components)
                if (c is IClickable clickable && c.Enabled)
                {
                    if (clickable.CanClick) return clickable;
                    why = $"'{name}' is not clickable now";
                }
        }
        if (sawObject && why.StartsWith("no active")) why = $"'{name}' has no clickable widget";
        return null;
    }

    /// <summary>
    /// Where a player's pointer would press <paramref name="button"/>: the centre of the part of its rect that is on
    /// screen and inside its clip. Null, with the reason, when nothing of it shows or another widget takes the press there.
    /// </summary>
    public static Vector2? PressPoint(Runtime rt, UiButton button, string name, out string why)
    {
        why = "";
        var ui = rt.Ui;
        ui.HitTest(Vector2.Zero); // lays the canvases out, so the rect below is this frame's
        var rect = UiRect.Of(button.GameObject);
        var shown = rect.ScreenRect.Intersect(new RectF(0, 0, rt.Screen.Width, rt.Screen.Height));
        if (rect.Clip is { } clip) shown = shown.Intersect(clip);
        if (shown.Width <= 0 || shown.Height <= 0) { why = $"'{name}' is outside the screen or its clip"; return null; }
        var at = shown.Center;
        var hit = ui.HitTest(at);
        if (hit is not null && hit.GetComponentInParent<IUiPointerHandler>() == (IUiPointerHandler)button) return at;
        why = hit is null ? $"nothing takes a press at the centre of '{name}'" : $"'{name}' is covered by '{hit.Name}'";
        return null;
    }

    internal (UiButton button, Vector2? at)? FindPressable(string name)
    {
        foreach (var o in _rt.Scenes.AllObjects())
        {
            if (o.Name != name || !o.ActiveInHierarchy) continue;
            if (o.GetComponent<UiButton>() is { CanClick: true, Enabled: true } b && PressPoint(_rt, b, name, out _) is { } at) return (b, at);
        }
        return null;
    }

    internal static string? TextOf(GameObject go)
    {
        foreach (var c in go.Components) if (c is ITextDisplay t && !c.IsDestroyed) return t.Text;
        foreach (var c in go.GetComponentsInChildren<Component>())
            if (c is ITextDisplay t) return t.Text;
        return null;
    }

    internal static float ParseFloat(string s, string what) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new ScenarioSyntaxException($"{what} '{s}' is not a number");

    internal static int ParseInt(string s, string what) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v : throw new ScenarioSyntaxException($"{what} '{s}' is not a whole number");

    internal static Key ParseKey(string s) =>
        Enum.TryParse<Key>(s, ignoreCase: true, out var k) && k != Key.None ? k
        : s.Length == 1 && char.IsAsciiDigit(s[0]) ? Key.D0 + (s[0] - '0')
        : throw new ScenarioSyntaxException($"unknown key '{s}'");
}

sealed class ScenarioSyntaxException(string message) : Exception(message);
