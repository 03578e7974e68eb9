/*
 * Runs the gift countdown and the retry countdown in real scenes, on a clock that moves only when
 * a test sets it. World swaps the runtime's clock and registers both scenes; Open also loads one
 * and runs its first frame. A test then sets FakeClock.Elapsed, runs a frame so that the countdown
 * sees the new time, and checks the label, the button and the end time kept in the preferences.
 * The clock, and a stored end time if the test needs one, must be in place before the scene loads,
 * because the first frame already shows the result.
 */
using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Shared;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Menuflow;

/// <summary>The held-back gift button and the retry button of a failed level, on a clock the test moves.</summary>
public class TimerTests
{
    /// <summary>
    /// Key is handed to the gift button as its timer key, and the tests reach the same stored value
    /// through PrefKeys.Timer(Key).
    /// </summary>
    const string GiftScene = "TimerGift", RetryScene = "TimerRetry", Key = "GiftTimer";

    /// <summary>Anchored long before today: a countdown that read the device clock would be over at once.</summary>
    static readonly DateTime Anchor = new(2001, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    /// <summary>A tamper-resistant clock whose monotonic source the test advances.</summary>
    sealed class FakeClock
    {
        /// <summary>
        /// Total time since the start, not a step: setting 1 and then 2 seconds leaves the clock at
        /// start plus 2. The clock's delegate reads this field on each call, so an assignment takes
        /// effect at once.
        /// </summary>
        public TimeSpan Elapsed;
        public readonly TamperResistantClock Clock;
        public FakeClock(DateTime start) => Clock = new TamperResistantClock(start, () => Elapsed);
        public DateTime Now => Clock.UtcNow;
    }

    /// <summary>A runtime on <paramref name="dir"/> with the fake clock, a gift scene (one hour) and a retry scene (five seconds).</summary>
    static Runtime World(TempDataFolder dir, FakeClock clock)
    {
        var rt = NewRuntime(dir.Path);
        // Replaced before a scene is loaded, so the countdowns start on the fake time.
        rt.Clock = clock.Clock;
        rt.Scenes.Register(GiftScene, s =>
            TimerKit.HeldBackButton(UiKit.Canvas(s).Transform, "FreeGift", TimerTexts.FreeGift, "star", Key, 3600, new Vector2(640, 360)));
        rt.Scenes.Register(RetryScene, s =>
        {
            var canvas = UiKit.Canvas(s).Transform;
            SceneLoaderKit.Build(s, canvas);
            // Must agree with TimerKit.RetrySeconds: the retry test works out the stored end from
            // that constant but expects labels that count down from five.
            TimerKit.RetryButton(canvas, new Vector2(640, 360), seconds: 5);
        });
        return rt;
    }

    static string Text(Runtime rt, string name) => rt.Find(name)!.GetComponent<UiLabel>()!.Text;
    static UiButton Button(Runtime rt, string name) => rt.Find(name)!.GetComponent<UiButton>()!;
    /// <summary>
    /// ToBinary packs the ticks and the UTC kind into one number, so both survive the round trip
    /// through text.
    /// </summary>
    static string Stored(DateTime end) => end.ToBinary().ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Parses without a fallback, so it also fails the test when no readable end time has been
    /// stored.
    /// </summary>
    static DateTime StoredEnd(Runtime rt, string key) => DateTime.FromBinary(long.Parse(PrefKeys.Timer(key).Read(rt.Prefs), CultureInfo.InvariantCulture));

    /// <summary>Loads <paramref name="scene"/> and runs its first frame (the load itself completes at the end of a frame).</summary>
    static Runtime Open(TempDataFolder dir, FakeClock clock, string scene)
    {
        var rt = World(dir, clock);
        rt.Scenes.Load(scene);
        rt.RunFrames(2);
        return rt;
    }

    [Fact]
    public void FreshInstall_CountsAFullHourWithoutStoringIt_AndReopening10MinutesLater_ShowsWhatIsLeft()
    {
        using var dir = new TempDataFolder();
        var clock = new FakeClock(Anchor);
        using (var rt = Open(dir, clock, GiftScene))
        {
            Assert.Equal("[1:00:00]", Text(rt, "timerLB"));
            // The end of a first wait is kept only by the running timer until the game pauses or
            // quits.
            Assert.False(rt.Prefs.HasKey(Key));
            Assert.False(Button(rt, "FreeGift").CanClick);

            // 3600 - 1.5 leaves 3598.5 seconds, and the fraction is dropped: 0:59:58, not 0:59:59.
            clock.Elapsed = TimeSpan.FromSeconds(1.5);
            rt.RunFrames(1);
            Assert.Equal("[0:59:58]", Text(rt, "timerLB"));
        } // closing the game stores the end time

        // A second run on the same folder, with a clock that starts ten minutes after the first.
        // The stored end is still Anchor plus one hour, so 3600 - 600 = 3000 seconds remain, shown
        // as 0:50:00.
        var later = new FakeClock(Anchor + TimeSpan.FromMinutes(10));
        using (var rt = Open(dir, later, GiftScene))
        {
            Assert.Equal("[0:50:00]", Text(rt, "timerLB"));
            Assert.Equal(Anchor.AddHours(1), StoredEnd(rt, Key));
        }
    }

    /// <summary>
    /// Negative offsets are ends already past, by one second or by three days; both open the gift
    /// at once.
    /// </summary>
    [Theory]
    [InlineData(-1, "[PLAY]", true)]
    [InlineData(-86400 * 3, "[PLAY]", true)]
    [InlineData(1 * 86400 + 2 * 3600 + 3 * 60 + 4, "[2:03:04]", false)] // whole days are not shown
    [InlineData(59, "[0:00:59]", false)]
    public void StoredEndTime_ShowsOnTheFirstFrame(int secondsFromNow, string expected, bool open)
    {
        using var dir = new TempDataFolder();
        var clock = new FakeClock(Anchor);
        using var rt = World(dir, clock);
        // Written before the load, so the scene starts with this end time instead of beginning a
        // fresh hour.
        PrefKeys.Timer(Key).Write(rt.Prefs, Stored(Anchor.AddSeconds(secondsFromNow)));
        rt.Scenes.Load(GiftScene);
        rt.RunFrames(2); // the load, then the scene's first frame

        Assert.Equal(expected, Text(rt, "timerLB"));
        var timer = rt.Find("FreeGift")!.GetComponent<TimerUnlock>()!;
        // The timer's flag, the hit area and the button have to agree, or the gift would look open
        // and refuse the click, or the reverse.
        Assert.Equal(open, timer.endTimer);
        Assert.Equal(open, timer.buttonCollider!.Enabled);
        Assert.Equal(open, Button(rt, "FreeGift").CanClick);
    }

    /// <summary>
    /// The flag says whether a warning is expected. The two long numbers parse as integers but
    /// DateTime.FromBinary rejects them, so they take another path than text that is no number. "0"
    /// does convert, to the earliest date, and counts as no stored time without a warning.
    /// </summary>
    [Theory]
    [InlineData("garbage", true)]
    [InlineData("12:00", true)]
    [InlineData("1e9", true)]
    [InlineData("9223372036854775807", true)] // numbers whose ticks lie beyond the last date
    [InlineData("4611686018427387903", true)]
    [InlineData("0", false)]
    public void StoredTextThatIsNoDate_CountsAsNone_LoggedOnce_AndIsReplacedAtTheNextWrite(string text, bool warned)
    {
        using var dir = new TempDataFolder();
        var clock = new FakeClock(Anchor);
        using var rt = World(dir, clock);
        PrefKeys.Timer(Key).Write(rt.Prefs, text);
        rt.Scenes.Load(GiftScene);
        rt.RunFrames(2);
        var timer = rt.Find("FreeGift")!.GetComponent<TimerUnlock>()!;
        // The unreadable text is still stored at this point, so the second read meets it again;
        // the count below proves that the warning is not repeated.
        timer.OnApplicationPause(false); // reads it again

        Assert.Equal("[1:00:00]", Text(rt, "timerLB"));
        Assert.Equal(warned ? 1 : 0, rt.Log.Lines.Count(l => l.Text.Contains("is not a date", StringComparison.Ordinal)));
        Assert.Equal(0, rt.ExceptionCount);

        rt.App.Quit();
        Assert.Equal(Anchor.AddHours(1), StoredEnd(rt, Key));
    }

    [Fact]
    public void PauseStoresTheEndTime_ResumeReadsItBack_ResetStartsAgainAndLogs()
    {
        using var dir = new TempDataFolder();
        var clock = new FakeClock(Anchor);
        using var rt = Open(dir, clock, GiftScene);
        var timer = rt.Find("FreeGift")!.GetComponent<TimerUnlock>()!;

        timer.OnApplicationPause(true);
        Assert.Equal(Anchor.AddHours(1), StoredEnd(rt, Key));

        // Changes the stored end behind the timer's back: only a resume that reads the
        // preferences, not its own memory, can show [PLAY].
        PrefKeys.Timer(Key).Write(rt.Prefs, Stored(Anchor.AddSeconds(-5)));
        timer.OnApplicationPause(false);
        rt.RunFrames(1);
        Assert.Equal("[PLAY]", Text(rt, "timerLB"));

        // Claiming the gift closes the button and starts the next wait.
        clock.Elapsed = TimeSpan.FromMinutes(1);
        // The clock stands at one minute, so the new hour ends at Anchor plus 61 minutes. Unlike
        // the first wait, this end is stored straight away, with no pause or quit.
        Button(rt, "FreeGift").Click();
        rt.RunFrames(1);
        Assert.True(LogHas(rt, "Reset Timer"));
        Assert.False(timer.reset);
        Assert.Equal("[1:00:00]", Text(rt, "timerLB"));
        Assert.Equal(Anchor.AddMinutes(61), StoredEnd(rt, Key));
        Assert.False(Button(rt, "FreeGift").CanClick);
    }

    [Fact]
    public void DeviceClockFarAhead_DoesNotEndTheWait_TheCountdownFollowsTheTamperResistantClockOnly()
    {
        // The anchor is 2001 and the device clock says today: a component reading the device clock would open at once.
        using var dir = new TempDataFolder();
        var clock = new FakeClock(Anchor);
        using var rt = Open(dir, clock, GiftScene);
        for (int s = 1; s <= 3; s++)
        {
            clock.Elapsed = TimeSpan.FromSeconds(s);
            rt.RunFrames(1);
            // Whole seconds leave no fraction: at s = 1, 3599 seconds remain and the label reads
            // 0:59:59; at s = 3 it reads 0:59:57.
            Assert.Equal($"[0:59:{60 - s:D2}]", Text(rt, "timerLB"));
        }
        // Exactly zero seconds left already counts as finished.
        clock.Elapsed = TimeSpan.FromSeconds(3600);
        rt.RunFrames(1);
        Assert.Equal("[PLAY]", Text(rt, "timerLB"));
    }

    [Fact]
    public void TryAgain_CountsFiveSecondsBare_ThenOpens_AndAClickReloadsTheScene()
    {
        using var dir = new TempDataFolder();
        var clock = new FakeClock(Anchor);
        using var rt = Open(dir, clock, RetryScene);
        // Kept to compare by reference, since the reloaded scene has the same name.
        var first = rt.ActiveScene;
        Assert.Equal(Anchor.AddSeconds(TimerKit.RetrySeconds), StoredEnd(rt, TimerKit.RetryTimerKey)); // written when it starts

        var shown = new List<string>();
        for (int s = 0; s < 5; s++)
        {
            // The quarter second keeps each sample off a boundary: 5 - 0.25 = 4.75 shows 4, and
            // the last, 5 - 4.25 = 0.75, shows 0 while the button is still held back.
            clock.Elapsed = TimeSpan.FromSeconds(s + 0.25);
            rt.RunFrames(1);
            shown.Add(Text(rt, "tryLB"));
            Button(rt, "tryAgainButton").Click(); // held back: nothing happens
        }
        Assert.Equal(["0:00:04", "0:00:03", "0:00:02", "0:00:01", "0:00:00"], shown);
        Assert.Same(first, rt.ActiveScene);

        clock.Elapsed = TimeSpan.FromSeconds(5);
        rt.RunFrames(1);
        Assert.Equal("TRY AGAIN", Text(rt, "tryLB"));
        Assert.True(Button(rt, "tryAgainButton").CanClick);

        Button(rt, "tryAgainButton").Click();
        // The reload runs over several frames; the extra four let it finish and the new scene draw
        // its label.
        rt.RunFrames(SceneManager.AsyncLoadFrames + 4);
        Assert.Equal(RetryScene, rt.ActiveScene.Name);
        Assert.NotSame(first, rt.ActiveScene);

        // The new scene's button counts again from five seconds, from now.
        Assert.Equal("0:00:05", Text(rt, "tryLB"));
        Assert.False(Button(rt, "tryAgainButton").CanClick);
        // Elapsed stayed at five seconds during the reload, so the new end is Anchor plus ten
        // seconds and the label shows the full five.
        Assert.Equal(clock.Now.AddSeconds(5), StoredEnd(rt, TimerKit.RetryTimerKey));
    }

    /// <summary>
    /// Both samples, 3599.9 and 3599.1 seconds left, show 0:59:59. Assert.Same compares references,
    /// so a label that formatted an equal string again would fail.
    /// </summary>
    [Fact]
    public void TheTextIsMadeOnlyWhenTheShownSecondChanges()
    {
        using var dir = new TempDataFolder();
        var clock = new FakeClock(Anchor);
        using var rt = Open(dir, clock, GiftScene);
        clock.Elapsed = TimeSpan.FromSeconds(0.1);
        rt.RunFrames(1);
        var before = Text(rt, "timerLB");
        Assert.Equal("[0:59:59]", before);
        clock.Elapsed = TimeSpan.FromSeconds(0.9);
        rt.RunFrames(5);
        Assert.Same(before, Text(rt, "timerLB"));
    }
}
