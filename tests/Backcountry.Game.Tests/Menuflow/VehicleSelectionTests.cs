/*
 * Opens the vehicle screen in a real runtime and compares what it shows with what it writes to the
 * preferences. A test builds a Screen from its starting preferences, clicks buttons by object name
 * and reads the fields of VehicleSelection. The preferences have to be written before the scene
 * loads, since the screen takes cash, ownership, choice and mode from them. Disposing the Screen
 * also asserts that the runtime counted no exception, so that check belongs to each test here.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Loading;
using Backcountry.Game.Menuflow;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Menuflow;

/// <summary>The vehicle screen: what it shows, what it writes, and the stored values it must survive.</summary>
public class VehicleSelectionTests
{
    /// <summary>A runtime on the vehicle screen, the given preferences written before it starts.</summary>
    sealed class Screen : IDisposable
    {
        readonly TempDataFolder _dir = new();
        public readonly Runtime Rt;
        /// <summary>
        /// Found once, after the first load. When the scene is loaded again this still refers to
        /// the old component, and a test has to look up the new one.
        /// </summary>
        public readonly VehicleSelection Vs;

        /// <summary>
        /// Keys that are not passed stay unset, as on a fresh install.
        /// </summary>
        public Screen(params (string key, int value)[] prefs)
        {
            Rt = NewRuntime(_dir.Path);
            foreach (var (key, value) in prefs) Rt.Prefs.SetInt(key, value);
            Rt.Scenes.Load(VehicleSelectionScene.Name);
            Rt.RunFrames(2);
            Vs = Rt.FindObjectOfType<VehicleSelection>()!;
        }

        /// <summary>
        /// The unlikely default tells a missing key from a stored 0 or -1, so expecting 0 also
        /// proves that the key was written.
        /// </summary>
        public int Pref(string key) => Rt.Prefs.GetInt(key, -999);
        public bool Has(string key) => Rt.Prefs.HasKey(key);
        /// <summary>
        /// Index of the first active model, or -1 when none is active; it doesn't notice a second
        /// active one.
        /// </summary>
        public int ShownCar => Array.FindIndex(Vs.Cars, c => c!.ActiveSelf);
        public bool Active(GameObject? go) => go!.ActiveSelf;

        /// <summary>
        /// Fails loudly when the button is missing or closed, so a test can't go on after a click
        /// that did nothing. The frame afterwards lets the screen react.
        /// </summary>
        public void Click(string name)
        {
            var button = Rt.Find(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no active {name}");
            Assert.True(button.CanClick, $"{name} cannot be clicked");
            button.Click();
            Rt.RunFrames(1);
        }

        public void Dispose()
        {
            // Catches errors that the runtime counted instead of throwing. The runtime is then
            // disposed before the folder it was opened on.
            Assert.Equal(0, Rt.ExceptionCount);
            Rt.Dispose();
            _dir.Dispose();
        }
    }

    [Fact]
    public void FreshInstall_ShowsVehicleZeroOwnedAndChosen_PreviousHidden_NextShown()
    {
        // Needs a mode other than 0, because in mode 0 the select button stays hidden.
        using var s = new Screen(("ModeValue", 1));
        Assert.Equal(0, s.ShownCar);
        Assert.Equal(1, s.Pref("Car0"));
        Assert.Equal(0, s.Pref("SelectedVehicle"));
        Assert.False(s.Active(s.Vs.PrvBtn));
        Assert.True(s.Active(s.Vs.NxtBtn));
        Assert.True(s.Active(s.Vs.SelectBtn));
        Assert.False(s.Active(s.Vs.BuyCar));
        Assert.False(s.Active(s.Vs.LockImg));
        Assert.Equal("Trail Jeep", s.Vs.VehicleName!.Text);
        Assert.Equal("Top speed 97 km/h  ·  4x4  ·  1,400 kg", s.Vs.VehicleStats!.Text);
        Assert.Equal(MenuVehicles.Count, s.Vs.Cars.Length);
        Assert.Equal(MenuVehicles.Prices, s.Vs.carprice);
    }

    /// <summary>
    /// Price 6000: 5999 is one short and changes nothing, 6000 is just enough and leaves 0, 8000
    /// leaves 2000. A negative balance is refused and kept as it is.
    /// </summary>
    [Theory]
    [InlineData(5000, false, 5000)]
    [InlineData(5999, false, 5999)]
    [InlineData(-50, false, -50)]
    [InlineData(6000, true, 0)]
    [InlineData(8000, true, 2000)]
    public void BuyingVehicleOne_PricedAt6000(int cash, bool buys, int cashAfter)
    {
        using var s = new Screen(("Cash", cash), ("ModeValue", 3));
        s.Click("NxtBtn");
        Assert.Equal(1, s.ShownCar);
        Assert.Equal("6,000", s.Vs.Carprices!.Text);
        s.Click("BuyCar");

        Assert.Equal(cashAfter, s.Pref("Cash"));
        Assert.Equal(cashAfter.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), s.Vs.CoinsTxt!.Text);
        if (buys)
        {
            Assert.Equal(1, s.Pref("Car1"));
            // Buying also chooses the vehicle; no press of the select button is needed.
            Assert.Equal(1, s.Pref("SelectedVehicle"));
            Assert.True(s.Active(s.Vs.SelectBtn));
            Assert.False(s.Active(s.Vs.BuyCar) || s.Active(s.Vs.LockImg) || s.Active(s.Vs.NotEnoughCoin));
            Assert.Equal(1, s.Vs.audiosource!.PlayCount);
            return;
        }
        // Too little: only the panel's own buttons remain and nothing is written.
        Assert.True(s.Active(s.Vs.NotEnoughCoin));
        foreach (var hidden in new[] { s.Vs.SelectBtn, s.Vs.NxtBtn, s.Vs.PrvBtn, s.Vs.BackBtn, s.Vs.BuyCar, s.Vs.LockImg })
            Assert.False(s.Active(hidden), hidden!.Name);
        Assert.False(s.Has("Car1"));
        // Looking at a locked vehicle leaves the choice alone, so it is still the 0 written on
        // opening.
        Assert.Equal(0, s.Pref("SelectedVehicle"));
        Assert.Equal(0, s.Vs.audiosource!.PlayCount);

        // "No" loads the screen afresh, which is why the component is looked up again. It comes
        // back on vehicle 0, the stored choice, not on vehicle 1 that was on view.
        s.Click("No");
        var again = s.Rt.FindObjectOfType<VehicleSelection>()!;
        Assert.NotSame(s.Vs, again);
        s.Rt.RunFrames(1);
        Assert.False(again.NotEnoughCoin!.ActiveSelf);
        Assert.True(again.NxtBtn!.ActiveSelf && again.BackBtn!.ActiveSelf && again.SelectBtn!.ActiveSelf);
        Assert.Equal(0, Array.FindIndex(again.Cars, c => c!.ActiveSelf));
        Assert.Equal(cash, s.Pref("Cash"));
    }

    [Fact]
    public void BrowsingFromOwnedTwoToLockedThree_AndBack_KeepsTwoChosen()
    {
        using var s = new Screen(("Car2", 1), ("SelectedVehicle", 2), ("ModeValue", 1));
        Assert.Equal(2, s.ShownCar);
        Assert.True(s.Active(s.Vs.PrvBtn));
        s.Click("NxtBtn");
        Assert.Equal(3, s.ShownCar);
        Assert.True(s.Active(s.Vs.LockImg) && s.Active(s.Vs.BuyCar));
        Assert.False(s.Active(s.Vs.SelectBtn));
        // The choice follows browsing only onto owned vehicles; 3 is locked, so 2 stays.
        Assert.Equal(2, s.Pref("SelectedVehicle"));

        s.Click("PrvBtn");
        s.Click("PrvBtn");
        Assert.Equal(1, s.ShownCar);
        Assert.Equal(2, s.Pref("SelectedVehicle")); // vehicle 1 is locked

        s.Click("BackBtn");
        s.Rt.RunFrames(2);
        Assert.Equal(MenuScenes.Modes, s.Rt.ActiveScene.Name);
        Assert.Equal(2, s.Pref("SelectedVehicle"));
    }

    [Fact]
    public void EndsOfTheList_HideTheirArrow_AndBackAtTheFirstLockAndPriceGo()
    {
        // Each loop below ends when its arrow hides, so both ends are found without relying on a
        // fixed number of clicks.
        using var s = new Screen(("ModeValue", 1));
        while (s.Active(s.Vs.NxtBtn)) s.Click("NxtBtn");
        Assert.Equal(MenuVehicles.Count - 1, s.ShownCar);
        Assert.Equal(MenuVehicles.Prices[^1].ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), s.Vs.Carprices!.Text);
        while (s.Active(s.Vs.PrvBtn)) s.Click("PrvBtn");
        Assert.Equal(0, s.ShownCar);
        Assert.False(s.Active(s.Vs.LockImg) || s.Active(s.Vs.BuyCar) || s.Active(s.Vs.Carprices.GameObject));
        Assert.True(s.Active(s.Vs.NxtBtn) && s.Active(s.Vs.SelectBtn));
    }

    [Fact]
    public void OpenedFromTheMainMenu_TheSelectButtonNeverShows()
    {
        // Mode 0 stands for coming from the main menu. Vehicle 2 is owned beforehand, so the walk
        // meets owned and locked vehicles alike. The cash has to cover the locked ones together: a
        // refused purchase would break the check on SelectedVehicle.
        using var s = new Screen(("ModeValue", 0), ("Cash", 100000), ("Car2", 1));
        for (int k = 0; k < MenuVehicles.Count; k++)
        {
            Assert.False(s.Active(s.Vs.SelectBtn), $"vehicle {s.ShownCar}");
            if (s.Active(s.Vs.BuyCar)) s.Click("BuyCar");
            Assert.False(s.Active(s.Vs.SelectBtn), $"vehicle {s.ShownCar} after buying");
            // Holds for bought and already owned vehicles: with no select button, showing or
            // buying one is what stores the choice.
            Assert.Equal(s.ShownCar, s.Pref("SelectedVehicle"));
            if (s.Active(s.Vs.NxtBtn)) s.Click("NxtBtn");
        }
    }

    /// <summary>
    /// Each press from the 30th pays 5000: 29 presses pay nothing, 30 give 100 + 5000 and 31 give
    /// 100 + 10000. In the last row only 10 fit below int.MaxValue, so the balance stops there.
    /// </summary>
    [Theory]
    [InlineData(100, 29, 100)]
    [InlineData(100, 30, 5100)]
    [InlineData(100, 31, 10100)]
    [InlineData(int.MaxValue - 10, 30, int.MaxValue)] // saturates: no wrap round to a debt
    public void HiddenCashButton_PaysFromThe30thPressOfAVisit(int cash, int presses, int cashAfter)
    {
        using var s = new Screen(("Cash", cash));
        var hidden = s.Rt.Find("Buycoin")!.GetComponent<UiButton>()!;
        Assert.True(hidden.CanClick);
        Assert.Null(s.Rt.Find("Buycoin")!.GetComponent<UiSprite>()); // nothing drawn: the title shows through
        // No frame runs between the clicks, so counting and paying must happen inside the click
        // itself.
        for (int k = 0; k < presses; k++) hidden.Click();
        Assert.Equal(cashAfter, s.Pref("Cash"));
        // One sound per paying press: 29 presses give 0, 30 give 1 and 31 give 2.
        Assert.Equal(Math.Max(0, presses - 29), s.Vs.audiosource!.PlayCount);
    }

    /// <summary>
    /// 6 is the first index past the end, as vehicle 5 is still valid; the extreme values guard
    /// against an index calculation that overflows.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(1000)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void SelectedVehicleOutOfRange_ShowsVehicleZero_LogsIt_AndStoresZero(int stored)
    {
        using var s = new Screen(("SelectedVehicle", stored), ("ModeValue", 2));
        Assert.Equal(0, s.ShownCar);
        Assert.True(LogHas(s.Rt, $"SelectedVehicle {stored} is not a vehicle"));
        Assert.Equal(0, s.Pref("SelectedVehicle"));
        // Browsing has to go on from the corrected index, not from the stored one.
        s.Click("NxtBtn");
        Assert.Equal(1, s.ShownCar);
    }

    /// <summary>
    /// Only the value 1 means owned; 2 and -1 are locked just like 0. Car0 starts at 0 here to show
    /// that the screen sets it back to 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void OwnershipOtherThanOne_IsLocked(int value)
    {
        using var s = new Screen(("Car1", value), ("SelectedVehicle", 1), ("ModeValue", 1), ("Car0", 0));
        Assert.Equal(1, s.ShownCar);
        Assert.True(s.Active(s.Vs.BuyCar) && s.Active(s.Vs.LockImg));
        Assert.False(s.Active(s.Vs.SelectBtn));
        Assert.Equal(1, s.Pref("Car0")); // written on every opening
        Assert.Equal(1, s.Pref("SelectedVehicle")); // not rewritten: the locked vehicle is only shown
    }

    [Fact]
    public void Select_ShowsLoading_AndOpensTheLevelScene_WithTheChoice()
    {
        using var s = new Screen(("ModeValue", 3), ("TpSelectedLevel", 4), ("Car5", 1), ("SelectedVehicle", 5));
        s.Click("SelectBtn");
        Assert.True(s.Active(s.Vs.Loading));
        // The loading panel is checked before these frames, because the level scene replaces the
        // screen once they have run.
        s.Rt.RunFrames(SceneManager.AsyncLoadFrames + 3);
        Assert.Equal(MenuScenes.GamePlay, s.Rt.ActiveScene.Name);
        var level = s.Rt.FindObjectOfType<GamePlay>()!;
        // The stored level counts from zero and the label from one, so level 4 reads "5".
        Assert.Equal((5, 4, "5"), (level.ChosenVehicle, level.LevelIndex, level.lvltxt!.Text));
        Assert.Equal(5, Array.FindIndex(level.Cars, c => c.ActiveSelf));
        Assert.True(level.TransportationLevels[4].ActiveSelf);
    }

    [Fact]
    public void DisplayModels_StandStill_AndOnlyTheShownOneIsActive()
    {
        using var s = new Screen();
        var model = s.Vs.Cars[0]!;
        var before = model.Transform.Position;
        // Two seconds are long enough for an unsupported model to drop visibly; the height is then
        // compared to three decimals.
        s.Rt.RunSeconds(2f);
        Assert.Equal(before.Y, model.Transform.Position.Y, 3);
        Assert.Single(s.Vs.Cars, c => c!.ActiveSelf);
        Assert.All(model.GetComponentsInChildren<Backcountry.Engine.Vehicles.VehicleController>(), c => Assert.False(c.Enabled));
    }
}
