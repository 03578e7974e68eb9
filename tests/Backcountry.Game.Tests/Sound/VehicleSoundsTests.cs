/*
 * Checks the sounds VehicleSounds makes for the player's car in the garage flow's drive scene.
 * Drive loads the scene and hands back the running game, the car and its sound component; each
 * test then injects input or a collision, advances frames and inspects the tyre source or the
 * one-shots ready to play.
 */
using System.Numerics;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;
using Backcountry.Game.Content.Dev;
using Backcountry.Game.Missions;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Sound;

/// <summary>The player's vehicle on the garage flow's test ground: tyres, crashes and the horn.</summary>
public class VehicleSoundsTests
{
    /// <summary>
    /// The caller owns the returned runtime and must dispose it; declared after the folder, it is
    /// disposed first.
    /// </summary>
    static (Runtime rt, GameObject car, VehicleSounds sounds) Drive(TempDataFolder dir)
    {
        var rt = NewRuntime(dir.Path);
        rt.Scenes.Load(GarageDriveDevScene.Name);
        rt.RunFrames(30);
        var car = rt.FindWithTag("Player")!;
        return (rt, car, car.GetComponent<VehicleSounds>()!);
    }

    [Fact]
    public void Tyres_RollOnTheGroundUnderThem_LouderWithSpeed()
    {
        using var dir = new TempDataFolder();
        var (rt, car, sounds) = Drive(dir);
        using var _ = rt;
        rt.RunSeconds(1f);
        Assert.NotNull(sounds.Surface);
        // The clip name is built from the surface in lower case, so a surface without a matching
        // clip name fails here.
        Assert.Equal("surface_" + sounds.Surface.ToString()!.ToLowerInvariant(), sounds.TyreSource!.Clip!.Name);
        float standing = sounds.TyreSource.Volume;
        rt.Input.InjectAxis("Vertical", 1f);
        rt.RunSeconds(4f);
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Length() > 5f);
        Assert.True(sounds.TyreSource.IsPlaying);
        Assert.True(sounds.TyreSource.Volume > standing + 0.1f, $"tyres at {sounds.TyreSource.Volume:0.00} driving, {standing:0.00} standing");
    }

    /// <summary>
    /// The second value is the loudness before distance; zero means no crash sound at all. For an
    /// impact of 3.5 it is 0.15 × 0.75 = 0.1125, so about 0.056 to 0.114 passes.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)]                   // a nudge is not heard
    [InlineData(3.5f, 0.15f * 0.75f)]      // a knock: quiet
    [InlineData(30f, 0.75f)]               // a smash: full
    public void Crash_IsAsLoudAsTheKnock(float impact, float volume)
    {
        using var dir = new TempDataFolder();
        var (rt, car, sounds) = Drive(dir);
        using var _ = rt;
        var collider = car.GetComponentInChildren<Collider>()!;
        // Calling the handler directly gives an exact impact speed, which a simulated crash would
        // not; the car's own collider stands in for the other body.
        sounds.OnCollisionEnter(new Collision { Collider = collider, GameObject = car, RelativeVelocity = new Vector3(impact, 0, 0) });
        rt.RunFrames(1);
        var crash = rt.Audio.ReadyOneShots.Where(s => s.Clip == rt.Audio.Clips.CrashThump).ToList();
        if (volume == 0) Assert.Empty(crash);
        else Assert.InRange(Assert.Single(crash).Volume, volume * 0.5f, volume * 1.01f);   // distance to the camera on top
    }

    [Fact]
    public void HKey_SoundsTheHorn()
    {
        using var dir = new TempDataFolder();
        var (rt, _, _) = Drive(dir);
        using var __ = rt;
        rt.Input.InjectKey(Key.H);
        bool heard = false;
        // The horn may show up in any of the first three frames; stopping at the first hit keeps a
        // later frame from overwriting the result.
        for (int i = 0; i < 3 && !heard; i++)
        {
            rt.Frame(1 / 60f);
            heard = rt.Audio.ReadyOneShots.Any(s => s.Clip == rt.Audio.Clips.Horn);
        }
        Assert.True(heard);
    }
}
