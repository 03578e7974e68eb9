using System.Globalization;
using Backcountry.Engine.Hosting;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Loading;
using static Backcountry.Game.Tests.Menuflow.SelectionScreens;

namespace Backcountry.Game.Tests.Menuflow;

/// <summary>The four level screens: locks from the mode's progress, picking, Play and Back, and stored values they cannot show.</summary>
public class LevelScreenTests
{
    public static TheoryData<string, string, string, string, string, bool, bool> Members() => new()
    {
        // scene, unlocked key, selected key, analytics text, log of picking level 7, Play logs the level, Back shows an interstitial
        { MenuScenes.CheckpointLevels, "unlockedlevel", "SelectedLevel", "CheckPoint LevelNo = ", "7", true, true },
        { MenuScenes.TransportLevels, "tpunlockedlevel", "TpSelectedLevel", "TransportationMode LevelNo = ", "7", false, false },
        { MenuScenes.DerbyLevels, "dunlockedlevel", "DSelectedLevel", "DerbyMode LevelNo = ", "dlelvel no=7", true, false },
        { MenuScenes.ParkingLevels, "Pkunlockedlevel", "PkSelectedLevel", "ParkingStunt LevelNo = ", "7", false, false },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void LevelScreen_OpensLevelsUpToTheUnlockedOne_StoresAnOpenPick_AndLeadsOnToTheVehicleScreen(
        string scene, string unlockedKey, string selectedKey, string analyticsText, string pickLog, bool playLogsLevel, bool backInterstitial)
    {
        int levels = LevelsOf(scene);
        using var dir = new TempDataFolder();
        using (var rt = Start(dir, scene, r => r.Time.TimeScale = 0))
        {
            // Fresh install: level 0 alone is open and, being the stored selection, ready to play. One tile per level of the mode's table.
            Assert.Equal(1, rt.Time.TimeScale);
            Assert.False(Active(rt, "LockImage_0"));
            for (int i = 1; i < levels; i++) Assert.True(Active(rt, "LockImage_" + i));
            Assert.True(Active(rt, "Playbtn") && Active(rt, "Highlight_0"));
            Assert.Equal("1", Text(rt, "onLevelSelect_0Number"));
            Assert.Equal(levels.ToString(CultureInfo.InvariantCulture), Text(rt, "onLevelSelect_" + (levels - 1) + "Number"));
            Assert.Null(rt.FindIncludingInactive("onLevelSelect_" + levels));

            int mark = rt.Log.Count;
            Click(rt, "onLevelSelect_1");
            Assert.False(Active(rt, "Playbtn"));
            Assert.False(rt.Prefs.HasKey(selectedKey));
            Assert.True(LoggedExactly(rt, mark, "else"));
            Assert.Empty(ScreenEvents(rt));

            // Back: the checkpoint screen alone shows an interstitial first; all return to the mode screen at once.
            mark = rt.Log.Count;
            Click(rt, "Back");
            rt.RunFrames(1);
            Assert.Equal(MenuScenes.Modes, rt.ActiveScene.Name);
            Assert.Equal(backInterstitial, InterstitialAsked(rt, mark));
        }

        using (var rt = Start(dir, scene, r => { r.Prefs.SetInt(unlockedKey, levels); r.Prefs.SetInt(selectedKey, 3); }))
        {
            // Every level done: no locks, every level marked finished, the stored level ringed and ready.
            for (int i = 0; i < levels; i++) Assert.False(Active(rt, "LockImage_" + i));
            for (int i = 0; i < levels; i++) Assert.True(Active(rt, "Finished_" + i));
            Assert.True(Active(rt, "Highlight_3") && Active(rt, "Playbtn"));

            int mark = rt.Log.Count;
            Click(rt, "onLevelSelect_7");
            Assert.True(LoggedExactly(rt, mark, pickLog));
            Assert.Equal(7, rt.Prefs.GetInt(selectedKey, -1));
            Assert.Equal([analyticsText + "7"], ScreenEvents(rt));
            Assert.True(Active(rt, "Highlight_7") && !Active(rt, "Highlight_3") && Active(rt, "Playbtn"));

            mark = rt.Log.Count;
            Click(rt, "Playbtn");
            Assert.True(Active(rt, "Loading"));
            Assert.True(InterstitialAsked(rt, mark));
            Assert.Equal(playLogsLevel, LoggedExactly(rt, mark, "7"));
            Settle(rt);
            Assert.Equal(MenuScenes.VehicleSelection, rt.ActiveScene.Name);
            Assert.Equal(0, rt.ExceptionCount);
        }
    }

    [Fact]
    public void LevelScreen_ShowsTheBalance_AndAsksForACashVideo()
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir, MenuScenes.TransportLevels, r => r.Prefs.SetInt("Cash", 5000));
        Assert.Equal("5,000", Text(rt, "CashbtnTxt"));
        rt.Prefs.SetInt("Cash", 12);
        rt.RunFrames(1);
        Assert.Equal("12", Text(rt, "CashbtnTxt"));

        int mark = rt.Log.Count;
        Click(rt, "RewardVideo");
        Assert.True(rt.Log.ContainsSince(mark, "RewardVideo cash"));
    }

    /// <summary>Stored derby progress and selection: unlocked, selected, levels open, level shown selected, warnings.</summary>
    public static TheoryData<int, int, int, int, int> StoredDerbyValues()
    {
        int last = DerbyArenas.Count - 1;
        return new()
        {
            { -3, 0, 1, 0, 1 },                        // negative progress: the first level only
            { int.MaxValue, last, last + 1, last, 0 }, // far past the last level: simply all open
            { 4, 42, 5, 0, 1 },                        // a selection past the buttons: level 0
            { -1, -1, 1, 0, 2 },
        };
    }

    [Theory]
    [MemberData(nameof(StoredDerbyValues))]
    public void LevelScreen_ReadsStoredValuesItCannotShow_AsTheNearestSoundOnes_AndSaysSo(int unlocked, int selected, int open, int shownSelected, int warnings)
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir, MenuScenes.DerbyLevels, r => { r.Prefs.SetInt("dunlockedlevel", unlocked); r.Prefs.SetInt("DSelectedLevel", selected); });
        for (int i = 0; i < DerbyArenas.Count; i++) Assert.Equal(i >= open, Active(rt, "LockImage_" + i));
        Assert.True(Active(rt, "Highlight_" + shownSelected) && Active(rt, "Playbtn"));
        Assert.Equal(shownSelected, rt.Prefs.GetInt("DSelectedLevel", -1));
        Assert.Equal(warnings, rt.Log.Lines.Count(l => l.Text.StartsWith("DestrctnLvlsSlct: ", StringComparison.Ordinal)));

        Click(rt, "onLevelSelect_" + (open - 1));
        Assert.Equal(open - 1, rt.Prefs.GetInt("DSelectedLevel", -1));
        Assert.Equal(0, rt.ExceptionCount);
    }

    /// <summary>The level count of a level screen's mode: the rows of its table.</summary>
    static int LevelsOf(string scene) => MenuLevelSource.CountOf(LevelScreensScene.Members.Single(m => m.Scene == scene).Mode);

    static string Text(Engine.Hosting.Runtime rt, string name) => rt.Find(name)!.GetComponent<Engine.UI.UiLabel>()!.Text;
}
