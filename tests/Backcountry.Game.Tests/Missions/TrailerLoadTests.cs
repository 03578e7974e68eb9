/*
 * Tows a mission trailer over flat ground and watches whether its strapped cargo stays on. Hitched
 * prepares a coupled trailer with a settled load, and Tow then holds a speed and a steering angle
 * for a given time, one call after another. The outcome is read from the cargo's ground contact,
 * the count of ties still holding and the trailer's error flag. The warning test does its own
 * hitching, because it also needs the state before anything is towed.
 */
using System.Numerics;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Levels;
using Xunit.Abstractions;

namespace Backcountry.Game.Tests.Missions;

/// <summary>A delivery's strapped load towed on flat ground with scripted inputs: steady towing keeps it, a hard turn loses it.</summary>
public class TrailerLoadTests(ITestOutputHelper output)
{
    /// <summary>Mission 1's trailer hitched behind the fixture's pickup, its load settled.</summary>
    static MissionFixture Hitched(CargoKind load)
    {
        var f = new MissionFixture(1, load: load);
        // The end point out of the way: these tows go on past where it stands.
        f[1].End.Transform.Position = new Vector3(0, -80, 0);
        f.PinIntoZone(1);
        f.Rt.RunFrames(3);
        Assert.NotNull(f[1].Hinge?.ConnectedBody);
        // The load is shifted when the trailer is drawn onto the pin, so it gets 1.5 seconds to
        // come to rest; otherwise that movement would mix with the strain of the tow.
        f.Rt.RunSeconds(1.5f);
        return f;
    }

    /// <summary>
    /// Steps the simulation at 60 frames a second with the steering fixed and the throttle
    /// recomputed each frame from the speed error in km/h. ForwardSpeed is in metres per second,
    /// hence the 3.6. The gain of 0.25 gives full throttle from 4 km/h below the target, and at 43
    /// of 45 it gives 0.5; above the target the value turns negative and slows the vehicle.
    /// </summary>
    static void Tow(MissionFixture f, float seconds, float kmh, float steer)
    {
        f.Rt.Input.InjectAxis("Horizontal", steer);
        for (int i = 0; i < seconds * 60; i++)
        {
            f.Rt.Input.InjectAxis("Vertical", Math.Clamp((kmh - f.Car.ForwardSpeed * 3.6f) * 0.25f, -1, 1));
            f.Rt.Frame(1f / 60f);
        }
    }

    [Theory]
    [InlineData(CargoKind.Logs)]
    [InlineData(CargoKind.Crates)]
    [InlineData(CargoKind.HayBales)]
    public void SteadyTowingAt45_ThroughModerateTurns_KeepsTheLoad(CargoKind load)
    {
        using var f = Hitched(load);
        Tow(f, 10, 45, 0);
        Tow(f, 5, 45, 0.08f);
        Tow(f, 5, 45, -0.08f);
        Tow(f, 3, 45, 0);
        output.WriteLine($"{load}: speed {f.Car.ForwardSpeed * 3.6f:F0} km/h, on the ground {f[1].Cargo.Count(c => c.coll)}");
        Assert.DoesNotContain(f[1].Cargo, c => c.coll);
        Assert.False(f[1].Trailer.errorMission);
        var ties = f[1].Trailer.GetComponent<LoadTies>()!;
        Assert.Equal(ties.Count, ties.Tied);
    }

    [Fact]
    public void AHardTurnAt45_ThrowsLogsOff_AndFailsTheMission()
    {
        using var f = Hitched(CargoKind.Logs);
        Tow(f, 10, 45, 0);
        Tow(f, 6, 45, 1);
        var ties = f[1].Trailer.GetComponent<LoadTies>()!;
        output.WriteLine($"tied {ties.Tied}/{ties.Count}, on the ground {f[1].Cargo.Count(c => c.coll)}");
        Assert.True(ties.Tied < ties.Count);
        Assert.True(f[1].Trailer.errorMission, "every log stayed on through a hard turn at 45 km/h");
    }

    [Theory]
    [InlineData("English", "Slow down! The load is shifting")]
    [InlineData("Spanish", "¡Más despacio! La carga se mueve")]
    public void SlowDownWarning_ShowsOnlyWhileTheTowedLoadIsCloseToShifting(string language, string text)
    {
        using var f = new MissionFixture(1, load: CargoKind.Logs);
        f.Rt.Ui.Localization.Language = language;
        var warning = f.Rt.FindObjectOfType<Game.Missions.TowLoadWarning>()!.Warning!;
        var ties = f[1].Trailer.GetComponent<LoadTies>()!;
        // With the threshold at 0, strain can no longer be what keeps the warning away, so its
        // absence over the next frames shows that a trailer must be in tow first.
        ties.WarnShare = 0; // any strain at all counts as a warning
        f.Rt.RunFrames(3);
        Assert.False(warning.ActiveSelf, "a warning before anything is towed");

        f[1].End.Transform.Position = new Vector3(0, -80, 0);
        f.PinIntoZone(1);
        f.Rt.RunFrames(3);
        f.Rt.RunSeconds(0.5f);
        Assert.True(warning.ActiveInHierarchy);
        Assert.Equal(text, warning.GetComponentInChildren<Engine.UI.UiLabel>()!.Text);

        // Raising the threshold to 2 ends the cause, but the warning stays up for HoldSeconds
        // after it was last called for, so the wait has to run a little longer than that.
        ties.WarnShare = 2;
        f.Rt.RunSeconds(Game.Missions.TowLoadWarning.HoldSeconds + 0.2f);
        Assert.False(warning.ActiveSelf);
    }
}
