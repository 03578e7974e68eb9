using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// Holds a button back until a countdown of <see cref="backTime"/> seconds has run out: <see cref="timerLB"/> shows the
/// time left in brackets, then "[PLAY]", and the button's hit area is switched on. The end time is kept under
/// <see cref="timerKey"/>, so the wait is real time across pauses, scene changes and restarts; the time comes from the
/// tamper-resistant clock, so moving the device clock during a run does not shorten it.
/// </summary>
/// <remarks>
/// The hit area is never switched off here: the scene starts it off, and whoever grants what the button gives closes it
/// again (the kit's held-back button does that when it sets <see cref="reset"/>). The end time is written when the
/// countdown is reset, when the component is disabled (which includes its scene closing), at application quit and pause.
/// </remarks>
public sealed class TimerUnlock : Behaviour
{
    public string timerKey = "";
    public UiLabel? timerLB;
    /// <summary>Length of the countdown, in seconds.</summary>
    public int backTime;
    /// <summary>Set to restart the countdown on the next frame (the flag clears itself).</summary>
    public bool reset;
    /// <summary>Set once the countdown has run out.</summary>
    public bool endTimer;
    public UiHitArea? buttonCollider;

    DateTime unbiasedTimerEndTimestamp;
    /// <summary>Whole seconds on the label; <see cref="RunOutShown"/> once "[PLAY]" is up, <see cref="NothingShown"/> before the first frame.</summary>
    long _shownSeconds = NothingShown;
    bool _badTextLogged;

    const long NothingShown = long.MinValue, RunOutShown = -1;

    protected override void Awake() => ReadTimer();

    protected override void OnEnable() => Runtime.App.Quitting += OnApplicationQuit;

    protected override void Update()
    {
        if (reset)
        {
            reset = false;
            ResetTimer();
        }
        var remaining = unbiasedTimerEndTimestamp - CountdownEnd.Now(Runtime);
        if (remaining > TimeSpan.Zero)
        {
            long seconds = CountdownEnd.WholeSeconds(remaining);
            if (seconds == _shownSeconds) return;
            _shownSeconds = seconds;
            if (timerLB is not null) timerLB.Text = "[" + CountdownEnd.Format(remaining) + "]";
            return;
        }
        endTimer = true;
        if (buttonCollider is not null) buttonCollider.Enabled = true;
        if (_shownSeconds == RunOutShown) return;
        _shownSeconds = RunOutShown;
        // "[PLAY]" by key, so it follows a change of language while it is up.
        if (timerLB is not null) timerLB.Key = TimerTexts.TimerPlay;
    }

    protected override void OnDisable()
    {
        Runtime.App.Quitting -= OnApplicationQuit;
        WriteTimer();
    }

    /// <summary>A fresh countdown of <see cref="backTime"/> seconds from now, stored at once.</summary>
    public void ResetTimer()
    {
        Log.Info("Reset Timer");
        unbiasedTimerEndTimestamp = CountdownEnd.After(CountdownEnd.Now(Runtime), backTime);
        WriteTimer();
    }

    /// <summary>
    /// The host's pause and resume of the application (a mobile host sends them when the game goes to the background):
    /// the end time is stored on pause and read back on resume.
    /// </summary>
    public void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) WriteTimer();
        else ReadTimer();
    }

    void OnApplicationQuit() => WriteTimer();

    /// <summary>The stored end time; with none stored, a full countdown from now that is not written yet.</summary>
    void ReadTimer() =>
        unbiasedTimerEndTimestamp = CountdownEnd.Read(Runtime, timerKey, CountdownEnd.After(CountdownEnd.Now(Runtime), backTime),
            ref _badTextLogged, nameof(TimerUnlock));

    void WriteTimer() => CountdownEnd.Write(Runtime, timerKey, unbiasedTimerEndTimestamp);
}
