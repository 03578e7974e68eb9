/*
 * Checks that MusicManager crossfades between tunes instead of cutting. One silent looping tune
 * plays for three seconds, OpenGamePlay switches to the other, and both sources are then examined
 * right after the switch, halfway through the fade and after its end.
 */
using Backcountry.Engine.Audio;
using Backcountry.Game.Menuflow;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Sound;

public class MusicCrossfadeTests
{
    [Fact]
    public void ChangeOfTune_FadesTheOldOneOutFromWhereItWas_WhileTheNewOneFadesIn()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir.Path);
        rt.Scenes.Register("Empty", _ => { });
        rt.Scenes.Load("Empty");
        rt.Frame(0);
        var go = rt.CreateObject("Music");
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        source.Volume = 0.6f;
        var music = go.AddComponent<MusicManager>();
        music.audioSource = source;
        music.mainClip = AudioClip.FromFloat("menu", new float[22050 * 8], 22050);
        music.gamePlayClip = AudioClip.FromFloat("drive", new float[22050 * 8], 22050);
        music.musicStatus = true;
        source.Clip = music.mainClip;
        source.Play();
        rt.RunSeconds(3f);

        music.OpenGamePlay();
        Assert.Same(music.gamePlayClip, source.Clip);
        // Single demands exactly one other AudioSource on the object: the old tune moves there,
        // while the manager's own source takes the new clip.
        var outgoing = go.GetComponents<AudioSource>().Single(s => s != source);
        Assert.Same(music.mainClip, outgoing.Clip);
        Assert.InRange(outgoing.PlaybackTime, 2.9f, 3.1f);     // goes on from where it was
        rt.RunSeconds(MusicManager.CrossfadeSeconds / 2);
        Assert.True(outgoing.IsPlaying && source.IsPlaying);
        Assert.InRange(source.Volume, 0.3f, 0.5f);
        Assert.InRange(outgoing.Volume, 0.3f, 0.5f);
        // With the half already run, this makes one and a half crossfades, so the old source must
        // have stopped and the new one regained its configured 0.6.
        rt.RunSeconds(MusicManager.CrossfadeSeconds);
        Assert.False(outgoing.IsPlaying);
        Assert.Equal(0.6f, source.Volume, 3);
    }
}
