using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Scripting;

/// <summary>One scenario command in progress.</summary>
interface IStep
{
    /// <summary>Called before a frame; true when the command has finished (and needs no more frames).</summary>
    bool Tick(ScenarioRunner runner);
    void AfterFrame(ScenarioRunner runner) { }
    /// <summary>The scenario ended while this step was running: give back anything it holds.</summary>
    void Abort(ScenarioRunner runner) { }
    CommandResult Result { get; }
}

sealed class InstantStep(Func<CommandResult> run) : IStep
{
    public CommandResult Result { get; private set; }
    public bool Tick(ScenarioRunner runner)
    {
        try { Result = run(); }
        catch (Exception e) when (e is not ScenarioSyntaxException)
        {
            runner.Runtime.ReportException(e, "scenario command");
            Result = CommandResult.Fail(e.Message);
        }
        return true;
    }
}

/// <summary>Runs a number of frames with optional hooks at the start, before each frame and at the end.</summary>
sealed class LastingStep(Func<ILastingCommand> start) : IStep
{
    ILastingCommand? _command;

    public CommandResult Result { get; private set; }

    public bool Tick(ScenarioRunner runner)
    {
        try
        {
            _command ??= start();
            if (_command.BeforeFrame() is not { } result) return false;
            Result = result;
        }
        catch (Exception e) when (e is not ScenarioSyntaxException)
        {
            runner.Runtime.ReportException(e, "scenario command");
            Result = CommandResult.Fail(e.Message);
        }
        return true;
    }

    public void Abort(ScenarioRunner runner) => _command?.Abort();
}

sealed class FramesStep : IStep
{
    readonly Func<CommandResult>? _start;
    readonly Action<int>? _beforeFrame;
    readonly Func<CommandResult>? _end;
    readonly Action? _abort;
    int _remaining;
    int _frame;
    bool _started;

    public FramesStep(int frames, Func<CommandResult>? start = null, Action<int>? beforeFrame = null, Func<CommandResult>? end = null, Action? abort = null)
    {
        _remaining = frames; _start = start; _beforeFrame = beforeFrame; _end = end; _abort = abort;
    }

    public CommandResult Result { get; private set; } = CommandResult.Ok();

    public bool Tick(ScenarioRunner runner)
    {
        if (!_started)
        {
            _started = true;
            if (_start is not null)
            {
                Result = _start();
                if (!Result.Passed) return true;
            }
        }
        if (_remaining <= 0)
        {
            if (_end is not null) Result = _end();
            return true;
        }
        _beforeFrame?.Invoke(_frame++);
        _remaining--;
        return false;
    }

    public void Abort(ScenarioRunner runner) => _abort?.Invoke();
}

/// <summary>
/// <c>click</c>: the pointer pressed at a widget's visible centre in one frame and released there in the next; passes
/// when the widget took the click. A widget of a scene that has not had its first frame yet has never been drawn, so the
/// press waits a frame for the scene to start (and, perhaps, hide it).
/// </summary>
sealed class PressStep(string name) : IStep
{
    /// <summary>How a press that an overlay coming up (an advertisement) took from the widget is told.</summary>
    public const string TakenByAnOverlay = "was taken by an overlay that came up over it";

    /// <summary>
    /// How a press is told whose widget the game closed, hid or switched off between the press and the release (a level
    /// ending, a viewer opening over the heads-up display).
    /// </summary>
    public const string ClosedUnderIt = "lost its widget, which the game closed while it was pressed";

    int _phase;
    bool _waited, _clicked;
    UiButton? _button;
    Vector2 _at;

    public CommandResult Result { get; private set; } = CommandResult.Ok();

    public bool Tick(ScenarioRunner runner)
    {
        var rt = runner.Runtime;
        switch (_phase)
        {
            case 0:
                var target = runner.FindClickable(name, out var why);
                if (target is UiButton { Started: false } && !_waited)
                {
                    _waited = true;
                    return false;
                }
                if (target is null) { Result = CommandResult.Fail(why); return true; }
                // A clickable that is not a laid-out widget has no place on screen for anything to cover.
                if (target is not UiButton b) { Result = runner.ClickDirectly(target, name); return true; }
                var aim = ScenarioRunner.PressPoint(rt, b, name, out why);
                // Of several widgets of one name, the pointer reaches the one that shows.
                if (aim is null && runner.FindPressable(name) is { } other) (b, aim) = other;
                if (aim is not { } at) { Result = CommandResult.Fail(why); return true; }
                _button = b;
                _at = at;
                rt.Ui.Clicked += OnClicked;
                rt.Input.InjectPointer(_at, down: true);
                _phase = 1;
                return false;
            case 1:
                rt.Input.InjectPointer(_at, down: false);
                _phase = 2;
                return false;
            default:
                Release(runner);
                Result = _clicked ? CommandResult.Ok()
                    : _button is not null && rt.Ui.IsCovered(_button.GameObject) ? CommandResult.Fail($"the press on '{name}' {TakenByAnOverlay}")
                    : _button is not null && (!_button.GameObject.ActiveInHierarchy || !_button.CanClick) ? CommandResult.Fail($"the press on '{name}' {ClosedUnderIt}")
                    : CommandResult.Fail($"the press on '{name}' did not click it");
                return true;
        }
    }

    public void Abort(ScenarioRunner runner)
    {
        if (_phase > 0) Release(runner);
    }

    void Release(ScenarioRunner runner)
    {
        runner.Runtime.Input.InjectPointer(null, false);
        runner.Runtime.Ui.Clicked -= OnClicked;
    }

    void OnClicked(UiButton button, float volume)
    {
        if (button == _button) _clicked = true;
    }
}

/// <summary>
/// <c>drive-to</c>: the autopilot drives the player to a named object. <c>ram</c> (<paramref name="ram"/>): it drives
/// at the object through every meeting, aiming past it, until the object is gone (destroyed or switched off).
/// </summary>
sealed class DriveToStep(string targetName, float seconds, bool ram = false) : IStep
{
    int _frames;
    bool _seen;
    int _backOff;
    Vector3 _lastPosition;
    Vector3 _velocity;
    bool _hasLast;
    float _closest = float.MaxValue;

    public CommandResult Result { get; private set; }

    public bool Tick(ScenarioRunner runner)
    {
        var rt = runner.Runtime;
        var player = runner.FindPlayer();
        if (player is null) return Done(runner, CommandResult.Fail("no active object tagged \"Player\""));
        var target = rt.Find(targetName);
        float elapsed = _frames * ScenarioRunner.FrameSeconds;
        if (target is null)
            return Done(runner, ram && _seen
                ? CommandResult.Ok(string.Create(CultureInfo.InvariantCulture, $"'{targetName}' gone after {elapsed:F1} s"))
                : CommandResult.Fail($"no active object named '{targetName}'"));
        _seen = true;
        float distance = Vector3.Distance(player.Transform.Position, target.Transform.Position);
        _closest = MathF.Min(_closest, distance);
        if (!ram && distance <= ScenarioRunner.ArrivalRadius)
            return Done(runner, CommandResult.Ok(string.Create(CultureInfo.InvariantCulture, $"arrived in {elapsed:F1} s, {distance:F1} m away")));
        if (elapsed >= seconds)
            return Done(runner, CommandResult.Fail(string.Create(CultureInfo.InvariantCulture, $"still {distance:F1} m away after {seconds:F1} s (closest {_closest:F1} m; at {Format(player.Transform.Position)}, target at {Format(target.Transform.Position)})")));
        var aim = target.Transform.Position;
        if (ram && _backOff == 0 && distance < 3f) _backOff = 50;
        if (_backOff > 0)
        {
            // After a meeting it backs away for a moment, so the next charge is a new meeting.
            _backOff--;
            rt.Input.InjectAxis("Vertical", -1);
            rt.Input.InjectAxis("Horizontal", 0);
            _frames++;
            return false;
        }
        if (ram)
        {
            // Past the object, so the autopilot meets it at speed instead of slowing to stop beside it.
            var through = aim - player.Transform.Position;
            through.Y = 0;
            if (through.LengthSquared() > 1e-4f) aim += Vector3.Normalize(through) * 8f;
        }
        runner.Autopilot.Drive(rt.Input, player.Transform, _velocity, aim, ScenarioRunner.FrameSeconds);
        _frames++;
        return false;
    }

    static string Format(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:F1} {p.Y:F1} {p.Z:F1}");

    public void AfterFrame(ScenarioRunner runner)
    {
        var player = runner.FindPlayer();
        if (player is null) return;
        var p = player.Transform.Position;
        if (_hasLast) _velocity = (p - _lastPosition) / ScenarioRunner.FrameSeconds;
        _lastPosition = p;
        _hasLast = true;
    }

    public void Abort(ScenarioRunner runner) => runner.Autopilot.Release(runner.Runtime.Input);

    bool Done(ScenarioRunner runner, CommandResult result)
    {
        runner.Autopilot.Release(runner.Runtime.Input);
        Result = result;
        return true;
    }
}

/// <summary><c>screenshot</c>: asks the host for the next frame as PNG and waits until it is saved.</summary>
sealed class ScreenshotStep(string path) : IStep
{
    const int MaxFrames = 30;
    int _frames = -1;
    string _full = "";

    public CommandResult Result { get; private set; }

    public bool Tick(ScenarioRunner runner)
    {
        var shots = runner.Runtime.Screenshots;
        if (_frames < 0)
        {
            if (!shots.Available)
            {
                Result = CommandResult.Ok("headless: no frame to save, skipped");
                return true;
            }
            _full = Path.GetFullPath(path);
            try { Directory.CreateDirectory(Path.GetDirectoryName(_full)!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Result = CommandResult.Fail($"cannot create the folder for {_full}: {e.Message}");
                return true;
            }
            shots.Request(_full);
            _frames = 0;
        }
        if (shots.Saved.Contains(_full)) { Result = CommandResult.Ok(_full); return true; }
        if (_frames++ >= MaxFrames) { Result = CommandResult.Fail($"the host did not save {_full}"); return true; }
        return false;
    }
}
