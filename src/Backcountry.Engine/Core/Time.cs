namespace Backcountry.Engine.Core;

/// <summary>
/// Game and real time of the running frame. Game time is real time multiplied by <see cref="TimeScale"/>;
/// at scale 0 game time stops and no fixed step runs. Inside a fixed step <see cref="DeltaTime"/> is the
/// fixed step length. Owned by the <see cref="RuntimeCore"/>, reset with it.
/// </summary>
public sealed class Time
{
    float _timeScale = 1f;

    /// <summary>Length of one fixed step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest real frame the loop accepts; longer frames (a stall, a breakpoint) are clamped.</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;

    /// <summary>At most this many fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Multiplier from real to game time; 0 stops game time, 1 is normal.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 0;
    }

    /// <summary>
    /// True while something outside the game holds game time still (a full-screen ad, as a phone pauses the app for
    /// one). The hold leaves <see cref="TimeScale"/> alone, so whatever scale the game had set (stopped behind a panel,
    /// slow motion) is exactly what runs again when the hold ends.
    /// </summary>
    public bool IsHeld { get; internal set; }

    /// <summary>The scale this frame runs at: 0 while held, else <see cref="TimeScale"/>.</summary>
    public float EffectiveTimeScale => IsHeld ? 0 : _timeScale;

    /// <summary>Game seconds of this frame (the fixed step length inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game seconds of this frame, also inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the runtime started (the fixed clock inside a fixed step).</summary>
    public double GameTime => InFixedStep ? FixedTime : FrameTime;

    /// <summary>Game seconds at the start of this frame's update.</summary>
    public double FrameTime { get; private set; }

    /// <summary>Game seconds simulated by fixed steps.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Real seconds since the runtime started (as fed by the host).</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>True while the fixed-step phase runs.</summary>
    public bool InFixedStep { get; private set; }

    double _accumulator;

    /// <summary>How far game time has run past the last fixed step, as a fraction of a step (0–1); drawing interpolates by it.</summary>
    public float FixedStepAlpha => FixedDeltaTime > 0 ? (float)Math.Clamp(_accumulator / FixedDeltaTime, 0, 1) : 0;

    /// <summary>The clock as it stands.</summary>
    public TimeReading Read() => new(FrameTime, FixedTime, RealTime, FrameCount, FixedStepCount, _accumulator, _timeScale);

    /// <summary>Sets the clock to <paramref name="reading"/> (between frames; a replay's runtime before its scene).</summary>
    public void Set(TimeReading reading)
    {
        FrameTime = reading.FrameTime;
        FixedTime = reading.FixedTime;
        RealTime = reading.RealTime;
        FrameCount = reading.FrameCount;
        FixedStepCount = reading.FixedStepCount;
        _accumulator = Math.Max(0, reading.Accumulator);
        TimeScale = reading.TimeScale;
    }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        realDelta = Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = realDelta;
        FrameDeltaTime = realDelta * EffectiveTimeScale;
        RealTime += realDelta;
        FrameTime += FrameDeltaTime;
        FrameCount++;
        _accumulator += FrameDeltaTime;
        double cap = FixedDeltaTime * (MaximumFixedStepsPerFrame + 1);
        if (_accumulator > cap) _accumulator = cap;
    }

    /// <summary>Takes one fixed step from the accumulator when it holds one.</summary>
    internal bool TryBeginFixedStep()
    {
        // The epsilon keeps 0.02 / 60 Hz sums from losing a step to rounding.
        if (_accumulator + 1e-6 < FixedDeltaTime) return false;
        _accumulator -= FixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
