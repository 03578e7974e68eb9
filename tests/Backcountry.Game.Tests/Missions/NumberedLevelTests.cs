/*
 * Plays numbered levels headlessly and checks what a run leaves behind in coins, opened levels,
 * panels, captions and ads. Apart from the last two tests, which build small scenes of their own,
 * a test opens a Level, which creates a runtime, seeds its database and loads the scene. It then
 * replaces the vehicle's bonus where exact sums matter, raises Damage and Finish through
 * reflection, and reads labels and balance back. The bonus has to be set before Finish, because
 * that is when the sum is paid. Scene choice and the interstitial toggle live in static fields of
 * SceneLoader and InterstitialManager, so they are set or read there and not on the Level.
 */
using System.Reflection;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Loading;
using Backcountry.Game.Missions;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Missions;

/// <summary>
/// The level manager of the numbered levels in their real scenes: the finish procedure with the damage penalty, the
/// last level, the stored maximum, the double-coins offer and the interstitial on Next, pause and continue; and the
/// level buttons and captions.
/// </summary>
public class NumberedLevelTests
{
    /// <summary>
    /// Raises a class-wide event of the game as its source would (a counted collision, a crossed line): the events are
    /// raised only by physics contacts, which these tests leave out so that the sums are exact.
    /// </summary>
    static void Raise<TSource, THandler>(string field, Action<THandler> call) where THandler : Delegate
    {
        // The field is private and found by its name, so renaming it in the game compiles here but
        // fails at run time with a null reference. THandler must be the event's exact delegate
        // type, or the cast fails.
        var evt = (StaticEvent<THandler>)typeof(TSource).GetField(field, BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        // Handlers is null when nothing has subscribed; the call is then dropped silently, as with
        // an ordinary event.
        if (evt.Handlers is { } handlers) call(handlers);
    }

    /// <summary>
    /// One call stands for one counted collision. The points reach the subscribers unfiltered, so a
    /// test passes the value it wants added up.
    /// </summary>
    static void Damage(float points) => Raise<CarDamage, DamageHandler>("Damage", h => h(points));
    static void Finish() => Raise<FinishDedect, GamePlayEvent>("FinishLine", h => h());

    /// <summary>
    /// One loaded level with its runtime, database and temporary data folder, all owned by this
    /// object. A test holds it in a using declaration so that the runtime ends even when an
    /// assertion fails.
    /// </summary>
    sealed class Level : IDisposable
    {
        readonly TempDataFolder _dir = new();
        public Runtime Rt { get; }
        public GameDB Db { get; }
        public GUILevelManager Manager => Rt.FindObjectOfType<GUILevelManager>()!;

        /// <summary>
        /// The order matters: balance and stored maximum are written first, then the caller's hook
        /// runs, and the scene loads last, so that it starts with the language, ad state or chosen
        /// car already in place. The three frames at the end let the scene's scripts start before
        /// the test looks at them.
        /// </summary>
        public Level(int levelNo, int coins = 1000, int maxLevel = 1, Action<Runtime>? before = null)
        {
            // The build's test ad units, so that the level's interstitial and video load as they do in a real run.
            Rt = GameRuntime.Create(new RuntimeOptions { DataFolder = _dir.Path, EchoLog = false, Settings = Levelplay.AdsFixture.Settings() });
            Rt.Ads.Device.SystemMemoryMB = 4096;
            Db = OpenDb(Rt);
            Db._SetCoin(coins);
            Db._SetLevel(maxLevel);
            before?.Invoke(Rt);
            // The number is set before the load and the scene name is derived from the same
            // number, so the scene and the manager's idea of the current level agree.
            SceneLoader._levelNo = levelNo;
            Rt.Scenes.Load(NumberedLevels.SceneName(levelNo));
            Rt.RunFrames(3);
        }

        /// <summary>
        /// Searches inactive objects too, because many checks are about panels that must be hidden.
        /// A missing object throws with its name, so a misspelt name cannot pass as a hidden panel.
        /// </summary>
        public GameObject Obj(string name) => Rt.FindIncludingInactive(name) ?? throw new InvalidOperationException("no object " + name);
        public string Text(string name) => Obj(name).GetComponent<UiLabel>()!.Text;

        /// <summary>
        /// Unlike Obj, this refuses a button that is not active, so a test cannot press something
        /// the player could not see. The click acts at once, with no frame in between.
        /// </summary>
        public void Click(string name)
        {
            var button = Rt.Find(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException("no active button " + name);
            button.Click();
        }

        /// <summary>
        /// The runtime was given this folder as its data folder, so it is shut down before the
        /// folder goes.
        /// </summary>
        public void Dispose()
        {
            Rt.Dispose();
            _dir.Dispose();
        }
    }

    /// <summary>
    /// The sums: 9 + 12 = 21 points at 10 coins each cost 210, 500 - 210 = 290 is paid, and the
    /// balance goes from 1000 to 1290. The stored maximum equals the level played, so finishing it
    /// moves the maximum from 7 to 8.
    /// </summary>
    [Fact]
    public void FinishingLevel7_WithBonus500AndHitsOf9And12_Pays290_ShowsTheSums_AndOpensLevel8()
    {
        using var level = new Level(7, coins: 1000, maxLevel: 7);
        var loader = level.Manager.GetComponent<LevelCarLoader>()!;
        Assert.NotNull(loader.ActiveCar);
        // The loader takes its bonus from the spawned car. This is checked before 500 replaces it,
        // which frees the sums below from the car's own figure.
        Assert.Equal(loader.ActiveCar!.GetComponent<CarDamage>()!.LevelBonus, loader.currentCarLevelBonus);
        loader.currentCarLevelBonus = 500;
        Damage(9);
        Damage(12);
        Finish();
        level.Rt.RunFrames(1);

        Assert.True(level.Obj("panelSuccess").ActiveSelf);
        Assert.False(level.Obj("panelControls").ActiveSelf);
        Assert.False(level.Obj("FullyCompleted").ActiveSelf);
        Assert.Equal("210", level.Text("damageLB"));
        Assert.Equal("290", level.Text("totalPoint"));
        Assert.Equal("+500", level.Text(GUILevelManager.SuccessPointName));
        Assert.Equal(1290, level.Db._GetCoin());
        Assert.Equal(8, level.Db._GetMaxLevel_V2());
        Assert.Equal(21, level.Manager.level_damage);
        // The achievement progress is the number of the level just finished (7), not of the one it
        // opened (8).
        Assert.Contains(level.Rt.Log.Lines, l => l.Text.Contains("achievement CHALLENGE progress 7", StringComparison.Ordinal));
    }

    /// <summary>
    /// Four hits of 10 make 40 points, a cost of 400 against a bonus of 300. The total is not cut
    /// off at zero: -100 is shown and the balance drops from 1000 to 900.
    /// </summary>
    [Fact]
    public void HeavyDamage_CostsCoins()
    {
        using var level = new Level(12, coins: 1000, maxLevel: 12);
        level.Manager.GetComponent<LevelCarLoader>()!.currentCarLevelBonus = 300;
        for (int k = 0; k < 4; k++) Damage(10);
        Finish();
        Assert.Equal("-100", level.Text("totalPoint"));
        Assert.Equal(900, level.Db._GetCoin());
        // The double-coins offer doubles a payment, never a charge: watched after such a run it takes nothing more.
        level.Manager.videoAdClick();
        Assert.Equal(900, level.Db._GetCoin());
        Assert.Equal("-100", level.Text("totalPoint"));
    }

    // A heavily damaged run pays less than nothing: while driving the heads-up display shows what the damage costs so
    // far, and the success panel says the sum in words, in the player's language and number format.
    [Theory]
    [InlineData("English", 300, 4, "Damage cost: 400",
        "The damage (40 points at 10 coins each) cost 400, more than the bonus of 300: 100 coins are taken from your balance.")]
    [InlineData("Spanish", 300, 4, "Coste de daños: 400",
        "Los daños (40 puntos a 10 monedas cada uno) costaron 400, más que el bono de 300: se restan 100 monedas de tu saldo.")]
    [InlineData("English", 2500, 1, "Damage cost: 100", "Bonus 2,500 less 100 for 10 damage points (10 coins each): you earn 2,400 coins.")]
    [InlineData("Spanish", 2500, 1, "Coste de daños: 100", "Bono 2.500 menos 100 por 10 puntos de daño (10 monedas cada uno): ganas 2.400 monedas.")]
    [InlineData("English", 1200, 0, "", "No damage: the vehicle's bonus of 1,200 coins is yours.")]
    public void DamageCost_ShowsWhileDriving_AndTheSuccessPanelExplainsTheSum(string language, int bonus, int hits, string running, string summary)
    {
        // The language is set before the scene loads. Traced for a bonus of 2500 and one hit: the
        // running label reads 100, the panel explains 2500 - 100 = 2400, and the balance ends at
        // 3400.
        using var level = new Level(12, coins: 1000, maxLevel: 12, before: rt => rt.Ui.Localization.Language = language);
        level.Manager.GetComponent<LevelCarLoader>()!.currentCarLevelBonus = bonus;
        // The label is empty until something has been hit, which is also why the row with no hits
        // expects an empty running text.
        Assert.Equal("", level.Text("runningDamageLB"));
        for (int k = 0; k < hits; k++) Damage(10);
        // Read without running a frame: the label is rewritten inside the damage event itself.
        Assert.Equal(running, level.Text("runningDamageLB"));
        Finish();
        level.Rt.RunFrames(1);
        Assert.Equal(summary, level.Text("summaryLB"));
        // ActiveInHierarchy also takes the parents into account, so this proves that the panel
        // around the summary is shown, not merely the label's own flag.
        Assert.True(level.Obj("summaryLB").ActiveInHierarchy);
        Assert.False(level.Obj("runningDamageLB").ActiveInHierarchy);
        // The same formula covers a charge: 1000 + 300 - 400 = 900.
        Assert.Equal(1000 + bonus - 100 * hits, level.Db._GetCoin());
    }

    /// <summary>
    /// The last level has no successor to open, so its finish takes another branch: 9 points of
    /// damage would cost 90 elsewhere, yet the balance stays at 5000 and the maximum at 100. The
    /// achievement is still reported.
    /// </summary>
    [Fact]
    public void FinishingLevel100_ShowsOnlyTheFullyCompletedPanel_AndPaysAndStoresNothing()
    {
        using var level = new Level(100, coins: 5000, maxLevel: 100);
        Damage(9);
        Finish();
        level.Rt.RunFrames(1);
        Assert.True(level.Obj("FullyCompleted").ActiveSelf);
        Assert.False(level.Obj("panelSuccess").ActiveSelf);
        Assert.False(level.Obj("panelControls").ActiveSelf);
        Assert.Equal(5000, level.Db._GetCoin());
        Assert.Equal(100, level.Db._GetMaxLevel_V2());
        Assert.Contains(level.Rt.Log.Lines, l => l.Text.Contains("achievement CHALLENGE progress 100", StringComparison.Ordinal));
        Assert.Equal("LEVEL 100", level.Text("LevelTitle"));

        level.Click("Click_Main");
        Assert.True(SceneLoader.gomain);
    }

    /// <summary>
    /// Replaying an earlier level must not lower the maximum: finishing 3 would open 4, which is
    /// below the stored 9. Starting from 0 coins makes the balance equal to the payment, here the
    /// car's own bonus. The results are read straight after Finish, since they are written within
    /// the event.
    /// </summary>
    [Fact]
    public void FinishingLevel3_AfterLevel9IsOpen_KeepsTheMaximumAt9_AndStillPays()
    {
        using var level = new Level(3, coins: 0, maxLevel: 9);
        int bonus = level.Manager.GetComponent<LevelCarLoader>()!.currentCarLevelBonus;
        Assert.True(bonus > 0);
        Finish();
        Assert.Equal(9, level.Db._GetMaxLevel_V2());
        Assert.Equal(bonus, level.Db._GetCoin());
        Assert.Equal("0", level.Text("damageLB"));
    }

    /// <summary>The second network initialised and its rewarded video ready before the level starts.</summary>
    static void VideoReady(Runtime rt)
    {
        // The second of game time gives the video time to load. The assertion after it makes a
        // failed load show up here and not as a missing offer later.
        rt.Ads.Second.Initialize("test-second", testMode: true);
        rt.RunSeconds(1);
        Assert.True(rt.Ads.Second.IsReady(SecondAdNetwork.RewardedPlacement));
    }

    /// <summary>
    /// The run pays 500 - 210 = 290, giving 1290. The watched video pays the same 290 again, giving
    /// 1580, and the panel then shows 2 x 290 = 580. Having taken the offer also spares the player
    /// the interstitial on Next.
    /// </summary>
    [Fact]
    public void OnLevel10_TakingTheOffer_PaysTheCoinsOnceMore_Shows580_AndNextShowsNoInterstitial()
    {
        using var level = new Level(10, coins: 1000, maxLevel: 10, before: rt =>
        {
            VideoReady(rt);
            InterstitialManager.showTogle = true; // the next request would show one
        });
        Assert.True(level.Obj("videoAd").ActiveSelf);
        level.Rt.RunSeconds(1); // the interstitial the manager asked for has loaded
        // Proves that an interstitial was ready, so its absence after Next comes from the
        // manager's choice and not from a lack of ads.
        Assert.True(InterstitialManager.interstitial!.IsLoaded);
        level.Manager.GetComponent<LevelCarLoader>()!.currentCarLevelBonus = 500;
        Damage(9);
        Damage(12);
        Finish();
        Assert.Equal(1290, level.Db._GetCoin());

        level.Click("videoAd");
        Assert.Equal(AdOverlayKind.SecondNetworkVideo, level.Rt.Ads.OverlayKind);
        // Six seconds are enough for the video to count as watched; the next test closes it after
        // one second and gets nothing. The frames after closing let the result reach the manager.
        level.Rt.RunSeconds(6);
        level.Rt.Ads.CloseOverlay();
        level.Rt.RunFrames(2);
        Assert.Equal(1580, level.Db._GetCoin());
        Assert.Equal("580", level.Text("totalPoint"));
        Assert.False(level.Obj("videoAd").ActiveSelf);
        Assert.False(level.Manager.sInterstitial);

        level.Click("Click_Next");
        Assert.True(SceneLoader.openlevel);
        Assert.Equal(11, SceneLoader._levelNo);
        Assert.False(level.Rt.Ads.IsOverlayShowing);
        Assert.True(InterstitialManager.showTogle); // not asked at all
        // Next loads the scene asynchronously, so the test waits the loader's own number of frames
        // and a few more before asking which scene is active.
        level.Rt.RunFrames(Engine.Core.SceneManager.AsyncLoadFrames + 4);
        Assert.Equal("T1_11", level.Rt.ActiveScene.Name);
    }

    /// <summary>
    /// The counterpart of the test above: the balance stays at the 500 already paid, the offer
    /// remains on screen, and Next shows the interstitial. Showing it turns the toggle off, so the
    /// change to false tells that it was really requested.
    /// </summary>
    [Fact]
    public void ASkippedOfferVideo_PaysNothing_AndNextThenShowsTheInterstitialDue()
    {
        using var level = new Level(10, coins: 0, maxLevel: 10, before: rt =>
        {
            VideoReady(rt);
            InterstitialManager.showTogle = true;
        });
        level.Rt.RunSeconds(1);
        level.Manager.GetComponent<LevelCarLoader>()!.currentCarLevelBonus = 500;
        Finish();
        level.Click("videoAd");
        level.Rt.RunSeconds(1);
        level.Rt.Ads.CloseOverlay(); // closed early: skipped
        level.Rt.RunFrames(2);
        Assert.Equal(500, level.Db._GetCoin());
        Assert.True(level.Obj("videoAd").ActiveSelf);

        level.Click("Click_Next");
        Assert.Equal(AdOverlayKind.Interstitial, level.Rt.Ads.OverlayKind);
        Assert.False(InterstitialManager.showTogle);
    }

    [Theory]
    [InlineData(10, true, true)]   // listed, video ready
    [InlineData(10, false, false)] // listed, nothing ready: no offer this run
    [InlineData(11, true, false)]  // not listed
    public void TheOffer_ShowsOnListedLevelsOnly_WhenTheVideoIsReadyAtTheStart(int levelNo, bool ready, bool shown)
    {
        // The hook runs before the load, so the video is either ready when the level starts or not
        // ready at all. The constructor's few frames suffice for the offer to be decided.
        using var level = new Level(levelNo, maxLevel: levelNo, before: rt => { if (ready) VideoReady(rt); });
        Assert.Equal(shown, level.Obj("videoAd").ActiveSelf);
    }

    /// <summary>
    /// The two events are static and would keep these handlers after the level is gone. The finally
    /// block removes them even when an assertion fails, so that later tests do not call into this
    /// one.
    /// </summary>
    [Fact]
    public void PauseAndContinue_SwapThePanels_AndTellTheVehicle()
    {
        using var level = new Level(5, maxLevel: 5);
        int paused = 0, resumed = 0;
        GamePlayEvent onPause = () => paused++, onContinue = () => resumed++;
        GUILevelManager.OnPause += onPause;
        GUILevelManager.OnContunie += onContinue;
        try
        {
            level.Click("Click_Pause");
            Assert.Equal((1, 0), (paused, resumed));
            Assert.True(level.Obj("panelPause").ActiveSelf);
            Assert.False(level.Obj("panelControls").ActiveSelf);
            Assert.False(level.Obj("panelButtons").ActiveSelf);
            level.Click("Click_Contunie");
            Assert.Equal((1, 1), (paused, resumed));
            Assert.False(level.Obj("panelPause").ActiveSelf);
            Assert.True(level.Obj("panelControls").ActiveSelf);
            Assert.True(level.Obj("panelButtons").ActiveSelf);
        }
        finally
        {
            GUILevelManager.OnPause -= onPause;
            GUILevelManager.OnContunie -= onContinue;
        }
    }

    [Fact]
    public void EachLevel_SpawnsItsOwnVehicle_WhateverTheHubChose_AndNamesItself()
    {
        // The hub's choice is stored before the load to show that the level's table row wins over
        // it.
        using var level = new Level(25, maxLevel: 25, before: _ => SceneLoader.active_car = "Military_05");
        var car = level.Manager.GetComponent<LevelCarLoader>()!.ActiveCar!;
        Assert.Equal(NumberedLevels.Row(25).Car, car.Name);
        Assert.Equal("LEVEL 25", level.Text("LevelTitle"));
        Assert.NotNull(level.Rt.Find(NumberedLevels.WaypointName(1)));
    }

    [Theory]
    [InlineData(0, new[] { 1 })]
    [InlineData(1, new[] { 1 })]
    [InlineData(2, new[] { 1, 2 })]
    [InlineData(3, new[] { 1, 2, 3 })]
    public void LevelButtons_Level1IsAlwaysOpen_OthersUpToTheStoredMaximum(int stored, int[] open)
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir.Path);
        var db = OpenDb(rt);
        // For 0 nothing is written, so that case covers a fresh database, where level 1 must still
        // be open.
        if (stored > 0) db._OpenLevelCount_V2(stored);
        rt.Scenes.Register("Buttons", s =>
        {
            // Four buttons are one more than the highest stored value (3), so there is a locked
            // one to press in each case.
            for (int n = 1; n <= 4; n++)
            {
                var go = s.Create("GUILevelButton_" + n);
                var b = go.AddComponent<GUILevelButton>();
                b.levelNo = n;
                b.lockObj = s.Create("lock_" + n, go.Transform);
                b.playObj = s.Create("play_" + n, go.Transform);
                b.lvNumber = s.Create("number_" + n, go.Transform).AddComponent<UiLabel>();
            }
        });
        rt.Scenes.Load("Buttons");
        rt.RunFrames(2);
        // Sorted by level number, so that neither the comparison nor the indexes below depend on
        // the order of the search.
        var buttons = rt.FindObjectsOfType<GUILevelButton>().OrderBy(b => b.levelNo).ToList();
        Assert.Equal(open, buttons.Where(b => b.clickEn).Select(b => b.levelNo));
        Assert.All(buttons, b => Assert.Equal(b.clickEn, !b.lockObj!.ActiveSelf));
        Assert.All(buttons, b => Assert.Equal(b.clickEn, b.playObj!.ActiveSelf));
        Assert.Equal("01", buttons[0].lvNumber!.Text);

        buttons[^1].OnClick(); // level 4 is locked in every case
        // The locked button is pressed first because a successful press sets this static flag,
        // after which a wrongly opened level 4 could not be noticed.
        Assert.False(SceneLoader.openlevel);
        buttons[0].OnClick();
        Assert.True(SceneLoader.openlevel);
        Assert.Equal(1, SceneLoader._levelNo);
    }

    /// <summary>The real levels' captions are checked in their scenes above (LEVEL 100, LEVEL 25); here the filter itself.</summary>
    [Theory]
    [InlineData("T1_", "T1_T1_42", "LEVEL 42")]
    [InlineData("_", "A_B_C", "LEVEL ABC")]
    [InlineData("Level", "Hill", "LEVEL Hill")]
    public void LevelNoView_RemovesEveryOccurrenceOfItsFilter(string filter, string scene, string shown)
    {
        // The caption is the scene's name with the filter text removed: "T1_T1_42" loses "T1_"
        // twice and leaves 42, while "Hill" does not contain "Level" and stays whole.
        using var rt = NewRuntime(null);
        // Assigned by the scene builder, which runs during the load; it must not be read before
        // that.
        UiLabel label = null!;
        rt.Scenes.Register(scene, s =>
        {
            label = s.Create("Caption").AddComponent<UiLabel>();
            label.GameObject.AddComponent<GUILevelNoView>().filter = filter;
        });
        rt.Scenes.Load(scene);
        rt.RunFrames(2);
        Assert.Equal(shown, label.Text);
    }
}
