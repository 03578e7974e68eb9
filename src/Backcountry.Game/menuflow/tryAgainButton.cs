using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// The retry button of a failed level: every time it starts it counts <see cref="backTime"/> seconds down on
/// <see cref="tryLB"/>, then shows "TRY AGAIN" and switches the button's hit area on; a click restarts the current scene
/// through the scene-loading service. The time comes from the tamper-resistant clock, like <see cref="TimerUnlock"/>.
/// </summary>
/// <remarks>The hit area is never switched off here; the scene starts it off.</remarks>
public sealed class tryAgainButton : Behaviour
{
    public UiLabel? tryLB;
    public string timerKey = "";
    /// <summary>Length of the countdown, in seconds.</summary>
    public int backTime;
    public UiHitArea? coll;

    /// <summary>The last remaining-time text shown.</summary>
    string unbiasedFormatted = "";
    DateTime unbiasedTimerEndTimestamp;
    /// <summary>Whole seconds on the label; -1 once "TRY AGAIN" is up.</summary>
    long _shownSeconds = long.MinValue;
    bool _badTextLogged;

    protected override void Start()
    {
        ResetTimer();
        unbiasedTimerEndTimestamp = CountdownEnd.Read(Runtime, timerKey, CountdownEnd.After(CountdownEnd.Now(Runtime), backTime),
            ref _badTextLogged, nameof(tryAgainButton));
    }

    protected override void Update()
    {
        var remaining = unbiasedTimerEndTimestamp - CountdownEnd.Now(Runtime);
        if (remaining > TimeSpan.Zero)
        {
            long seconds = CountdownEnd.WholeSeconds(remaining);
            if (seconds == _shownSeconds) return;
            _shownSeconds = seconds;
            unbiasedFormatted = CountdownEnd.Format(remaining);
            if (tryLB is not null) tryLB.Text = unbiasedFormatted;
            return;
        }
        if (coll is not null) coll.Enabled = true;
        if (_shownSeconds == -1) return;
        _shownSeconds = -1;
        if (tryLB is not null) tryLB.Key = MenuTexts.TryAgain;
    }

    /// <summary>A fresh countdown of <see cref="backTime"/> seconds from now, stored at once.</summary>
    public void ResetTimer()
    {
        unbiasedTimerEndTimestamp = CountdownEnd.After(CountdownEnd.Now(Runtime), backTime);
        CountdownEnd.Write(Runtime, timerKey, unbiasedTimerEndTimestamp);
    }

    /// <summary>The retry button's click: the scene-loading service restarts the active scene.</summary>
    public void OnClick() => SceneLoader.RestartLevel();
}
