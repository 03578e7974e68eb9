using Backcountry.Engine.Vehicles;

namespace Backcountry.Engine.Tests.Driving;

public class EngineRevsTests
{
    /// <summary>Full throttle from a standstill to top speed: the box climbs through every gear, each shift dips the revs.</summary>
    [Fact]
    public void FullThrottle_ClimbsThroughTheGears_DippingAtEachShift_AndLettingGoBringsTheRevsDown()
    {
        var revs = new EngineRevs(900, 7000, topSpeed: 30, gears: 5);
        const float dt = 1 / 60f;
        float speed = 0, peak = 0;
        int dips = 0, gear = 1;
        for (int i = 0; i < 60 * 20 && speed < 30; i++)
        {
            speed += 2.5f * dt;
            float before = revs.Rpm;
            revs.Step(speed, 1f, dt);
            peak = MathF.Max(peak, revs.Rpm);
            if (revs.Gear != gear)
            {
                Assert.Equal(gear + 1, revs.Gear);      // one gear at a time, upwards only
                gear = revs.Gear;
                float after = revs.Rpm;
                for (int k = 0; k < 12; k++) after = MathF.Min(after, revs.Step(speed += 2.5f * dt, 1f, dt));
                Assert.True(after < before * 0.85f, $"no dip shifting into gear {gear}: {before:0} → {after:0} rpm");
                dips++;
            }
        }
        Assert.Equal(5, revs.Gear);
        Assert.Equal(4, dips);
        Assert.InRange(peak, 5500, 7000);

        float open = revs.Rpm;
        for (int i = 0; i < 60; i++) revs.Step(speed, 0f, dt);
        Assert.True(revs.Rpm < open * 0.97f, $"letting go at {speed:0} m/s leaves the revs at {revs.Rpm:0} of {open:0}");
    }

    [Theory]
    [InlineData(0f, 0f, 900f, 1000f)]       // standing, no throttle: idle
    [InlineData(0f, 1f, 3000f, 4000f)]      // standing, full throttle: revved against the slipping clutch
    [InlineData(25f, 0f, 4000f, 7000f)]     // rolling fast off the throttle: the road turns the engine in a high gear
    [InlineData(-3f, 0.6f, 1500f, 4500f)]   // backing up: the speed counts either way
    public void SteadyState_FollowsRoadSpeedAndThrottle(float speed, float throttle, float min, float max)
    {
        var revs = new EngineRevs(900, 7000, topSpeed: 30, gears: 5);
        for (int i = 0; i < 60 * 6; i++) revs.Step(speed, throttle, 1 / 60f);
        Assert.InRange(revs.Rpm, min, max);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(10f, float.PositiveInfinity)]
    public void BadInput_LeavesTheRevsFiniteWithinTheRange(float speed, float throttle)
    {
        var revs = new EngineRevs(900, 7000, topSpeed: float.PositiveInfinity);
        for (int i = 0; i < 120; i++) revs.Step(speed, throttle, 1 / 60f);
        Assert.InRange(revs.Rpm, 800f, 7000f);
    }
}
