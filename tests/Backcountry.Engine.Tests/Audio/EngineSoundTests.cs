/*
 * Drives an EngineSound component inside a headless runtime and checks how engine speed turns into
 * pitch, volume and a crossfade between a low and a high loop. Tests get a runtime from
 * AudioFixtures or build one, add the component through NewEngine or a scene, run frames so that
 * it updates, then read its sources. The last tests look at the loop clips themselves and at how
 * the main camera hears two engines. Each test disposes its own runtime, so no sound state passes
 * between them.
 */
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Engine.Tests.Audio;

public class EngineSoundTests
{
    static EngineSound NewEngine(Runtime rt)
    {
        var go = rt.CreateObject("Engine");
        return go.AddComponent<EngineSound>();
    }

    /// <summary>
    /// Between idle (800) and top (6500) both values run linearly: 3650 is (3650 - 800) / 5700 =
    /// 0.5 of the way, giving pitch 0.6 + 0.5 * 1.4 = 1.3 and volume 0.35 + 0.5 * 0.5 = 0.60. Below
    /// idle the volume falls in proportion to the speed, so 400 gives 0.35 * 400 / 800 = 0.175,
    /// while the pitch only sinks from 0.6 to 0.48.
    /// </summary>
    [Theory]
    [InlineData(800f, 0.6f, 0.35f)]     // idle
    [InlineData(6500f, 2.0f, 0.85f)]    // top of the range
    [InlineData(9000f, 2.0f, 0.85f)]    // held at the top
    [InlineData(3650f, 1.3f, 0.60f)]    // half way
    [InlineData(-3650f, 1.3f, 0.60f)]   // reversing revs like going forwards
    [InlineData(400f, 0.54f, 0.175f)]   // running down below idle: lower and quieter
    [InlineData(0f, 0.48f, 0f)]         // stopped: silent
    public void Evaluate_MapsEngineSpeedToPitchAndVolume(float rpm, float pitch, float volume)
    {
        using var rt = AudioFixtures.NewRuntime();
        var engine = NewEngine(rt);
        var (p, v) = engine.Evaluate(rpm);
        Assert.Equal(pitch, p, 3);
        Assert.Equal(volume, v, 3);
    }

    [Fact]
    public void CurrentRpm_DrivesTheSourcesPitchAndVolume_WithTheSettableRange()
    {
        using var rt = AudioFixtures.NewRuntime();
        var engine = NewEngine(rt);
        engine.IdleRpm = 900;
        engine.MaxRpm = 7000;
        engine.MinPitch = 0.5f;
        engine.MaxPitch = 1.5f;
        engine.Volume = 0.5f;
        // At MaxRpm the pitch must equal MaxPitch exactly, so the new limits are seen to replace
        // the default ones.
        engine.CurrentRpm = 7000;
        rt.Frame(1 / 60f);
        Assert.True(engine.Source!.IsPlaying);
        Assert.True(engine.Source.Loop);
        Assert.Equal(1.5f, engine.CurrentPitch, 4);
        Assert.Equal(1.5f, engine.Source.Pitch, 4);
        // The high loop is played slower by HighLoopRatio, so that both loops sound the same
        // engine note while they overlap.
        Assert.Equal(1.5f / EngineSound.HighLoopRatio, engine.HighSource!.Pitch, 4);
        // Just past the start of the crossfade: the two loops share the volume at equal power.
        Assert.Equal(0.425f, MathF.Sqrt(engine.Source.Volume * engine.Source.Volume + engine.HighSource.Volume * engine.HighSource.Volume), 4);
        // The share must be above zero, or the high source would add nothing and the equal-power
        // sum above would prove nothing about the blend.
        Assert.InRange(engine.HighShare, 0.001f, 0.1f);
    }

    [Fact]
    public void EngineSound_IsSilent_WhileItsObjectIsInactiveOrItIsDisabled()
    {
        using var rt = AudioFixtures.NewRuntime();
        var engine = NewEngine(rt);
        rt.Frame(1 / 60f);
        Assert.True(engine.Source!.IsPlaying);

        // No frame is run between these switches and the checks: stopping and restarting have to
        // happen within the call itself.
        engine.GameObject.SetActive(false);
        Assert.False(engine.Source.IsPlaying);
        engine.GameObject.SetActive(true);
        Assert.True(engine.Source.IsPlaying);

        engine.Enabled = false;
        Assert.False(engine.Source.IsPlaying);
        engine.Enabled = true;
        Assert.True(engine.Source.IsPlaying);
    }

    [Fact]
    public void EngineSound_CreatedInactive_StaysSilentUntilActivated()
    {
        using var rt = AudioFixtures.NewRuntime();
        var go = rt.CreateObject("Engine");
        go.SetActive(false);
        var engine = go.AddComponent<EngineSound>();
        // Frames pass while the object is inactive, which shows that running the loop does not
        // create the sources; activation does, before any further frame.
        rt.RunFrames(3);
        Assert.Null(engine.Source);   // not even created yet
        go.SetActive(true);
        Assert.True(engine.Source!.IsPlaying);
    }

    [Fact]
    public void EngineSound_BuiltWithAScene_PlaysOnceTheSceneIsLoaded()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        EngineSound engine = null!;
        // The builder callback assigns the variable, so the engine may only be read after the load
        // has been carried out.
        rt.Scenes.Register("Track", scene => engine = scene.Create("Jeep").AddComponent<EngineSound>());
        rt.Scenes.Load("Track");
        rt.Frame(1 / 60f);
        Assert.True(engine.Source!.IsPlaying);
        Assert.Same(rt.Audio.Clips.EngineLoop, engine.Source.Clip);
        Assert.Same(rt.Audio.Clips.EngineLoopHigh, engine.HighSource!.Clip);
        // One engine owns exactly two sources, the low and the high loop. A higher count would
        // mean that they were created twice during the load.
        Assert.Equal(2, rt.Audio.Sources.Count);
    }

    [Fact]
    public void FadeOut_LowersTheVolumeOverItsTime_ThenStops_AndFadeInBringsItBack()
    {
        using var rt = AudioFixtures.NewRuntime();
        var engine = NewEngine(rt);
        engine.CurrentRpm = 6500;
        rt.Frame(1 / 60f);
        // The level at full revs is kept as the yardstick for both fades; the engine speed stays
        // the same from here on, so only the fade can change the volume.
        float full = engine.CurrentVolume;

        engine.FadeOut(1f);
        rt.RunSeconds(0.5f);
        // Half of the one-second fade has passed, so about half the volume is left; the 5 % either
        // way allows for whole frames.
        Assert.InRange(engine.CurrentVolume, full * 0.45f, full * 0.55f);
        Assert.True(engine.Source!.IsPlaying);

        // This brings the total to 1.1 s, just past the end of the fade. Only then may the source
        // stop, since it still had to be playing half way.
        rt.RunSeconds(0.6f);
        Assert.Equal(0f, engine.CurrentVolume);
        Assert.True(engine.IsFadedOut);
        Assert.False(engine.Source.IsPlaying);

        // Reactivating a faded engine keeps it silent: the fade is its state, not the object's.
        engine.GameObject.SetActive(false);
        engine.GameObject.SetActive(true);
        Assert.False(engine.Source.IsPlaying);

        // FadeIn must restart the stopped source at once, before a frame runs; the volume then
        // climbs back over its half second.
        engine.FadeIn(0.5f);
        Assert.True(engine.Source.IsPlaying);
        rt.RunSeconds(0.6f);
        Assert.Equal(full, engine.CurrentVolume, 4);
        Assert.False(engine.IsFadedOut);
    }

    [Fact]
    public void RunningDownTowardsZero_FadesTheEngineToSilence()
    {
        // What the car's sound system does after the finish line: ease the engine speed towards 0 every frame.
        using var rt = AudioFixtures.NewRuntime();
        var engine = NewEngine(rt);
        engine.CurrentRpm = 3000;
        for (int i = 0; i < 600; i++)
        {
            // Each frame keeps 59/60 of the speed, so after 600 frames about 3000 * 0.00004 = 0.13
            // rpm is left. It never reaches zero, which is why the check asks for a very small
            // volume and not for none.
            engine.CurrentRpm += (0 - engine.CurrentRpm) * (1 / 60f);
            rt.Frame(1 / 60f);
        }
        Assert.True(engine.CurrentVolume < 0.01f, $"volume {engine.CurrentVolume}");
    }

    [Theory]
    [InlineData("engine_loop")]
    [InlineData("engine_loop_high")]
    public void EngineLoop_IsAWholeNumberOfPeriods_JoinsWithoutASeam_AndIsCentredFromItsFirstSample(string name)
    {
        using var rt = AudioFixtures.NewRuntime();
        var loop = rt.Audio.Clips.Find(name)!;
        // The length is checked against half of EnginePeriodSamples, so a loop may also hold an
        // odd number of half periods of that size.
        Assert.Equal(0, loop.FrameCount % (ClipLibrary.EnginePeriodSamples / 2));
        Assert.InRange(loop.Length, 0.5f, 2f);
        // SeamRatio is used here as a measure of the jump from the last sample to the first; the
        // limit of 3 leaves room for the normal steps of a rough waveform.
        Assert.True(AudioFixtures.SeamRatio(loop) < 3f, $"seam ratio {AudioFixtures.SeamRatio(loop)}");
        var b = Samples(loop);
        Assert.InRange(Synth.Peak(b), 0.3f, 1f);
        Assert.InRange(b.Average(), -0.002f, 0.002f);     // no offset
        Assert.InRange(b[0], -0.02f, 0.02f);              // starts at zero, so its first play does not click
    }

    [Fact]
    public void EngineLoop_HasBodyBetween300And1500Hz()
    {
        using var rt = AudioFixtures.NewRuntime();
        var b = Samples(rt.Audio.Clips.EngineLoop);
        double band = 0, total = 0;
        // The spectrum is probed every 25 Hz below 5 kHz and squared magnitudes are summed as
        // energy. The result is a share of the total, so the loudness of the clip does not affect
        // it.
        for (float hz = 25; hz < 5000; hz += 25)
        {
            float m = AudioFixtures.Magnitude(b, ClipLibrary.SampleRate, hz);
            total += m * m;
            if (hz is >= 300 and <= 1500) band += m * m;
        }
        Assert.True(band / total > 0.6, $"only {100 * band / total:0} % of the engine's energy lies between 300 and 1500 Hz");
    }

    /// <summary>With no listener set, the main camera hears: its own vehicle's engine at full volume, a rival's fainter and to its side.</summary>
    [Fact]
    public void Engines_AreHeardFromTheMainCamera_FarOnesFainterAndToTheirSide()
    {
        using var rt = AudioFixtures.NewRuntime();
        var camera = rt.CreateObject("Cam");
        camera.Tag = Engine.Rendering.Camera.MainCameraTag;
        camera.AddComponent<Engine.Rendering.Camera>();
        // Both engines keep their default speed, so they have the same volume before distance and
        // any difference comes from where they stand.
        var own = NewEngine(rt);
        own.Transform.Position = new System.Numerics.Vector3(0, 0, 6);      // in front of a chase camera
        var rival = NewEngine(rt);
        rival.Transform.Position = new System.Numerics.Vector3(60, 0, 0);   // off to the right
        rt.RunFrames(2);
        // Only the low loop is measured, so its part of the equal-power blend, the cosine of the
        // high share, has to be included.
        Assert.Equal(own.CurrentVolume * MathF.Cos(own.HighShare * MathF.PI / 2), own.Source!.EffectiveVolume, 3);
        // Beyond FullVolumeDistance the volume falls as that distance divided by the real one,
        // here 60 m.
        Assert.Equal(own.Source.EffectiveVolume * EngineSound.FullVolumeDistance / 60f, rival.Source!.EffectiveVolume, 3);
        Assert.InRange(MathF.Abs(own.Source.Pan), 0f, 0.05f);
        Assert.InRange(MathF.Abs(rival.Source.Pan), 0.9f, 1f);   // wholly to one side
    }

    static float[] Samples(AudioClip clip)
    {
        var b = new float[clip.FrameCount];
        clip.CopyChannel(0, b);
        return b;
    }
}
