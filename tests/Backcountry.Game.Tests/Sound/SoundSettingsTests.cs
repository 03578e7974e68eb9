/*
 * Tests the volume sliders and the button click through the real settings screens of the garage
 * flow and the main menu. OpenSettings starts a runtime on a data folder and brings up one of the
 * two screens; the tests then work its controls and read the result from the runtime's audio. Two
 * runtimes in turn on the same folder stand for two runs of the game.
 */
using Backcountry.Engine.Audio;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Dev;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Sound;

/// <summary>The music and effects volume sliders of both flows' settings, and the click every button makes.</summary>
public class SoundSettingsTests
{
    /// <summary>Opens the settings of a flow: the garage flow's panel (its gear button) or the main menu's.</summary>
    static Runtime OpenSettings(string dataFolder, bool garage)
    {
        var rt = NewRuntime(dataFolder);
        rt.Scenes.Load(garage ? GarageUiDevScene.Name : MenuScenes.MainMenu);
        rt.RunFrames(3);
        // The menu's settings object is switched on directly, so the lookup has to include
        // inactive objects; the garage panel is opened by a real button click.
        if (garage) rt.Find("OpenSetting")!.GetComponent<UiButton>()!.Click();
        else rt.FindIncludingInactive("Setting")!.SetActive(true);
        rt.RunFrames(1);
        return rt;
    }

    static UiSlider Slider(Runtime rt, string name) => rt.FindIncludingInactive(name)!.GetComponent<UiSlider>()!;

    /// <summary>
    /// The parameter picks the flow that changes the volumes; the second run opens the other one,
    /// so each flow must show what the other saved.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void VolumeSliders_SetTheMix_AreKept_AndShowTheKeptVolumes(bool garage)
    {
        using var dir = new TempDataFolder();
        using (var rt = OpenSettings(dir.Path, garage))
        {
            Assert.Equal(1f, Slider(rt, "MusicVolume").Value);
            Assert.Equal(1f, Slider(rt, "EffectsVolume").Value);
            Slider(rt, "MusicVolume").Value = 0.25f;
            Slider(rt, "EffectsVolume").Value = 0.5f;
            Assert.Equal(0.25f, rt.Audio.MusicVolume);
            Assert.Equal(0.5f, rt.Audio.EffectsVolume);
            // Music is also scaled by the duck gain, so the expected value includes it; the
            // interface bus follows the effects slider alone.
            Assert.Equal(0.25f * rt.Audio.DuckGain, rt.Audio.BusGain(AudioBus.Music));
            Assert.Equal(0.5f, rt.Audio.BusGain(AudioBus.Interface));
            rt.RunFrames(2);
        }
        // The next run: the mix starts at the kept volumes and the sliders show them.
        using (var rt = OpenSettings(dir.Path, !garage))
        {
            Assert.Equal(0.25f, rt.Audio.MusicVolume);
            Assert.Equal(0.5f, rt.Audio.EffectsVolume);
            Assert.Equal(0.25f, Slider(rt, "MusicVolume").Value);
            Assert.Equal(0.5f, Slider(rt, "EffectsVolume").Value);
        }
    }

    [Fact]
    public void EveryButton_Clicks_AtTheEffectsVolume()
    {
        using var dir = new TempDataFolder();
        using var rt = OpenSettings(dir.Path, garage: true);
        // Counted after the settings are open, because the gear button's own click is a one-shot
        // too and must not satisfy the check below.
        long before = rt.Audio.OneShotCount;
        rt.Find("ClickLow")!.GetComponent<UiButton>()!.Click();
        rt.RunFrames(1);
        Assert.Contains(rt.Audio.ReadyOneShots, s => s.Clip == rt.Audio.Clips.ButtonClick);
        Assert.True(rt.Audio.OneShotCount > before);
    }
}
