using Backcountry.Engine.Audio;

namespace Backcountry.Game.Tests.Sound;

/// <summary>
/// The game's real mix, recorded by the executable (<c>--audio-out</c>) while scenario files play: it never clips, a
/// pause is silent, and the garage flow's engine revs with the throttle and the gears. Each run is a child process of
/// its own, so this class does not wait for the shared game collection.
/// </summary>
[Collection(nameof(RecordedMixTests))]
public class RecordedMixTests
{
    [Theory]
    [InlineData("level_checkpoint_first.scenario")]
    [InlineData("level_derby_first.scenario")]
    [InlineData("garage_free_drive.scenario")]
    [InlineData("numbered_level_01.scenario")]
    public async Task Mix_NeverPeaksAboveMinusOneDbfs(string scenario)
    {
        var mix = await RecordedMix.Record(scenario);
        Assert.True(mix.Seconds > 5, $"only {mix.Seconds:0.0} s were recorded");
        float peak = mix.Peak();
        Assert.True(peak > 0.05f, $"{scenario}: the mix is silent (peak {RecordedMix.Decibels(peak):0.0} dBFS)");
        Assert.True(peak <= SoftwareMixer.Ceiling + 1e-4f, $"{scenario}: the mix peaks at {RecordedMix.Decibels(peak):0.00} dBFS");
    }

    /// <summary>Headless frames are fixed, so a run records the same mix every time (the derby's music once arrived when its render did).</summary>
    [Fact]
    public async Task SameRun_RecordsTheSameMix()
    {
        var runs = await Task.WhenAll(RecordedMix.Record("level_derby_first.scenario"), RecordedMix.Record("level_derby_first.scenario"));
        Assert.Equal(runs[0].Frames, runs[1].Frames);
        Assert.True(runs[0].Samples.AsSpan().SequenceEqual(runs[1].Samples), "two runs of the same scenario recorded different sound");
    }

    /// <summary>The pause panels of a numbered level, a bonus map and a free-drive map (left for the hub from the pause).</summary>
    [Theory]
    [InlineData("garage_engine_pause.scenario")]
    [InlineData("bonus_snowfield_pause.scenario")]
    [InlineData("garage_free_drive.scenario")]
    public async Task GarageFlow_EveryPauseIsSilent(string scenario)
    {
        var mix = await RecordedMix.Record(scenario);
        Assert.NotEmpty(mix.GamePauses);
        foreach (var (paused, resumed) in mix.GamePauses)
        {
            // Nothing at all once the voices' few milliseconds of fade are over (the logged times are rounded to the millisecond).
            float during = mix.Peak(paused + 0.05, resumed - 0.01);
            Assert.True(during < 1e-4f, $"{scenario}: the pause from {paused:0.00} s to {resumed:0.00} s is not silent: peak {RecordedMix.Decibels(during):0.0} dBFS");
        }
    }

    [Fact]
    public async Task MenuFlow_EveryPauseIsSilent()
    {
        var mix = await RecordedMix.Record("level_pause_resume.scenario");
        Assert.True(mix.ListenerPauses.Count >= 2, $"{mix.ListenerPauses.Count} pauses recorded");
        foreach (var (paused, resumed) in mix.ListenerPauses)
        {
            float during = mix.Peak(paused + 0.05, resumed - 0.01);
            Assert.True(during < 1e-4f, $"the pause from {paused:0.00} s to {resumed:0.00} s is not silent: peak {RecordedMix.Decibels(during):0.0} dBFS");
        }
    }

    [Fact]
    public async Task GarageFlow_EngineRevsWithThrottleAndGears_AndIsBackAfterThePause()
    {
        var mix = await RecordedMix.Record("garage_engine_pause.scenario");
        var (paused, resumed) = Assert.Single(mix.GamePauses);
        Assert.InRange(resumed - paused, 1.9, 2.2);
        Assert.True(mix.Peak(resumed + 0.1, resumed + 0.9) > 0.01f, "no sound after Continue");

        // Full throttle for 8 s ending 3 s before the pause, then rolling in top gear (the revs follow the road speed
        // down): the firing rate of the engine.
        double throttleOn = paused - 11, throttleOff = paused - 3;
        var track = mix.PitchTrack(throttleOn - 0.5, paused - 0.1, 25f, 200f);
        string shown = string.Join(" ", track.Select(p => $"{p.time - throttleOn:0.00}:{p.hz:0}"));
        float Median(double a, double b)
        {
            var v = track.Where(p => p.time >= a && p.time < b && !float.IsNaN(p.hz)).Select(p => p.hz).Order().ToList();
            Assert.True(v.Count > 2, $"no pitch between {a - throttleOn:0.0} and {b - throttleOn:0.0} s: {shown}");
            return v[v.Count / 2];
        }
        float idle = Median(throttleOn - 0.5, throttleOn);
        float revving = track.Where(p => p.time > throttleOn && p.time < throttleOff && !float.IsNaN(p.hz)).Max(p => p.hz);
        float rolling = Median(paused - 1.2, paused - 0.1);
        Assert.True(revving > idle * 1.6f, $"the throttle does not rev the engine: idle {idle:0} Hz, highest {revving:0} Hz\n{shown}");
        Assert.True(rolling < revving * 0.95f, $"letting go does not bring the revs down: {rolling:0} Hz after {revving:0} Hz\n{shown}");

        // The gear changes: under the open throttle the pitch climbs, drops at a shift and climbs again, more than once.
        int shifts = 0;
        var on = track.Where(p => p.time > throttleOn + 0.3 && p.time < throttleOff && !float.IsNaN(p.hz)).ToList();
        for (int i = 0, j; i < on.Count; i = j)
        {
            j = i + 1;
            // A drop of a tenth or more within a quarter second, from a point that had been climbing.
            var drop = on.Skip(i + 1).TakeWhile(p => p.time - on[i].time <= 0.25).FirstOrDefault(p => p.hz < on[i].hz * 0.9f);
            bool climbing = on.Take(i).Any(p => on[i].time - p.time <= 0.6 && p.hz < on[i].hz * 0.9f);
            if (drop.time > 0 && climbing)
            {
                shifts++;
                j = on.FindIndex(p => p.time > drop.time + EngineShiftSettle);
                if (j < 0) break;
            }
        }
        Assert.True(shifts >= 2, $"{shifts} gear changes heard under full throttle\n{shown}");
    }

    const double EngineShiftSettle = 0.4;
}
