using System.Globalization;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Loading;
using Backcountry.Game.Online;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>Which racecourse map's leaderboard a run belongs to.</summary>
public enum ScoreType
{
    Forest_Map_01,
    Forest_Map_02,
    Forest_Map_03,
    Forest_Map_04,
}

/// <summary>
/// A timed run of a racecourse map: the clock starts at the start line and counts whole seconds of game time, the
/// finish line stops it and scores the run (the time band's bonus less 10 coins per damage point, added to the coin
/// balance, shown on the result panel). Pause stops the clock and the vehicle, continue starts both again.
/// </summary>
/// <remarks>
/// The clock runs on the world's own time, one fixed step at a time, so a run is timed as it was driven however slow
/// the frame rate (a wall-clock timer counted 530 s for an 80 s run at a few frames per second) and stands still
/// while game time does (a full-screen ad). The time label is rewritten on the frame after a whole second passed.
/// </remarks>
public sealed partial class RacecourseMode : Behaviour
{
    /// <summary>What the slowest runs (past the third band) earn.</summary>
    public const int SlowRunBonus = 500;
    /// <summary>Coins taken off per damage point.</summary>
    public const int CoinsPerDamagePoint = 10;

    public GameObject? pausePanel, controlPanel, buttonsPanel, successPanel;
    /// <summary>The running time in whole seconds.</summary>
    public UiLabel? timeLB;
    public UiLabel? damageLB, bonusLB, totalLB, successTimeLB;
    /// <summary>The three time bands with their bonuses ("60sc : 800").</summary>
    public UiLabel? limitLb01, limitLb02, limitLb03;
    /// <summary>Upper bounds of the three time bands in seconds, rising.</summary>
    public int limit_01, limit_02, limit_03;
    /// <summary>Bonus of a run within band 1, 2, 3.</summary>
    public int bonus_01, bonus_02, bonus_03;
    public UiLabel? sendScoreLB;
    /// <summary>The leaderboard this map's runs go to.</summary>
    public ScoreType scoreType;

    /// <summary>Whole seconds of the run so far.</summary>
    public int bonusCount;
    /// <summary>Set when a whole second has passed: the next frame rewrites the time label.</summary>
    public bool timeEnter;

    /// <summary>Game seconds of the run so far, counted by fixed steps while the clock runs.</summary>
    double _runSeconds;
    bool _clockRunning;

    /// <summary>True from the start line (or continue) until pause or the finish.</summary>
    public bool IsClockRunning => _clockRunning;
    /// <summary>Damage points gathered in this run.</summary>
    public int carDamage;

    protected override void OnEnable()
    {
        StartDedect.OnStartLine += StartDedect__OnStartLine;
        FinishDedect.OnFinishLine += FinishDedect__OnFinishLine;
        CarDamage.OnDamage += CarDamage__OnDamage;
    }

    protected override void OnDisable()
    {
        StartDedect.OnStartLine -= StartDedect__OnStartLine;
        FinishDedect.OnFinishLine -= FinishDedect__OnFinishLine;
        CarDamage.OnDamage -= CarDamage__OnDamage;
    }

    protected override void Start()
    {
        carDamage = 0;
        SetBand(limitLb01, limit_01, bonus_01);
        SetBand(limitLb02, limit_02, bonus_02);
        SetBand(limitLb03, limit_03, bonus_03);
    }

    /// <summary>A band's label: its bound in seconds and its bonus, "60sc : 800".</summary>
    static void SetBand(UiLabel? label, int limit, int bonus) => label?.SetKey(RaceTexts.Band, limit, bonus);

    protected override void FixedUpdate()
    {
        if (!_clockRunning) return;
        _runSeconds += Time.FixedDeltaTime;
        // The epsilon keeps fifty 0.02 s steps from falling short of a whole second by rounding.
        int whole = (int)Math.Floor(_runSeconds + 1e-6);
        if (whole == bonusCount) return;
        bonusCount = whole;
        timeEnter = true;
    }

    protected override void Update()
    {
        if (!timeEnter) return;
        timeEnter = false;
        timeLB?.SetNumber(bonusCount);
    }

    // ---- handlers ----

    void StartDedect__OnStartLine()
    {
        _clockRunning = true;
        GameSounds.Beep(Runtime, go: true);
    }

    void CarDamage__OnDamage(float damage) => carDamage += CarDamage.Points(damage);

    void FinishDedect__OnFinishLine()
    {
        _clockRunning = false;
        int time = bonusCount;
        successTimeLB?.SetKey(RaceTexts.Seconds, time);
        timeLB?.GameObject.SetActive(false);
        successPanel?.SetActive(true);
        GameSounds.Outcome(Runtime, success: true, paid: true);
        buttonsPanel?.SetActive(false);
        controlPanel?.SetActive(false);

        int penalty = CoinsPerDamagePoint * carDamage;
        // A clean run costs nothing: "0", never "-0".
        damageLB?.SetNumbers(penalty == 0 ? "{0}" : "-{0}", penalty);
        int bonus = getBonus();
        bonusLB?.SetNumbers("+{0}", bonus);
        int total = bonus - penalty;
        totalLB?.SetNumber(total);
        var db = GameDB.instance;
        if (db is not null)
        {
            db._AddCoin(total);
            MoneyLedger.Record(MoneyLedger.Purse.Coins, "racecourse reward", total, once: "racecourse reward");
        }
        else Log.Warning("RacecourseMode: no game database; the run's coins are not paid");
        ReportTime(time);
    }

    /// <summary>The finished run's time in seconds goes to this map's leaderboard (lower is better).</summary>
    void ReportTime(long seconds)
    {
        switch (scoreType)
        {
            case ScoreType.Forest_Map_01: LeaderboardManager.Send_Forest_Map_01(seconds); break;
            case ScoreType.Forest_Map_02: LeaderboardManager.Send_Forest_Map_02(seconds); break;
            case ScoreType.Forest_Map_03: LeaderboardManager.Send_Forest_Map_03(seconds); break;
            case ScoreType.Forest_Map_04: LeaderboardManager.Send_Forest_Map_04(seconds); break;
        }
    }

    /// <summary>The bonus the run's time earns: its band's bonus, or <see cref="SlowRunBonus"/> past the third band.</summary>
    public int getBonus()
    {
        int t = bonusCount;
        if (t <= limit_01) return bonus_01;
        if (t <= limit_02) return bonus_02;
        if (t > limit_03) return SlowRunBonus;
        return bonus_03;
    }

    // ---- buttons ----

    public void ClickPause()
    {
        Runtime.Audio.GamePaused = true;
        RaisePause();
        // As a timer stopped between ticks: the part of a second since the last whole one is not counted.
        _clockRunning = false;
        _runSeconds = bonusCount;
        controlPanel?.SetActive(false);
        pausePanel?.SetActive(true);
        buttonsPanel?.SetActive(false);
    }

    /// <summary>Carries on; this also starts the clock when the start line has not been crossed yet.</summary>
    public void ClickContunie()
    {
        Runtime.Audio.GamePaused = false;
        RaiseContunie();
        _clockRunning = true;
        controlPanel?.SetActive(true);
        pausePanel?.SetActive(false);
        buttonsPanel?.SetActive(true);
    }

    public void ClickRestart() => SceneLoader.RestartLevel();

    public void ClickMain() => SceneLoader.GoMain();

    /// <summary>The send-score button: the finished run's time has already gone to the map's leaderboard.</summary>
    public void SendScore() { }

    /// <summary>The caption of the send-score button after a sign-in to the leaderboard service.</summary>
    public void AuthenticateLogin(bool success, string error)
    {
        if (sendScoreLB is not null) sendScoreLB.Key = success ? RaceTexts.SendScore : RaceTexts.Error;
    }
}
