/*
 * Checks the timeline of a particle burst: started by enabling or by Play, held back by an
 * optional delay, moved by game time and hidden when its lifetime ends. NewBurst builds a runtime
 * and one burst of 12 cubes that live for a second, and the tests then advance time and read the
 * burst's state. The caller owns the returned runtime and has to dispose it.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Tests.Core;

namespace Backcountry.Engine.Tests.Rendering;

public class ParticleBurstTests
{
    /// <summary>
    /// The setup callback runs after AddComponent, yet a PlayOnEnable cleared there still holds the
    /// burst back. Passing active as false leaves the start to the test.
    /// </summary>
    static (Runtime rt, ParticleBurst burst) NewBurst(int seed = 7, Action<ParticleBurst>? setup = null, bool active = true)
    {
        var rt = new Runtime(new RuntimeOptions { EchoLog = false, Seed = seed });
        ParticleBurst burst = null!;
        Fixtures.Load(rt, "Burst", scene =>
        {
            var go = scene.Create("Effect");
            go.Transform.Position = new Vector3(5, 2, -3);
            go.SetActive(active);
            burst = go.AddComponent<ParticleBurst>();
            burst.Count = 12;
            burst.Lifetime = 1f;
            burst.Colors = [Color.Red, Color.Yellow];
            setup?.Invoke(burst);
        });
        return (rt, burst);
    }

    static Vector3[] Positions(ParticleBurst b) => b.Particles.Select(p => p.Position).ToArray();

    [Fact]
    public void Burst_ThrowsItsCubesOutOnEnable_AndHidesThemWhenTheirLivesEnd()
    {
        var (rt, burst) = NewBurst();
        using var _ = rt;
        Assert.True(burst.IsPlaying);
        Assert.Equal(12, burst.VisibleCount);
        // Visible cubes are entries in the runtime's renderer list, and hiding them takes them out
        // again.
        Assert.Equal(12, rt.Render.Renderers.Count);
        rt.RunSeconds(0.3f);
        var origin = burst.Transform.Position;
        Assert.All(Positions(burst), p => Assert.InRange(Vector3.Distance(p, origin), 0.2f, 3f));
        // 0.3 + 0.8 = 1.1 s, just past the lifetime of 1 s.
        rt.RunSeconds(0.8f);
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, burst.VisibleCount);
        Assert.Empty(rt.Render.Renderers);

        burst.Play();
        Assert.Equal(12, burst.VisibleCount);
        // The start on enable counts as one burst and this Play as the second.
        Assert.Equal(2, burst.BurstCount);
    }

    [Fact]
    public void Burst_ReplaysExactlyForTheSameSeed()
    {
        // Each run has a fresh runtime, so the seed alone separates them; positions are compared
        // exactly, without tolerance.
        Vector3[] Run(int seed)
        {
            var (rt, burst) = NewBurst(seed);
            using var _ = rt;
            rt.RunFrames(20);
            return Positions(burst);
        }
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void Burst_WaitsItsDelay_FreezesWithGameTime_AndSwitchesItselfOffWhenAskedTo()
    {
        var (rt, burst) = NewBurst(setup: b => { b.StartDelay = 0.5f; b.DeactivateWhenDone = true; }, active: false);
        using var _ = rt;
        burst.GameObject.SetActive(true);
        rt.RunSeconds(0.4f);
        // A burst counts as playing while it still waits out its delay, before any cube shows.
        Assert.True(burst.IsPlaying);
        Assert.Equal(0, burst.VisibleCount);
        rt.RunSeconds(0.2f);
        Assert.Equal(12, burst.VisibleCount);

        rt.Time.TimeScale = 0;
        var frozen = Positions(burst);
        // Two seconds is longer than the whole lifetime, so a burst that ignored TimeScale would
        // have ended here.
        rt.RunSeconds(2f);
        Assert.Equal(frozen, Positions(burst));
        rt.Time.TimeScale = 1;

        rt.RunSeconds(1.1f);
        Assert.False(burst.GameObject.ActiveSelf);
        burst.GameObject.SetActive(true);
        Assert.True(burst.IsPlaying);
    }

    [Fact]
    public void Burst_WithoutPlayOnEnable_WaitsForPlay_AndAFlyingBurstAllocatesNothing()
    {
        var (rt, burst) = NewBurst(setup: b => { b.PlayOnEnable = false; b.Lifetime = 30f; });
        using var _ = rt;
        rt.RunFrames(3);
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, burst.VisibleCount);
        burst.Play();
        // One update runs before the measurement, so whatever the first one allocates is not
        // counted.
        burst.Update();
        Assert.Equal(0, Allocations.LeastOf(() =>
        {
            for (int i = 0; i < 100; i++) burst.Update();
        }));
        Assert.True(burst.IsPlaying);
    }
}
