/*
 * Runs the level scene headless and checks the rules of GamePlay: countdown, failure, completion,
 * unlocking, bonus, pause, water, fuel and HUD layout. Apart from the check of the countdown text,
 * each test builds a Level from chosen preferences, acts on it by clicking named buttons or
 * calling GamePlay directly, lets time run through Rt, and then reads panels, preferences and
 * events back. The preferences go in with the constructor because they have to be stored before
 * the scene loads. Each Level owns its runtime and data folder, so the tests hold it in a using
 * declaration.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Loading;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>The level scene "GamePlyN" run headless from chosen preferences, with stand-ins for the scenes it leaves to.</summary>
sealed class Level : IDisposable
{
    /// <summary>
    /// Made by its initializer, before the constructor body runs, so its path is ready when the
    /// runtime is created over it.
    /// </summary>
    readonly TempDataFolder _dir = new();
    public readonly Runtime Rt;
    public readonly GamePlay Gp;

    /// <summary>
    /// The first argument picks the overload: preferences alone mean a desktop and two frames, a
    /// leading platform or frame count replaces that one default.
    /// </summary>
    public Level(params (string key, int value)[] prefs) : this(Engine.Platform.RuntimePlatform.Desktop, prefs) { }

    public Level(Engine.Platform.RuntimePlatform platform, params (string key, int value)[] prefs) : this(platform, 2, prefs) { }

    /// <summary>The level loaded and <paramref name="frames"/> frames run (0: the load queued, nothing run yet).</summary>
    public Level(int frames, params (string key, int value)[] prefs) : this(Engine.Platform.RuntimePlatform.Desktop, frames, prefs) { }

    /// <summary>
    /// The other constructors end here. The order matters: scenes registered, preferences stored,
    /// load queued, frames run, and only then Gp looked up, since the component exists once the
    /// scene has been switched in. With 0 frames Gp must not be relied on.
    /// </summary>
    public Level(Engine.Platform.RuntimePlatform platform, int frames, params (string key, int value)[] prefs)
    {
        Rt = GameRuntime.Create(new RuntimeOptions { DataFolder = _dir.Path, EchoLog = false, Platform = platform });
        // Gives each scene the level can leave to a one-object substitute, unless the game has
        // registered that name already, so that leaving the level has somewhere to arrive.
        foreach (var target in new[] { MenuScenes.MainMenu, MenuScenes.ParkingLevels, MenuScenes.CheckpointLevels, MenuScenes.TransportLevels, MenuScenes.DerbyLevels })
            if (!Rt.Scenes.IsRegistered(target)) Rt.Scenes.Register(target, s => s.Create(target + "StandIn"), inBuildOrder: false);
        foreach (var (key, value) in prefs) Rt.Prefs.SetInt(key, value);
        Rt.Scenes.Load(MenuScenes.GamePlay);
        Rt.RunFrames(frames); // 2: the switch, then the first frame of the level: its start and first update
        Gp = Rt.FindObjectOfType<GamePlay>()!;
    }

    /// <summary>
    /// The odd default makes a key that was never stored fail a comparison with 0 or 1 instead of
    /// passing for it.
    /// </summary>
    public int Pref(string key) => Rt.Prefs.GetInt(key, -999);
    /// <summary>
    /// Counts null as not active and needs the parents active too, so a panel that is on under a
    /// hidden canvas is false here although its ActiveSelf is true.
    /// </summary>
    public bool Active(GameObject? go) => go is not null && go.ActiveInHierarchy;
    /// <summary>
    /// Throws with the button's name when it is not found or has no UiButton, so a test stops at
    /// the missing button and not at a later assertion.
    /// </summary>
    public void Click(string name) => (Rt.Find(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException("no active button " + name)).Click();
    /// <summary>
    /// Leaves out the device and SDK events, so that tests can compare the whole list, in order,
    /// with what the level itself reported.
    /// </summary>
    public IEnumerable<string> Events => Rt.Analytics!.Events.Select(e => e.Name).Where(n => n is not ("ValidSDK" or "InValidSDK" or "ValidDevice" or "InValidDevice"));
    public int FailJingles => Gp.audiosourceLvlFail!.PlayCount;

    /// <summary>
    /// The runtime goes first because it was created over the folder.
    /// </summary>
    public void Dispose()
    {
        Rt.Dispose();
        _dir.Dispose();
    }
}

/// <summary>
/// RunSeconds keeps running while the time scale is low or 0, so waits in these tests are not game
/// time: after a completion, 5.2 seconds pass for about one second of the game.
/// </summary>
public class GamePlayTests
{
    /// <summary>
    /// The rows fit adding one second and dropping the fraction: 59.5 becomes 60.5 and shows 01:00,
    /// 600 becomes 601 and shows 10:01. Even 0.001 still shows 00:01, so the text does not reach
    /// zero while time is left.
    /// </summary>
    [Theory]
    [InlineData(90f - 1 / 60f, "01:30")]
    [InlineData(59.5f, "01:00")]
    [InlineData(0.2f, "00:01")]
    [InlineData(0.001f, "00:01")]
    [InlineData(600f, "10:01")]
    public void CountdownText_ShowsTheSecondsLeftPlusOne(float left, string shown) => Assert.Equal(shown, GamePlay.CountdownText(left));

    [Fact]
    public void CheckpointRace_CountsDownFromItsLength_AndFailsOnce()
    {
        // The stored level is a zero-based index: 2 picks the third row of the table, and the
        // label below reads 3.
        using var l = new Level(("ModeValue", 1), ("SelectedLevel", 2));
        float countdown = Game.Content.Levels.CheckpointCourses.Table[2].Countdown;
        Assert.Equal(countdown, l.Gp.ChkPtime[2]);
        Assert.Equal(GamePlay.CountdownText(countdown - 1 / 60f), l.Gp.timeText!.Text); // the first frame: less one frame, plus one
        Assert.True(l.Active(l.Gp.Timer) && l.Active(l.Gp.LevelNum));
        Assert.Equal("3", l.Gp.lvltxt!.Text);
        Assert.True(l.Gp.ChkPLevels[2].ActiveSelf && l.Gp._checpointsLevels[2].checkpoints[0].ActiveSelf);
        Assert.Same(l.Gp._checpointsLevels[2].checkpoints[0].Transform, l.Gp._arrow!.endpoint);
        Assert.Equal(l.Gp.ChkPVLvlPosition[2].Position, l.Gp.Cars[0].Transform.Position);

        // Runs past the end by 1.5 seconds, so a failure repeated on later frames would show up as
        // a second jingle or event.
        l.Rt.RunSeconds(countdown + 1.5f);
        Assert.True(l.Active(l.Gp.LvlFailed));
        Assert.False(l.Gp.timerIsRunning);
        Assert.Equal(1, l.FailJingles);
        Assert.Equal(["CheckPointsMode", GamePlay.FailureLevelEvent], l.Events);
        l.Gp.Lvlfailed(); // a second cause after the first
        Assert.Equal(1, l.FailJingles);
    }

    /// <summary>
    /// Neither mode has a branch of its own, so the level fails at once, with the general failure
    /// event alone and no mode event before it. No level object of the four lists may have been
    /// switched on.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void AModeWithoutBranch_FailsOnTheFirstFrame(int mode)
    {
        using var l = new Level(("ModeValue", mode));
        Assert.True(l.Active(l.Gp.LvlFailed));
        Assert.Equal([GamePlay.FailureLevelEvent], l.Events);
        Assert.DoesNotContain(l.Gp.ChkPLevels.Concat(l.Gp.ParkModelvls).Concat(l.Gp.TransportationLevels).Concat(l.Gp.DestrctnLvls), g => g.ActiveSelf);
    }

    [Fact]
    public void FreeMode_HasNoCountdown_ShowsTheFuelBar_AndStartsAtOneOfTheRacesStartsOneToNine()
    {
        var seen = new HashSet<int>();
        // The counter is no random seed but the number of extra draws: run 0 keeps the first
        // start, run 5 draws five more times. Six runs that all ended at one start would fail the
        // count at the end.
        for (int seed = 0; seed < 6; seed++)
        {
            using var l = new Level(("ModeValue", 2), ("SelectedVehicle", 3));
            for (int i = 0; i < seed; i++) l.Gp.ResetCar(); // other draws of the same runtime's random
            l.Rt.RunSeconds(2);
            Assert.False(l.Gp.timerIsRunning);
            Assert.False(l.Active(l.Gp.Timer) || l.Active(l.Gp.LevelNum) || l.Active(l.Gp.LvlFailed));
            Assert.True(l.Active(l.Gp.FuelBar) && l.Active(l.Gp.FreeMode) && l.Active(l.Gp.freeModeAnimCam));
            Assert.False(l.Active(l.Gp.Drive_Cam) || l.Active(l.Gp.drive_canvas));
            var car = l.Gp.Cars[3];
            Assert.True(car.ActiveSelf);
            Assert.Equal("Player", car.Tag);
            // The vehicle has had two seconds to settle, hence the 3 metre tolerance. No match
            // gives -1, which the range check rejects, as it does start 0.
            int start = Array.FindIndex(l.Gp.ChkPVLvlPosition, t => System.Numerics.Vector3.Distance(t.Position, car.Transform.Position) < 3f);
            Assert.InRange(start, 1, 9);
            seen.Add(start);
        }
        Assert.True(seen.Count >= 2, "the start is drawn, not fixed");
    }

    /// <summary>Mode, selected key, unlocked key, selected level, unlocked level, unlocked after, Next shown.</summary>
    public static TheoryData<int, string, string, int, int, int, bool> Completions()
    {
        // Taken from the tables, so the rows follow when levels are added. Completing the last
        // level still stores last + 1, an index past the table's end, while Next stays hidden.
        int lastTransport = TransportRoutes.Count - 1, lastDerby = DerbyArenas.Count - 1;
        return new()
        {
            { 1, "SelectedLevel", "unlockedlevel", 3, 3, 4, true }, // the highest open level opens the next
            { 1, "SelectedLevel", "unlockedlevel", 2, 5, 5, true }, // replaying an older one opens nothing
            { 3, "TpSelectedLevel", "tpunlockedlevel", lastTransport, lastTransport, lastTransport + 1, false }, // the mode's last level: no Next
            { 4, "DSelectedLevel", "dunlockedlevel", lastDerby, lastDerby, lastDerby + 1, false },
            { 6, "PkSelectedLevel", "Pkunlockedlevel", 0, 0, 1, true },
        };
    }

    /// <summary>
    /// Each row names the mode's own pair of keys. With level 3 selected and 3 open, 4 is stored;
    /// with level 2 selected and 5 open, 5 stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Completions))]
    public void Completion_UnlocksOnlyFromTheHighestOpenLevel(int mode, string selected, string unlocked, int level, int open, int after, bool next)
    {
        using var l = new Level(("ModeValue", mode), (selected, level), (unlocked, open));
        l.Gp.Lvlcmplt();
        // Read before any time runs: the unlock and the slow motion take effect within the call,
        // while the panel and the full stop come only after the wait.
        Assert.Equal(after, l.Pref(unlocked));
        Assert.Equal(GamePlay.SlowMotion, l.Rt.Time.TimeScale);
        l.Rt.RunSeconds(5.2f); // one second of game time at the slow-motion scale
        Assert.True(l.Active(l.Gp.LvlCmplt));
        Assert.Equal(next, l.Active(l.Gp.NxtBtn));
        Assert.Equal(0, l.Rt.Time.TimeScale);
    }

    /// <summary>
    /// The names are compared letter for letter, blanks and spelling included, so a change to one
    /// in the game has to be made here as well.
    /// </summary>
    [Theory]
    [InlineData(6, "ParkingStuntMode ", "ParkingStuntMode")] // the completion event ends with a blank, the failure's not
    [InlineData(3, "TransporationMode", "TransportationMode")]
    [InlineData(4, "DerbyMode", "DerbyMdoe")]
    public void Outcomes_ReportTheModesEvents(int mode, string completion, string failure)
    {
        using var l = new Level(("ModeValue", mode));
        l.Gp.Lvlcmplt();
        l.Gp.Lvlfailed();
        // A completion reports one event and a failure two, the mode's and then the general one.
        // The failure is reported here even though the level was completed just before.
        Assert.Equal([completion, failure, GamePlay.FailureLevelEvent], l.Events);
    }

    /// <summary>
    /// Three pieces on the ground are allowed and the fourth fails the level. The count is driven
    /// by calling goodscount directly, without dropping any cargo.
    /// </summary>
    [Fact]
    public void Transport_TheFourthCargoPieceOnTheGroundFails()
    {
        using var l = new Level(("ModeValue", 3), ("SelectedVehicle", 1));
        Assert.True(l.Gp.Trolly[1].ActiveSelf && l.Gp.Arrow[1].ActiveSelf);
        for (int i = 0; i < 3; i++) l.Gp.goodscount();
        Assert.False(l.Gp.isshowed);
        l.Gp.goodscount();
        Assert.True(l.Active(l.Gp.LvlFailed));
        l.Rt.RunSeconds(3.2f);
        Assert.Equal(0, l.Rt.Time.TimeScale); // the failed panel freezes the scene after three seconds
    }

    /// <summary>
    /// Follows the money through both payments: 1000 + 250 = 1250 on completion, then 1500 on the
    /// double reward. The cash is stored at the click, while the text on the panel changes later.
    /// </summary>
    [Fact]
    public void Bonus_IsPaid_AndTheDoubleRewardPaysItAgain_ShowingTheDoubleLater()
    {
        using var l = new Level(("ModeValue", 1), ("SelectedLevel", 0), ("Cash", 1000));
        // Set before the completion, so that the amount paid does not depend on the level's own
        // bonus.
        l.Gp.LevelBonus[0] = 250;
        l.Gp.Lvlcmplt();
        l.Rt.RunSeconds(5.2f);
        Assert.Equal(" 250", l.Gp.BonusText!.Text);
        Assert.Equal(1250, l.Pref("Cash"));

        AdCalls.instance!.CheckCrossPromo = true; // the video pays at once
        l.Click("DoubleRewardBtn");
        Assert.Equal(1500, l.Pref("Cash"));
        l.Click("oNclick");
        Assert.Equal(1, l.Rt.Time.TimeScale);
        Assert.True(l.Active(l.Gp.Coin) && l.Active(l.Gp.Coin4));
        // The two waits bracket the change of the text: at 4.4 seconds it still shows 250 though
        // the coin is gone, at 4.6 it shows 500. The cash must not move again in between.
        l.Rt.RunSeconds(4.4f);
        Assert.Equal(" 250", l.Gp.BonusText.Text);
        Assert.False(l.Active(l.Gp.Coin));
        l.Rt.RunSeconds(0.2f);
        Assert.Equal(" 500", l.Gp.BonusText.Text);
        Assert.Equal(1500, l.Pref("Cash"));
        // Searching the inactive objects too shows that the button is gone and not just hidden, so
        // it cannot be clicked for a third payment.
        Assert.Null(l.Rt.FindIncludingInactive("DoubleRewardBtn"));
    }

    /// <summary>
    /// The new selection is stored at the click, before the load ends, so the next scene can read
    /// it. The completed level had stopped time, and the scale must be back at 1 on arrival or the
    /// new scene would stand still.
    /// </summary>
    [Fact]
    public void Next_FromParkingLevelFour_SelectsFive_AndOpensTheParkingScreen()
    {
        using var l = new Level(("ModeValue", 6), ("PkSelectedLevel", 4));
        l.Gp.Lvlcmplt();
        l.Rt.RunSeconds(5.2f);
        l.Click("NxtBtn");
        Assert.True(l.Active(l.Gp.Loading));
        Assert.Equal(5, l.Pref("PkSelectedLevel"));
        l.Rt.RunFrames(SceneManager.AsyncLoadFrames + 3);
        Assert.Equal(MenuScenes.ParkingLevels, l.Rt.ActiveScene.Name);
        Assert.Equal(1, l.Rt.Time.TimeScale);
    }

    // The "Advertisement" notice stays while the game is stopped; it must sit beneath the panel then, not over it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AdvertisementNotice_IsDrawnBeneathThePauseAndCompletePanels(bool pause)
    {
        using var l = new Level(("ModeValue", 1));
        l.Rt.RunSeconds(0.5f);
        GameObject panel;
        if (pause) { l.Click("onClickPause"); panel = l.Gp.PauseDialogue!; }
        else { l.Gp.Lvlcmplt(); panel = l.Gp.LvlCmplt!; }
        l.Rt.RunSeconds(6);
        // An overlay may have opened during the wait; it is closed so that the list built below
        // shows the panel and the notice without it.
        if (l.Rt.Ads.IsOverlayShowing) l.Rt.Ads.CloseOverlay();
        l.Rt.RunFrames(1);
        Assert.True(l.Active(l.Gp.AdUi) && l.Active(panel));
        // The position in the draw list is the drawing order: a lower index is drawn earlier and
        // so lies beneath.
        var list = new UiDrawList();
        l.Rt.Ui.BuildDrawList(list);
        string title = panel.GetComponentsInChildren<UiLabel>().First(t => !string.IsNullOrEmpty(t.Text)).Text;
        int notice = list.Commands.FindIndex(c => c.Text == l.Gp.AdUi!.GetComponentInChildren<UiLabel>()!.Text);
        int panelTitle = list.Commands.FindIndex(c => c.Text == title);
        // Needed before the comparison: a notice that was not found has index -1, which is less
        // than any title's index and would pass.
        Assert.True(notice >= 0 && panelTitle >= 0);
        Assert.True(notice < panelTitle, $"the notice is drawn at {notice}, over the panel's title at {panelTitle}");
    }

    // Tilt is offered where the device can be tilted; on a desktop the pause panel's Tilt gives the steering wheel (the
    // tilt set has no on-screen control) and a notice says why.
    [Theory]
    [InlineData(Engine.Platform.RuntimePlatform.Desktop, SteeringInput.Wheel)]
    [InlineData(Engine.Platform.RuntimePlatform.Android, SteeringInput.Tilt)]
    [InlineData(Engine.Platform.RuntimePlatform.IPhone, SteeringInput.Tilt)]
    public void TiltSteering_OnlyWhereThePlatformHasAMotionSensor(Engine.Platform.RuntimePlatform platform, SteeringInput chosen)
    {
        using var l = new Level(platform, ("ModeValue", 1));
        l.Rt.RunSeconds(0.5f);
        l.Click("Skip"); // the intro ends: the driving controls show
        l.Click("onClickPause");
        // Pausing may bring up an overlay, which is closed before the panel's button is used.
        if (l.Rt.Ads.IsOverlayShowing) { l.Rt.RunSeconds(3.2f); l.Rt.Ads.CloseOverlay(); }
        l.Click("tilt_controller");
        Assert.Equal(chosen, VehicleInputSettings.For(l.Rt).SteeringMode);
        Assert.False(l.Active(l.Gp.PauseDialogue));
        // One frame lets the driving canvas take up the new mode before its controls are looked
        // at.
        l.Rt.RunFrames(1);
        var canvas = l.Gp.drive_canvas!.GetComponent<DriveCanvas>()!;
        Assert.Equal(chosen == SteeringInput.Wheel, canvas.WheelGroup!.ActiveInHierarchy);
        Assert.Equal(chosen == SteeringInput.Wheel, l.Active(l.Gp.Notice?.GameObject));
    }

    // Water in the level scene's lakes: free mode and parking put the vehicle back on a race start (parking also fails,
    // by its own water rule); the checkpoint race resets without failing; the derby's arena has no water rule at all.
    [Theory]
    [InlineData(Game.Shared.GameMode.Free, true, false)]
    [InlineData(Game.Shared.GameMode.Parking, true, true)]
    [InlineData(Game.Shared.GameMode.Checkpoint, true, false)]
    [InlineData(Game.Shared.GameMode.Derby, false, false)]
    public void DrivingIntoALake_ResetsTheVehicleByMode(int mode, bool resets, bool fails)
    {
        using var l = new Level(("ModeValue", mode), ("SelectedVehicle", 0));
        l.Rt.RunSeconds(0.5f);
        var car = l.Gp.Cars[0];
        // The lake's centre is a point on the ground plane, so its Y is the world's Z. The vehicle
        // is put half a metre above the water, at rest, and drops in.
        var lake = Game.Content.Levels.MenuWorldLayout.Lakes[0];
        var body = car.GetComponent<Engine.Physics.Rigidbody>()!;
        car.Transform.Position = new System.Numerics.Vector3(lake.Center.X, lake.Level + 0.5f, lake.Center.Y);
        body.Velocity = System.Numerics.Vector3.Zero;
        l.Rt.RunSeconds(0.5f);
        int start = Array.FindIndex(l.Gp.ChkPVLvlPosition, t => System.Numerics.Vector3.Distance(t.Position, car.Transform.Position) < 3f);
        // Distance to a race start and the log line must agree: a mode without a reset has to lack
        // both, and -1 for no start nearby counts as no reset.
        Assert.Equal(resets, start is >= 1 and <= 9);
        Assert.Equal(resets, l.Rt.Log.Contains("ResetCar: start point"));
        Assert.Equal(fails, l.Active(l.Gp.LvlFailed));
    }

    [Fact]
    public void Pause_FreezesTheCountdown_AndAChoiceOfSteeringClosesThePanel()
    {
        using var l = new Level(("ModeValue", 1));
        l.Rt.RunSeconds(1);
        l.Click("onClickPause");
        Assert.True(l.Active(l.Gp.PauseDialogue) && l.Rt.Audio.ListenerPaused);
        float left = l.Gp.TimeRemaining;
        l.Rt.RunSeconds(3);
        // Compared exactly: not even one frame may come off while paused. After the panel closes,
        // one second is taken off, give or take 0.05 for whole frames.
        Assert.Equal(left, l.Gp.TimeRemaining);
        l.Click("stering_controller");
        Assert.Equal(SteeringInput.Wheel, VehicleInputSettings.For(l.Rt).SteeringMode);
        Assert.False(l.Active(l.Gp.PauseDialogue) || l.Rt.Audio.ListenerPaused);
        Assert.Equal(1, l.Rt.Time.TimeScale);
        l.Rt.RunSeconds(1);
        Assert.InRange(l.Gp.TimeRemaining, left - 1.05f, left - 0.95f);
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(9, false)]
    public void Sound_StartsTheListenerPausedOrNot(int sound, bool paused)
    {
        using var l = new Level(("ModeValue", 3), ("sound", sound));
        Assert.Equal(paused, l.Rt.Audio.ListenerPaused);
        // Music must have been started even when the listener is paused; only a source without a
        // clip is excused.
        Assert.True(l.Gp.audiosourcegameplay!.PlayCount > 0 || l.Gp.audiosourcegameplay.Clip is null);
    }

    /// <summary>
    /// Both ends are tried: 42 is brought down to the last arena and -3 up to vehicle 0. The label
    /// counts from one, so the last arena's number equals the table's count.
    /// </summary>
    [Fact]
    public void BadStoredIndices_AreBroughtIntoRange()
    {
        using var l = new Level(("ModeValue", 4), ("DSelectedLevel", 42), ("SelectedVehicle", -3));
        Assert.Equal(DerbyArenas.Count, l.Gp.DestrctnLvls.Length);
        Assert.True(l.Gp.DestrctnLvls[^1].ActiveSelf && l.Gp.Cars[0].ActiveSelf);
        Assert.Equal(DerbyArenas.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), l.Gp.lvltxt!.Text);
        Assert.True(l.Active(l.Gp.MiniMap));
        Assert.Equal(0, l.Rt.ExceptionCount);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void DerbyMiniMap_KeepsClearOfTheHudButtons(int width, int height)
    {
        using var l = new Level(("ModeValue", 4));
        l.Rt.Screen.SetSize(width, height);
        // Lets the layout follow the new screen size before the rectangles are read.
        l.Rt.RunFrames(2);
        var map = UiRect.Of(l.Rt.Find("MiniMapFrame")!).ScreenRectangle;
        foreach (var name in new[] { "CAM", "Respawn", "onClickPause" })
        {
            var button = UiRect.Of(l.Rt.Find(name)!).ScreenRectangle;
            var o = map.Intersect(button);
            // The rectangles are apart as soon as their intersection has no extent along one axis,
            // so touching edges are accepted.
            Assert.True(o.Width <= 0 || o.Height <= 0, $"{width}×{height}: the minimap {map} overlaps {name} {button}");
        }
    }

    /// <summary>
    /// The refill is bracketed: 4.8 seconds after the click the tank is still empty, at 5.2 it is
    /// full. The notice closes at the click itself and does not wait for the fuel.
    /// </summary>
    [Fact]
    public void Brake_DragsTheBody_AndDelayedRefillFillsFiveSecondsLater()
    {
        using var l = new Level(("ModeValue", 2));
        var car = l.Gp.Cars[0].GetComponent<VehicleController>()!;
        l.Gp.ApplyBrake();
        Assert.Equal(GamePlay.BrakeDrag, car.Body!.Drag);
        l.Gp.ReleaseBrake();
        Assert.Equal(GamePlay.RollingDrag, car.Body.Drag);

        car.FuelTank = 0;
        l.Gp.Fuelnotice();
        Assert.True(l.Active(l.Gp.FuelNotice));
        l.Click("DelayFill");
        Assert.False(l.Active(l.Gp.FuelNotice));
        l.Rt.RunSeconds(4.8f);
        Assert.Equal(0, car.FuelTank);
        l.Rt.RunSeconds(0.4f);
        Assert.Equal(VehicleController.FullTank, car.FuelTank);
    }
}
