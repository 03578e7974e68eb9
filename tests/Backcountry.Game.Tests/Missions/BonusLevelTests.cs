/*
 * Plays the bonus level from hitching the trailer to delivery or failure by moving its pieces
 * instead of driving. BonusLevelFixture opens the level, looks up the pieces and offers the moves.
 * Hitch comes first, because the load is held in place until then; EndOverTrailer delivers it and
 * ThrowLoadOff makes it fail. Whichever result comes first stands, and the tests check this in
 * both orders. Mission mode, the database instance and the error event are static, so they reach
 * beyond a single fixture.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Missions;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Tests.Missions;

/// <summary>The bonus level "BonusLevel_01" as the hub opens it (mission mode on), driven by moving its pieces.</summary>
public sealed class BonusLevelFixture : IDisposable
{
    readonly TempDataFolder _data = new();
    public Runtime Rt { get; }
    public GUIBonusLevel Gui { get; }
    public JointConnector Connector { get; }
    public Dorse Trailer { get; }
    public Rigidbody Load { get; }
    public GameObject End { get; }
    public GameObject Pin { get; }

    /// <summary>How far the retry countdown's clock has moved; the test moves it.</summary>
    public TimeSpan ClockElapsed;

    public BonusLevelFixture()
    {
        Rt = GameFixture.NewRuntime(_data.Path);
        // The delegate reads ClockElapsed on each call, so running frames alone never brings the
        // retry button closer to opening.
        Rt.Clock = new Engine.Platform.TamperResistantClock(new DateTime(2001, 3, 4, 5, 6, 7, DateTimeKind.Utc), () => ClockElapsed);
        GameFixture.OpenDb(Rt);
        // Set before the load, so that the level starts in mission mode.
        GameDB.MissionMode = true;
        Rt.Scenes.Load(BonusLevels.Bonus01);
        // The load completes within this frame; the five after it let the level run before its
        // objects are looked up.
        Rt.Frame(0);
        Rt.RunFrames(5);
        Gui = Rt.FindObjectOfType<GUIBonusLevel>()!;
        Connector = Rt.Find("JointConnector_1")!.GetComponent<JointConnector>()!;
        Trailer = Rt.Find("Trailer_1")!.GetComponent<Dorse>()!;
        Load = Rt.Find("BonusLoad")!.GetComponent<Rigidbody>()!;
        End = Rt.Find(Dorse.EndBonusTag)!;
        // Kinematic, so the end point can be carried over the trailer instead of towing the trailer there.
        End.AddComponent<Rigidbody>().IsKinematic = true;
        // The tagged object may sit anywhere in the vehicle, so the search climbs to the root and
        // goes down from there.
        Pin = Rt.FindWithTag("Player")!.Transform.Root.FindDeep("JointPin")!.GameObject;
    }

    public int Coins => GameDB.instance!._GetCoin();

    /// <summary>
    /// Calls the connector's handler with the pin directly, as if the vehicle had backed up to it,
    /// then gives the released load time to settle on the bed.
    /// </summary>
    public void Hitch()
    {
        Connector.OnConnectJoint(Pin);
        Rt.RunSeconds(1.5f);
    }

    public void EndOverTrailer()
    {
        // Worked out from the trailer's current position, since the trailer may have shifted after
        // the hitch. The frames let the physics notice the overlap.
        End.Transform.Position = Trailer.Transform.Position + new Vector3(0, 1.5f, 0);
        Rt.RunFrames(6);
    }

    /// <summary>
    /// Takes the end point 40 units off, so that the next EndOverTrailer counts as a new entry.
    /// </summary>
    public void EndAway()
    {
        End.Transform.Position += new Vector3(0, 0, 40);
        Rt.RunFrames(6);
    }

    /// <summary>Pushes the load sideways off the bed onto the ground.</summary>
    public void ThrowLoadOff()
    {
        // The lift clears the bed, and moving along the load's own right takes it over the side
        // whichever way it is turned.
        Load.Transform.Position += new Vector3(0, 0.4f, 0) + Load.Transform.Right * 3f;
        Rt.RunSeconds(2f);
    }

    public void Dispose()
    {
        Rt.Dispose();
        _data.Dispose();
    }
}

public class BonusLevelTests
{
    [Fact]
    public void TheLoad_WaitsHeld_IsReleasedOntoTheBedByTheHitch_AndItsDeliveryPaysOnce()
    {
        using var f = new BonusLevelFixture();
        Assert.True(f.Load.IsKinematic);
        Assert.False(f.Load.UseGravity);
        // Read before the first action; the checks below are relative, so the starting balance
        // doesn't matter.
        int coins = f.Coins;

        f.Hitch();
        Assert.False(f.Load.IsKinematic);
        Assert.True(f.Load.UseGravity);
        Assert.Contains(f.Rt.Log.Lines, l => l.Text == "Connect");
        Assert.False(f.Gui.gameover, "the released load fell off the bed");
        // Close to the trailer means that the load came down on the bed and stayed there.
        Assert.True(Vector3.Distance(f.Load.Transform.Position, f.Trailer.Transform.Position) < 2.5f);

        f.EndOverTrailer();
        Assert.True(f.Gui.endBonus);
        Assert.True(f.Gui.endPanel!.ActiveSelf);
        Assert.True(f.Gui.succecText!.ActiveSelf);
        Assert.False(f.Gui.errorText!.ActiveSelf);
        Assert.False(f.Gui.controlPanel!.ActiveSelf);
        Assert.Equal(coins + BonusLevels.Coins[0], f.Coins);

        // In again: every entry is announced, but only the first pays.
        f.EndAway();
        f.EndOverTrailer();
        Assert.Equal(coins + BonusLevels.Coins[0], f.Coins);

        // The load touching the ground after the delivery leaves the success on screen.
        f.ThrowLoadOff();
        Assert.False(f.Gui.gameover);
        Assert.True(f.Gui.succecText.ActiveSelf);
        Assert.False(f.Gui.errorText.ActiveSelf);
        Assert.Equal(0, f.Rt.ExceptionCount);
    }

    [Fact]
    public void TheLoadOnTheGround_ShowsTheFailure_PaysNothing_AndTheRetryOpensAfterItsCountdown()
    {
        using var f = new BonusLevelFixture();
        int coins = f.Coins;
        int grounded = 0;
        // Kept in a variable so that the finally block removes this same delegate. The event is
        // static and would otherwise hold the counter after a failed test.
        GamePlayEvent count = () => grounded++;
        BonusLoad.OnErrorBonus += count;
        try
        {
            f.Hitch();
            f.ThrowLoadOff();
            // Thrown a second time it meets the ground again; the failure stands.
            f.ThrowLoadOff();
            // A lower bound, because a tumbling load may touch the ground more than once per
            // throw.
            Assert.True(grounded >= 2, $"{grounded} ground contacts");
            Assert.True(f.Gui.gameover);
            Assert.True(f.Gui.endPanel!.ActiveSelf);
            Assert.True(f.Gui.errorText!.ActiveSelf);
            Assert.False(f.Gui.succecText!.ActiveSelf);

            // A delivery after the failure pays nothing.
            f.EndOverTrailer();
            Assert.False(f.Gui.endBonus);
            Assert.Equal(coins, f.Coins);

            var retry = f.Rt.Find("tryAgainButton")!.GetComponent<UiButton>()!;
            // More than five simulated seconds have passed by now, 1.5 + 2 + 2, yet the button is
            // closed because ClockElapsed hasn't moved.
            Assert.False(retry.GetComponent<UiHitArea>()!.Enabled);
            // Three of the five seconds pass, leaving 0:00:02; the next three take the total to
            // six, past the end.
            f.ClockElapsed += TimeSpan.FromSeconds(3);
            f.Rt.RunFrames(2);
            Assert.Equal("0:00:02", f.Rt.Find("tryLB")!.GetComponent<UiLabel>()!.Text);
            f.ClockElapsed += TimeSpan.FromSeconds(3);
            f.Rt.RunFrames(2);
            Assert.Equal("TRY AGAIN", f.Rt.Find("tryLB")!.GetComponent<UiLabel>()!.Text);
            Assert.True(retry.GetComponent<UiHitArea>()!.Enabled);
            retry.Click();
            // Gives the reload time to finish before the new scene's component is looked up.
            f.Rt.RunSeconds(1.5f);
            Assert.Equal(BonusLevels.Bonus01, f.Rt.ActiveScene.Name);
            var fresh = f.Rt.FindObjectOfType<GUIBonusLevel>()!;
            Assert.NotSame(f.Gui, fresh);
            Assert.False(fresh.gameover);
            Assert.Equal(0, f.Rt.ExceptionCount);
        }
        finally { BonusLoad.OnErrorBonus -= count; }
    }
}
