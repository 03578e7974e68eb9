/*
 * Plays purchases through the garage dev screen by clicking named buttons, then reads back labels,
 * active flags and GameDB contents. Each test works in its own temporary data folder; Start builds
 * a runtime on it, loads the scene and steps three frames, after which the tests reach GameDB and
 * the dialog through their static instances. A buy button opens the one purchase dialog, and the
 * answer returns to the requester through a static event. To see what was really stored, a test
 * opens a second runtime on the same folder or queries the database file once the runtime is
 * disposed.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Dev;
using Backcountry.Game.Garage;
using Backcountry.Game.Persistence;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Garage;

/// <summary>The purchase dialog's protocol, the buy button, paid maps, the tuning lock and the coin label, on the dev screen.</summary>
public class PurchaseTests
{
    /// <summary>
    /// The language is set before the scene loads, so the labels are built in it from the start.
    /// With null the runtime keeps its default, under which the tests expect comma grouping such as
    /// 6,000.
    /// </summary>
    static Runtime Start(TempDataFolder dir, string? language = null)
    {
        var rt = NewRuntime(dir.Path);
        if (language is not null) rt.Ui.Localization.Language = language;
        rt.Scenes.Load(GarageUiDevScene.Name);
        rt.RunFrames(3);
        return rt;
    }

    /// <summary>
    /// A missing object or button ends in a null reference, so a renamed control fails the test
    /// instead of being skipped.
    /// </summary>
    static void Click(Runtime rt, string name) => rt.Find(name)!.GetComponent<UiButton>()!.Click();

    static string Coins(Runtime rt) => rt.Find("CoinsTxt")!.GetComponent<UiLabel>()!.Text;

    /// <summary>
    /// Searches inactive objects too, because a closed dialog or hidden button must still be found
    /// to be reported as not active.
    /// </summary>
    static bool Active(Runtime rt, string name) => rt.FindIncludingInactive(name)!.ActiveInHierarchy;

    [Fact]
    public void BuyingWithExactlyTheBalance_ShowsAZeroBalance_AndShowsTheStartButton()
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir);
        var db = GameDB.instance!;
        // Balance and price are equal, the lowest balance that may buy: 6000 - 6000 = 0. No frame
        // runs before the label is read, so it has to follow the balance at once.
        db._SetCoin(6000); // Jeep_03 costs 6000 on the dev screen
        Assert.Equal("6,000", Coins(rt));

        Click(rt, "purchaseButton");
        Assert.True(Active(rt, "dialogWindow"));
        // The tuning lock also has a label named priceLB, reading 25,000, so 6,000 proves that
        // this lookup found the dialog's label.
        Assert.Equal("6,000", rt.FindIncludingInactive("priceLB")!.GetComponent<UiLabel>()!.Text);
        Click(rt, "ClickConfirm");

        Assert.Equal(0, db._GetCoin());
        Assert.Equal("0", Coins(rt));
        Assert.True(db._isPurchaseCar("Jeep_03"));
        Assert.Single(db._GetCarList());
        Assert.False(Active(rt, "dialogWindow"));
        Assert.True(Active(rt, "startButton"));
        Assert.False(Active(rt, "purchaseButton"));
    }

    // Coins show in the player's number format: a Spanish player reads 6.000 on the balance and in the dialog, and
    // switching the language regroups the balance at once.
    [Fact]
    public void CoinLabelAndDialog_GroupWithTheSeparatorOfThePlayersLanguage()
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir, "Spanish");
        var db = GameDB.instance!;
        db._SetCoin(16000);
        Assert.Equal("16.000", Coins(rt));
        Click(rt, "purchaseButton");
        Assert.Equal("6.000", rt.FindIncludingInactive("priceLB")!.GetComponent<UiLabel>()!.Text);
        // Nobody writes the coins after this switch. The single frame that follows is all the
        // label gets to turn 16.000 into 16,000.
        rt.Ui.Localization.Language = "English";
        rt.RunFrames(1);
        Assert.Equal("16,000", Coins(rt));
    }

    [Fact]
    public void BuyButton_WithTooFewCoins_OpensNothing_AndCancelBuysNothing()
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir);
        var db = GameDB.instance!;
        // One coin below the price of 6000, the other side of the limit that the exact-balance
        // test checks.
        db._SetCoin(5999);
        Click(rt, "purchaseButton");
        Assert.False(Active(rt, "dialogWindow"));

        db._SetCoin(9000);
        Click(rt, "purchaseButton");
        Click(rt, "ClickCancel");
        Assert.Equal(9000, db._GetCoin());
        Assert.Empty(db._GetCarList());
        // A later confirm for another requester must not reach the cancelled buy button.
        Click(rt, "purchaseButton");
        Click(rt, "purchaseButton"); // a second tap while the question is open asks once
        Click(rt, "ClickConfirm");
        // 9000 - 6000 = 3000: one charge and one vehicle, although the button was tapped three
        // times at this balance and the dialog opened twice, once to be cancelled.
        Assert.Equal(3000, db._GetCoin());
        Assert.Single(db._GetCarList());
    }

    [Fact]
    public void TwoRequestsInARow_EachAnswerReachesOnlyItsOwnRequester()
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir);
        var dialog = GUIPurchaseDialog.instance!;
        var heard = new List<string>();
        // Declared as null first because each lambda names its own variable to unsubscribe itself.
        // The event is static, so a handler left behind would hear later answers, even those of
        // other tests.
        GUIPurchaseDialog.ReturnDialogHandler? first = null, second = null;
        first = r => { GUIPurchaseDialog.OnReturnDialog -= first; heard.Add("first " + r); };
        second = r => { GUIPurchaseDialog.OnReturnDialog -= second; heard.Add("second " + r); };

        GUIPurchaseDialog.OnReturnDialog += first;
        dialog.ShowWindow(100);
        dialog.ClickCancel();
        // By now the first handler has removed itself during the Cancel. Had it stayed subscribed,
        // the Confirm below would add a third entry, "first Confirm", to the list.
        GUIPurchaseDialog.OnReturnDialog += second;
        dialog.ShowWindow(200);
        dialog.ClickConfirm();

        Assert.Equal(["first Cancel", "second Confirm"], heard);
        // A vehicle given away: the window says Free rather than a price of 0.
        dialog.ShowWindow(0);
        Assert.Equal("Free", dialog.priceLB!.Text);
        dialog.ClickCancel();
        // Pins the numbers behind the names, so reordering the enum members fails here.
        Assert.Equal(0, (int)DialogReturn.Cancel);
        Assert.Equal(1, (int)DialogReturn.Confirm);
    }

    [Fact]
    public void PaidMap_NotEnoughCoins_ShowsNotMoney_ABoughtMapStaysOpenOnLaterVisits()
    {
        using var dir = new TempDataFolder();
        const string map = "LandSpace_03";
        using (var rt = Start(dir))
        {
            rt.Scenes.Register(map, s => s.Create("stand-in")); // the map must be in the build to be sold
            var db = GameDB.instance!;
            Assert.False(rt.Find("Map_" + map)!.GetComponent<UiHitArea>()!.Enabled);
            // One coin short of the price of 20000. Unlike the vehicle's button, the map's answers
            // a short balance with a message, still without opening the dialog.
            db._SetCoin(19999);
            Click(rt, "ClickBuyNow_" + map);
            Assert.False(Active(rt, "dialogWindow"));
            // Compares with the localized text looked up by key, so rewording the message does not
            // break the test.
            Assert.Equal(rt.Ui.Localization.Get("NOT_MONEY"), Backcountry.Game.Online.NativeMessage.instance!.msgLB!.Text);

            db._SetCoin(20000);
            Click(rt, "ClickBuyNow_" + map);
            Click(rt, "ClickConfirm");
            Assert.Equal(0, db._GetCoin());
            Assert.True(rt.Find("Map_" + map)!.GetComponent<UiHitArea>()!.Enabled);
        }
        // The second runtime shares only the data folder with the first, so the open map has to
        // come from the stored purchase.
        using (var rt = Start(dir))
        {
            Assert.True(GameDB.instance!._isPurchaseScene(map));
            Assert.True(rt.Find("Map_" + map)!.GetComponent<UiHitArea>()!.Enabled);
            Assert.False(rt.Find("Map_" + map)!.GetComponent<PaidModeControl>()!.lockGroup!.ActiveSelf);
        }
    }

    [Fact]
    public void PaidMap_MissingFromTheBuild_IsNotSold()
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir);
        var db = GameDB.instance!;
        // A sold map this build does not have yet (the maps land one by one; once all are built nothing is left to refuse).
        var missing = PaidMaps.All.Select(m => m.SceneName).FirstOrDefault(n => !rt.Scenes.IsRegistered(n));
        if (missing is null) return;
        Click(rt, "ClickBuyNow_" + missing);
        Assert.False(Active(rt, "dialogWindow"));
        // The test sets no coins, so 65000 is the balance this screen starts with, and it must
        // come through the click untouched.
        Assert.Equal(65000, db._GetCoin());
        Assert.False(db._isPurchaseScene(missing));
    }

    [Fact]
    public void TuningLock_IsPerVehicle_Costs25000_AndIsBoughtOnce()
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir);
        var db = GameDB.instance!;
        var tuning = rt.Find("ClickTuning")!.GetComponent<TuningPaidControl>()!;
        Assert.Equal(25000, tuning.price);
        Assert.Equal("25,000", Garage_PriceText(rt));

        // Not owned yet: the buy button blinks for two seconds instead.
        Click(rt, "ClickBuyTuning");
        Assert.False(Active(rt, "dialogWindow"));
        Assert.True(rt.Find("purchaseButton")!.GetComponent<TweenAlpha>()!.Enabled);
        // At sixty frames a second, 130 frames are about 2.17 seconds, just past the end of the
        // two-second blink.
        rt.RunFrames(130);
        Assert.False(rt.Find("purchaseButton")!.GetComponent<TweenAlpha>()!.Enabled);

        // Both vehicles are granted directly, without the dialog. The balance is set after them,
        // so 30000 - 25000 = 5000 measures the tuning price alone.
        db._PurchaseCar("Jeep_03");
        db._PurchaseCar("Pickup_01");
        db._SetCoin(30000);
        Click(rt, "ClickBuyTuning");
        Click(rt, "ClickConfirm");
        Assert.Equal(5000, db._GetCoin());
        Assert.Equal(["Jeep_03"], db._GetPaidList());
        Assert.True(tuning.mainCollider!.Enabled);

        // The lock follows the vehicle on show. Pickup_01 has no paid row, so the collider is off;
        // stepping back to Jeep_03 turns it on again without a second payment.
        Click(rt, "clickNext");
        Assert.Equal("Pickup_01", tuning.carname);
        Assert.False(tuning.mainCollider.Enabled);
        Click(rt, "ClickBuyTuning"); // 5000 < 25000: nothing happens
        Assert.False(Active(rt, "dialogWindow"));
        Click(rt, "clickBack");
        Assert.True(tuning.mainCollider.Enabled);
        Assert.Equal(Backcountry.Engine.Rendering.Color.White, tuning.mainSprite!.Color);
    }

    /// <summary>
    /// The coin write of a purchase fails (as if the game were killed between its two writes): the vehicle, map or tuning
    /// row must not stay behind without its price.
    /// </summary>
    [Theory]
    [InlineData("vehicle")]
    [InlineData("map")]
    [InlineData("tuning")]
    public void APurchaseWhoseCoinWriteFails_LeavesNothingBought(string kind)
    {
        using var dir = new TempDataFolder();
        const string map = "LandSpace_03";
        using (var rt = Start(dir))
        {
            rt.Scenes.Register(map, s => s.Create("stand-in"));
            var db = GameDB.instance!;
            // Tuning is sold only for an owned vehicle, so Jeep_03 has to be there first. This row
            // is set up outside the failing purchase and must survive it.
            if (kind == "tuning") db._PurchaseCar("Jeep_03");
            db._SetCoin(50000);
            // Must come after _SetCoin, because from here on an UPDATE of system_coin is aborted,
            // including one that would set up the balance. Reads and writes to the other tables
            // still work, so only the coin half of the purchase fails.
            Exec(dir.DbPath, "CREATE TRIGGER no_coin_write BEFORE UPDATE ON system_coin BEGIN SELECT RAISE(ABORT, 'the disk went away'); END;");

            Click(rt, kind switch { "vehicle" => "purchaseButton", "map" => "ClickBuyNow_" + map, _ => "ClickBuyTuning" });
            Click(rt, "ClickConfirm");

            Assert.Equal(50000, db._GetCoin());
            Assert.Equal(kind == "tuning" ? ["Jeep_03"] : [], db._GetCarList());
            Assert.Empty(db._GetPaidList());
            // The aborted write has to be dealt with inside the game code; the runtime may not
            // count an exception for it.
            Assert.Equal(0, rt.ExceptionCount);
        }
        // Read from the file after the runtime is disposed, so these rows are what a restart would
        // find and not just what GameDB reported while running.
        Assert.Equal("50000", Query(dir.DbPath, "SELECT coin FROM system_coin")[0][0]);
        Assert.Equal(kind == "tuning" ? 1 : 0, Query(dir.DbPath, "SELECT carname FROM cars").Count);
        Assert.Empty(Query(dir.DbPath, "SELECT scenename FROM paid"));
    }

    /// <summary>
    /// Searches only below ClickTuning, because the dialog has a priceLB of its own. The argument
    /// true includes inactive children, and First throws if no such label exists.
    /// </summary>
    static string Garage_PriceText(Runtime rt) =>
        rt.Find("ClickTuning")!.GetComponentsInChildren<UiLabel>(true).First(l => l.GameObject.Name == "priceLB").Text;

    /// <summary>
    /// The odd ends of the range: a debt keeps its minus sign and is grouped like any number, and
    /// the largest int is shown in full.
    /// </summary>
    [Theory]
    [InlineData(-1500, "-1,500")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    [InlineData(0, "0")]
    public void CoinLabel_ShowsOddBalancesAsTheyAre_AndNothingIsBoughtWithADebt(int balance, string shown)
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir);
        var db = GameDB.instance!;
        db._SetCoin(balance);
        Assert.Equal(shown, Coins(rt));
        // Only -1500 and 0 reach the click. Neither covers the price, so the dialog stays shut and
        // a debt does not grow.
        if (balance <= 0)
        {
            Click(rt, "purchaseButton");
            Assert.False(Active(rt, "dialogWindow"));
            Assert.Equal(balance, db._GetCoin());
        }
    }
}
