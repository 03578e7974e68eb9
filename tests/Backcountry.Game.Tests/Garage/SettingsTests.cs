/*
 * Checks that the garage settings panel shows, stores and applies what the player picks. Start
 * creates a runtime, lets the test seed preferences, loads the garage scene and opens the panel;
 * the tests then click buttons by name and compare the border frames with the stored values. Sound
 * is read from GameDB, quality from the preferences, and the control style from both, under
 * different numbers. A restart is played by disposing one runtime and calling Start again on the
 * same folder.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Dev;
using Backcountry.Game.Garage;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Garage;

/// <summary>The garage flow's settings panel: the two encodings of the control style, the sound switches, quality, sleep.</summary>
public class SettingsTests
{
    /// <summary>
    /// The before callback runs after the runtime exists but before the scene loads, so a seeded
    /// preference is already there when the panel first reads it.
    /// </summary>
    static Runtime Start(TempDataFolder dir, Action<Runtime>? before = null, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = dir.Path, EchoLog = false, Platform = platform });
        before?.Invoke(rt);
        rt.Scenes.Load(GarageUiDevScene.Name);
        rt.RunFrames(3);
        rt.Find("OpenSetting")!.GetComponent<UiButton>()!.Click();
        return rt;
    }

    static void Click(Runtime rt, string name) => rt.FindIncludingInactive(name)!.GetComponent<UiButton>()!.Click();

    /// <summary>
    /// Reads the object's own flag rather than its state in the hierarchy, so the answer does not
    /// depend on whether a parent is hidden.
    /// </summary>
    static bool Shown(Runtime rt, string name) => rt.FindIncludingInactive(name)!.ActiveSelf;

    [Fact]
    public void FirstRun_SelectsTheSteeringWheel_SoundOn_HighQuality_AndTheScreenNeverSleeps()
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir);
        Assert.Equal([false, true, false], new[] { Shown(rt, "border_style01"), Shown(rt, "border_style02"), Shown(rt, "border_style03") });
        Assert.True(Shown(rt, "music_border"));
        Assert.True(Shown(rt, "sfx_border"));
        Assert.True(Shown(rt, "highBorder"));
        Assert.False(Shown(rt, "lowBorder"));
        Assert.Equal(GUISetting.HighEngineLevel, rt.Quality.Level);
        Assert.Equal(-1, rt.Screen.SleepTimeout);
    }

    /// <summary>
    /// The database numbers the styles 0, 1, 2 in button order, while the preference holds 2, 0, 1
    /// for the same styles. The steering wheel is 1 in one and 0 in the other, so neither number
    /// can stand in for the other.
    /// </summary>
    [Theory]
    [InlineData("ClickStyle_01", 0, 2, "Control Buttons", "border_style01", RuntimePlatform.Desktop)]
    [InlineData("ClickStyle_02", 1, 0, "Control Direksiyon", "border_style02", RuntimePlatform.Desktop)]
    [InlineData("ClickStyle_03", 2, 1, "Control Gyro", "border_style03", RuntimePlatform.Android)]
    [InlineData("ClickStyle_03", 2, 1, "Control Gyro", "border_style03", RuntimePlatform.IPhone)]
    // A desktop has no motion sensor: tilt falls back to the steering wheel, and a notice says so.
    [InlineData("ClickStyle_03", 1, 0, "Control Direksiyon", "border_style02", RuntimePlatform.Desktop)]
    public void ControlStyle_WritesBothEncodings(string button, int database, int preference, string log, string frame, RuntimePlatform platform)
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir, platform: platform);
        var lines = new List<string>();
        // Subscribed after Start, so lines logged while the scene was loading cannot satisfy the
        // check below.
        rt.Log.LineWritten += line => lines.Add(line.Text);
        Click(rt, button);
        Assert.Equal(database, GameDB.instance!._GetControlType());
        Assert.Equal(preference, PrefKeys.Control.Read(rt.Prefs));
        Assert.Contains(log, lines);
        // Exactly one frame may be lit: the chosen style's, or the steering wheel's after a
        // fallback.
        foreach (var f in new[] { "border_style01", "border_style02", "border_style03" }) Assert.Equal(f == frame, Shown(rt, f));
        // The same button appears in three rows, and only the desktop one falls back. On the two
        // phone platforms the notice has to stay hidden.
        bool fellBack = button == "ClickStyle_03" && platform == RuntimePlatform.Desktop;
        Assert.Equal(fellBack, Shown(rt, "SettingToast"));
        if (fellBack) Assert.Contains("steering wheel", rt.FindIncludingInactive("SettingToastText")!.GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void SoundSwitches_AreStoredInTheDatabase_RaiseTheSoundEvent_AndSurviveARestart()
    {
        using var dir = new TempDataFolder();
        using (var rt = Start(dir))
        {
            var raised = new List<(int, bool)>();
            // Kept in a variable so that the same delegate can be removed again; the event is
            // static and would outlive this runtime.
            GameDB.SoundSettingHandler h = (kind, on) => raised.Add((kind, on));
            GameDB.OnChangeSoundSetting += h;
            Click(rt, "ClickMusic");
            Click(rt, "ClickMusic");
            // Only the music button was clicked, so kind 1 is music. It starts on, hence off first
            // and then on again.
            Assert.Equal([(1, false), (1, true)], raised);
            Assert.True(GameDB.instance!._GetMusic());

            // A third music click and a first effects click leave both off. That differs from the
            // first-run state, so the next runtime can only show it by reading the stored values.
            Click(rt, "ClickMusic");
            Click(rt, "ClickSFX");
            GameDB.OnChangeSoundSetting -= h;
            Assert.False(Shown(rt, "music_border"));
            Assert.False(Shown(rt, "sfx_border"));
        }
        using (var rt = Start(dir))
        {
            Assert.False(GameDB.instance!._GetMusic());
            Assert.False(GameDB.instance._GetSFX());
            Assert.False(Shown(rt, "music_border"));
            Assert.False(Shown(rt, "sfx_border"));
            var setting = rt.Find("GUISetting")!.GetComponent<GUISetting>()!;
            Assert.False(setting.music);
            Assert.False(setting.sfx);
        }
    }

    /// <summary>
    /// Zero is the only stored value that means high quality. The rows with 5 and -3 show that
    /// values the buttons do not write, negative ones included, count as low.
    /// </summary>
    [Theory]
    [InlineData(0, false, GUISetting.HighEngineLevel)]
    [InlineData(1, true, GUISetting.LowEngineLevel)]
    [InlineData(5, true, GUISetting.LowEngineLevel)]
    [InlineData(-3, true, GUISetting.LowEngineLevel)]
    public void StoredQuality_AnyNonZeroIsLow(int stored, bool low, int engineLevel)
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir, r => PrefKeys.Quality.Write(r.Prefs, stored));
        Assert.Equal(low, Shown(rt, "lowBorder"));
        Assert.Equal(!low, Shown(rt, "highBorder"));
        Assert.Equal(engineLevel, rt.Quality.Level);
    }

    [Fact]
    public void QualityButtons_WriteThePreference_AndApplyTheLevel()
    {
        using var dir = new TempDataFolder();
        using var rt = Start(dir);
        // A first run is already on high, so low is clicked first; otherwise the click on high
        // would change nothing. The preference holds 1 for low and 0 for high, separate from the
        // engine level.
        Click(rt, "ClickLow");
        Assert.Equal(1, PrefKeys.Quality.Read(rt.Prefs));
        Assert.Equal(GUISetting.LowEngineLevel, rt.Quality.Level);
        Click(rt, "ClickHigh");
        Assert.Equal(0, PrefKeys.Quality.Read(rt.Prefs));
        Assert.Equal(GUISetting.HighEngineLevel, rt.Quality.Level);
    }

    [Fact]
    public void AnUnknownStoredControlStyle_LeavesTheFramesAsBuilt()
    {
        using var dir = new TempDataFolder();
        // 7 lies outside the styles 0 to 2. The using covers just this statement, so the first
        // runtime is disposed before the second opens the same folder.
        using (var rt = Start(dir)) GameDB.instance!._SetControlType(7);
        using var rt2 = Start(dir);
        // This is the frame that a first run lights as well, so the unknown value neither moves
        // nor clears the selection.
        Assert.True(Shown(rt2, "border_style02"));
        Assert.False(Shown(rt2, "border_style01"));
    }
}
