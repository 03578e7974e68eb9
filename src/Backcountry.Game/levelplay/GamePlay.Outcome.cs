using System.Collections;
using System.Globalization;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

// How a level ends: completion with its payment and unlocking, failure, the cargo count, the double reward and the
// result buttons.
public sealed partial class GamePlay
{
    /// <summary>Game seconds of slow motion before the complete panel; at the slow-motion scale that is five real seconds.</summary>
    public const float CompletionDelay = 1f, SlowMotion = 0.2f;
    /// <summary>Game seconds the failed panel leaves the level running before the scene freezes.</summary>
    public const float FailureFreezeDelay = 3f;
    /// <summary>Game seconds the coins fly, and the pause before the doubled bonus is shown.</summary>
    public const float CoinSeconds = 3f, DoubledTextDelay = 1.5f;
    /// <summary>Cargo pieces that may fall before the level fails.</summary>
    public const int CargoAllowance = 3;
    /// <summary>The event every failure reports after its mode's event (its name is what the reports expect).</summary>
    public const string FailureLevelEvent = "DerbyMode LevelNo = ";

    /// <summary>What completion and failure do for one mode: its keys, its events and its level screen.</summary>
    public readonly record struct ModeOutcome(IntPref Selected, IntPref Unlocked, string CompletionEvent, string FailureEvent, string LevelScreen, string? UnlockLog);

    /// <summary>The outcome of a mode value, or null for the modes without levels (free mode, none).</summary>
    public static ModeOutcome? OutcomeOf(int mode) => mode switch
    {
        GameMode.Checkpoint => new(PrefKeys.SelectedLevel, PrefKeys.UnlockedLevelCheckpoint, "CheckPointsMode", "CheckPointsMode", MenuScenes.CheckpointLevels, null),
        GameMode.Parking => new(PrefKeys.PkSelectedLevel, PrefKeys.PkUnlockedLevel, "ParkingStuntMode ", "ParkingStuntMode", MenuScenes.ParkingLevels, null),
        GameMode.Transport => new(PrefKeys.TpSelectedLevel, PrefKeys.TpUnlockedLevel, "TransporationMode", "TransportationMode", MenuScenes.TransportLevels, "transprtatn lvl"),
        GameMode.Derby => new(PrefKeys.DSelectedLevel, PrefKeys.DUnlockedLevel, "DerbyMode", "DerbyMdoe", MenuScenes.DerbyLevels, "DestrctnLvls Mode"),
        _ => null,
    };

    int Mode => PrefKeys.ModeValue.Read(Runtime.Prefs);

    /// <summary>The level is complete: slow motion, the jingle, then the mode's report, unlocking and the Next button.</summary>
    public void Lvlcmplt()
    {
        RunMarks.Raise(RunMarkKind.Finished);
        Time.TimeScale = SlowMotion;
        Runtime.Audio.ListenerPaused = false;
        audiosourceLvlCmplt?.Play();
        StartRoutine(CompletionRoutine());
        if (OutcomeOf(Mode) is not { } outcome)
        {
            // Free mode has no next level: its panel must not lead anywhere by Next.
            NxtBtn?.SetActive(false);
            return;
        }
        Report(outcome.CompletionEvent);
        var prefs = Runtime.Prefs;
        int selected = outcome.Selected.Read(prefs);
        if (selected == outcome.Unlocked.Read(prefs))
        {
            outcome.Unlocked.Write(prefs, selected + 1);
            if (outcome.UnlockLog is { } line) Log.Info(line);
        }
        if (selected == LevelCountOf(Mode) - 1) NxtBtn?.SetActive(false);
    }

    IEnumerator CompletionRoutine()
    {
        yield return Wait.Seconds(CompletionDelay);
        AdUi?.SetActive(true);
        AdCalls.instance?.ShowInterstitialSecondFirst();
        LvlCmplt?.SetActive(true);
        if (OutcomeOf(Mode) is not null)
        {
            int bonus = SelectedLevelBonus();
            AddCash(bonus, "level reward", once: "level reward");
            BonusText?.SetNumbers(BonusPattern, bonus);
        }
        Time.TimeScale = 0;
        ApplySound();
    }

    /// <summary>The level is lost: the failed panel once per scene load, however many causes fire.</summary>
    public void Lvlfailed()
    {
        if (!isshowed)
        {
            RunMarks.Raise(RunMarkKind.Failed);
            audiosourceLvlFail?.Play();
            StartRoutine(FailureRoutine());
        }
        isshowed = true;
    }

    IEnumerator FailureRoutine()
    {
        if (OutcomeOf(Mode) is { } outcome) Report(outcome.FailureEvent);
        Report(FailureLevelEvent);
        LvlFailed?.SetActive(true);
        AdUi?.SetActive(true);
        AdCalls.instance?.ShowInterstitialSecondFirst();
        yield return Wait.Seconds(FailureFreezeDelay);
        Time.TimeScale = 0;
    }

    /// <summary>One more cargo piece lies on the ground; the fourth fails the level.</summary>
    public void goodscount()
    {
        count++;
        if (count > CargoAllowance) Lvlfailed();
    }

    /// <summary>Cargo pieces counted on the ground so far.</summary>
    public int CargoOnGround => count;

    // ---- double reward ----

    /// <summary>Double-reward button: a rewarded video that pays the level's bonus once more.</summary>
    public void doubleReward() => AdCalls.instance?.RewardVideo(AdCalls.DoubleReward);

    /// <summary>
    /// The player closed the reward confirmation. After the double reward: the level runs again behind the panel, the
    /// offer goes, the coins fly for three seconds and the bonus text then shows the doubled bonus. The cash ladder
    /// shares the confirmation panel; closing it after a ladder video changes nothing here, because the level's bonus
    /// was not doubled.
    /// </summary>
    public void RewardAddedANimation()
    {
        if (AdCalls.instance is { } ads && ads.LastRewardTag != AdCalls.DoubleReward)
        {
            Log.Info("RewardAddedANimation after " + ads.LastRewardTag + ": no double reward");
            return;
        }
        Time.TimeScale = 1;
        if (DoubleRewardBtn is not null) Runtime.Destroy(DoubleRewardBtn);
        DoubleRewardBtn = null;
        SetCoins(true);
        StartRoutine(CoinRoutine());
    }

    IEnumerator CoinRoutine()
    {
        yield return Wait.Seconds(CoinSeconds);
        Log.Error("coin");
        SetCoins(false);
        StartRoutine(BonusTextRoutine());
    }

    IEnumerator BonusTextRoutine()
    {
        yield return Wait.Seconds(DoubledTextDelay);
        BonusText?.SetNumbers(BonusPattern, 2L * SelectedLevelBonus());
    }

    void SetCoins(bool shown)
    {
        foreach (var coin in new[] { Coin, Coin1, Coin2, Coin3, Coin4 }) coin?.SetActive(shown);
    }

    /// <summary>The bonus as the complete panel shows it: a blank, then the amount in the player's number format.</summary>
    const string BonusPattern = " {0}";

    // ---- result buttons ----

    /// <summary>Next: the loading panel, then the mode's level screen with the next level selected.</summary>
    public void Next()
    {
        Loading?.SetActive(true);
        StartRoutine(NextLevelRoutine());
        Runtime.Audio.ListenerPaused = false;
    }

    IEnumerator NextLevelRoutine()
    {
        Time.TimeScale = 1;
        if (OutcomeOf(Mode) is not { } outcome)
        {
            Log.Warning("Next: this mode has no level screen; staying here");
            Loading?.SetActive(false);
            yield break;
        }
        var prefs = Runtime.Prefs;
        outcome.Selected.Write(prefs, outcome.Selected.Read(prefs) + 1);
        asyncLoad = Runtime.Scenes.LoadAsync(outcome.LevelScreen);
        if (asyncLoad is null)
        {
            Log.Warning($"Next: the scene \"{outcome.LevelScreen}\" is not in this build; staying here");
            Loading?.SetActive(false);
            yield break;
        }
        var bar = Loading?.GetComponentInChildren<UiProgressBar>();
        while (!asyncLoad.IsDone)
        {
            if (bar is not null) bar.Value = asyncLoad.Progress;
            yield return null;
        }
    }

    /// <summary>Restart: the same mode, level and vehicle again, at once.</summary>
    public void Restart()
    {
        Time.TimeScale = 1;
        Runtime.Scenes.Load(MenuScenes.GamePlay);
        Runtime.Audio.ListenerPaused = false;
    }

    /// <summary>Menu: the main menu at once, with an interstitial.</summary>
    public void Menu()
    {
        Time.TimeScale = 1;
        Runtime.Scenes.Load(MenuScenes.MainMenu);
        AdCalls.instance?.ShowSecondInterstitial();
        Runtime.Audio.ListenerPaused = false;
    }

    /// <summary>Opens <paramref name="link"/> in the system browser.</summary>
    public void OpenLink(string link) => Runtime.App.OpenUrl(link);

    void Report(string name) => Runtime.Analytics?.LogEvent(name);

    /// <summary>Adds to "Cash", held at the largest value a preference keeps instead of wrapping round.</summary>
    void AddCash(int amount, string rule, string? once = null)
    {
        MoneyLedger.Record(MoneyLedger.Purse.Cash, rule, amount, once);
        long sum = (long)PrefKeys.Cash.Read(Runtime.Prefs) + amount;
        if (sum > int.MaxValue) Log.Warning($"Cash would pass {int.MaxValue}; it stays there");
        PrefKeys.Cash.Write(Runtime.Prefs, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }
}
