/*
 * Checks the mode screen through the helpers of SelectionScreens: Start writes the preferences a
 * test needs and then opens the screen, Click presses a button, and Settle runs enough frames for
 * a started load to switch scenes. The stored keys mode3, mode4 and mode5 decide which of three
 * cards are open, and a press on an open card stores ModeValue before its scene loads. A rewarded
 * video sets such a key through AdCalls, and the screen refreshes its locks only while it is
 * showing.
 */
using Backcountry.Game.Levelplay;
using Backcountry.Game.Loading;
using static Backcountry.Game.Tests.Menuflow.SelectionScreens;

namespace Backcountry.Game.Tests.Menuflow;

/// <summary>The mode screen: each mode button's value, event and scene, the three locks, and a watched video opening one.</summary>
public class ModeSelectionTests
{
    /// <summary>
    /// The order matters: entry i belongs to lockimg_i, WatchAdbtn_i and the key "mode" followed by
    /// i + 3. Entry 1, derbymode, thus goes with lockimg_1 and mode4.
    /// </summary>
    static readonly string[] LockableButtons = ["transprtatnmode", "derbymode", "stuntmode"];

    /// <summary>
    /// The stored mode value and the number in the lock's key are separate: stuntmode stores 6, yet
    /// its lock is opened by mode5.
    /// </summary>
    [Theory]
    [InlineData("checkpointslvl", 1, null, MenuScenes.CheckpointLevels)]
    [InlineData("FreeMode", 2, "FreeMode", MenuScenes.VehicleSelection)]
    [InlineData("transprtatnmode", 3, "Transportaion", MenuScenes.TransportLevels)]
    [InlineData("derbymode", 4, "DerbyMode", MenuScenes.DerbyLevels)]
    [InlineData("NewMode", 5, null, MenuScenes.FreeDrive)]
    [InlineData("stuntmode", 6, "ParkMode", MenuScenes.ParkingLevels)]
    public void ModeButton_StoresItsModeValue_SendsItsEvent_AndLoadsItsSceneBehindLoading(string button, int mode, string? analyticsEvent, string target)
    {
        using var dir = new TempDataFolder();
        // All three keys are set to 1 first, since a locked card would swallow the press and store
        // nothing.
        using var rt = Start(dir, MenuScenes.Modes, r => { foreach (var key in new[] { "mode3", "mode4", "mode5" }) r.Prefs.SetInt(key, 1); });

        Click(rt, button);
        Assert.Equal(mode, rt.Prefs.GetInt("ModeValue", -1));
        Assert.Equal(analyticsEvent is null ? [] : [analyticsEvent], ScreenEvents(rt));
        // The expectation follows the registration of the target: the loading panel may appear
        // only when there is a scene to load, or it would cover the screen for good.
        bool known = rt.Scenes.IsRegistered(target);
        Assert.Equal(known, Active(rt, "Loading"));
        Settle(rt);
        if (known) Assert.Equal(target, rt.ActiveScene.Name);
        else
        {
            // A scene this build lacks is logged and the screen stays as it was, still usable.
            Assert.Equal(MenuScenes.Modes, rt.ActiveScene.Name);
            Assert.True(rt.Log.Contains(target));
            Assert.True(Button(rt, "checkpointslvl").CanClick);
        }
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Theory]
    [InlineData(new string[0], new bool[] { false, false, false })]
    [InlineData(new[] { "mode4" }, new[] { false, true, false })]
    [InlineData(new[] { "mode3", "mode5" }, new[] { true, false, true })]
    public void LockableModes_OpenOnlyWhereTheirKeyIsOne(string[] keysAtOne, bool[] open)
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir, MenuScenes.Modes, r =>
        {
            foreach (var key in keysAtOne) r.Prefs.SetInt(key, 1);
            // A row that lists mode3 keeps its 1; in the other rows the key becomes 2, which must
            // count as closed just like an absent key.
            r.Prefs.SetInt("mode3", r.Prefs.GetInt("mode3") == 1 ? 1 : 2); // a value other than 1 leaves a lock closed
        });
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(open[i], Button(rt, LockableButtons[i]).Interactable);
            Assert.Equal(!open[i], Active(rt, "lockimg_" + i));
            Assert.Equal(!open[i], Active(rt, "WatchAdbtn_" + i));
        }
        Assert.True(rt.Log.Contains("checkmodes"));

        // A locked card takes no press.
        rt.Prefs.SetInt("ModeValue", 0);
        // The mode buttons store 1 to 6, so a 0 that survives the presses shows that none of them
        // got through.
        for (int i = 0; i < 3; i++) if (!open[i]) Click(rt, LockableButtons[i]);
        Assert.Equal(0, rt.Prefs.GetInt("ModeValue"));
    }

    [Fact]
    public void WatchedVideo_OpensItsModeWhileTheScreenShows_AndTheScreenStopsListeningWhenItGoes()
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir, MenuScenes.Modes);

        int mark = rt.Log.Count;
        Click(rt, "WatchAdbtn_1");
        Assert.True(rt.Log.ContainsSince(mark, "RewardVideo mode4"));
        Assert.True(LoggedExactly(rt, mark, "mode4"));

        // A video watched to its end pays the tag; cross-promotion mode pays it at once, without the wait.
        AdCalls.instance!.CheckCrossPromo = true;
        // The key is written and the card redrawn within this call, so the checks below need no
        // frames. Only the derby card may change.
        AdCalls.instance.RewardVideo("mode4");
        Assert.Equal(1, rt.Prefs.GetInt("mode4"));
        Assert.True(Button(rt, "derbymode").Interactable);
        Assert.False(Active(rt, "lockimg_1") || Active(rt, "WatchAdbtn_1"));
        Assert.False(Button(rt, "transprtatnmode").Interactable || Button(rt, "stuntmode").Interactable);

        Click(rt, "derbymode");
        Settle(rt);
        Assert.Equal(MenuScenes.DerbyLevels, rt.ActiveScene.Name);
        mark = rt.Log.Count;
        // AdCalls is still in use after the mode screen has gone. Paying another tag now must
        // neither run the old screen's lock check nor log an error from its handler.
        AdCalls.instance.RewardVideo("mode3");
        Assert.False(rt.Log.ContainsSince(mark, "checkmodes"));
        Assert.False(rt.Log.Contains("AdCalls.OnModeUnlocked"));
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void Back_ReturnsToTheMainMenuAtOnce_LeavingTheModeValue()
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir, MenuScenes.Modes, r => r.Prefs.SetInt("ModeValue", 3));
        Click(rt, "back");
        Assert.Equal(3, rt.Prefs.GetInt("ModeValue"));
        // Unlike the mode buttons, Back shows no loading panel, and a single frame is enough to
        // reach the menu.
        Assert.False(Active(rt, "Loading"));
        rt.RunFrames(1);
        Assert.Equal(MenuScenes.MainMenu, rt.ActiveScene.Name);
    }
}
