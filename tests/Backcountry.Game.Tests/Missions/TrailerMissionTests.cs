/*
 * Plays trailer missions from hitch to delivery or failure and checks the counters, coins, arrow
 * and panels along the way. A mission starts when the vehicle's pin meets a coupling, either by
 * moving the vehicle there or by calling OnConnectJoint, and ends when its own end point meets the
 * trailer or when its cargo falls. The events observed here are static, so the tests that
 * subscribe remove their handler in a finally block; a handler left behind would go on counting in
 * later tests. Many tests also require ExceptionCount to stay 0, which catches errors raised
 * inside the frames.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Missions;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Tests.Missions;

public class TrailerMissionTests
{
    [Fact]
    public void PinTouchingTheCoupling_HitchesTrailer2Once_OntoThePin_WithTheArrowOnItsEndPoint()
    {
        using var f = new MissionFixture();
        var starts = new List<(int, GameObject?)>();
        MissionStartHandler count = (id, target) => starts.Add((id, target));
        Dorse.Mission_OnStart += count;
        try
        {
            var m = f[2];
            f.PinIntoZone(2);
            // Kept so that the vehicle can later be put back on exactly the spot where the first
            // hitch happened.
            var carAtZone = f.Car.Transform.Position;
            f.Rt.RunFrames(3);

            Assert.Equal([(2, m.End)], starts);
            Assert.True(m.Connector.IsDestroyed, "the coupling stays after the hitch");
            Assert.Same(f.Car.GetComponent<Rigidbody>(), m.Hinge!.ConnectedBody);
            // The hinge's anchor has to lie on the pin, within 0.15 units, which shows that
            // trailer and pin were brought together and not joined across a gap.
            Assert.True(Vector3.Distance(m.Hinge.WorldAnchor, f.Pin.Transform.Position) < 0.15f);
            Assert.False(m.StartFlag.ActiveSelf);
            Assert.False(m.PointFlag.ActiveSelf);
            Assert.True(f[1].StartFlag.ActiveSelf);
            Assert.True(f.Nav.enMission);
            Assert.Same(m.End.Transform, f.Nav.target);
            Assert.True(f.Nav.pointer!.ActiveSelf);
            // The arrow turns towards the end point.
            f.Rt.RunFrames(2);
            var towards = Vector3.Normalize(m.End.Transform.Position - f.Nav.pointer.Transform.Position);
            Assert.True(Vector3.Dot(f.Nav.pointer.Transform.Forward, towards) > 0.99f);

            // The coupling is gone: touching where it was, or calling it again, hitches nothing more.
            m.Connector.OnConnectJoint(f.Pin);
            f.Car.Transform.Position = carAtZone + new Vector3(0, 0, 8);
            f.Rt.RunFrames(3);
            f.Car.Transform.Position = carAtZone;
            f.Rt.RunFrames(3);
            Assert.Single(starts);
            Assert.Equal(0, f.Rt.ExceptionCount);
        }
        finally { Dorse.Mission_OnStart -= count; }
    }

    [Fact]
    public void PinFromAVehicleFacingBackIntoTheTrailer_DoesNotHitch()
    {
        using var f = new MissionFixture();
        f.PinIntoZone(1);
        // Turned round: the vehicle faces south, back along the drawbar into the bed.
        var pinBefore = f.Pin.Transform.Position;
        f.Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // Turning the vehicle about its own origin swings the pin to the other side, so the
        // vehicle is shifted by the distance the pin moved. The pin ends up where it was in the
        // zone, and only the vehicle's direction can be the reason for the refusal. The rotation
        // must come first, as the pin's new position is read here.
        f.Car.Transform.Position += pinBefore - f.Pin.Transform.Position;
        f.Rt.RunFrames(3);
        Assert.False(f[1].Connector.IsDestroyed);
        Assert.Null(f[1].Hinge!.ConnectedBody);
        Assert.False(f.Nav.enMission);
    }

    [Fact]
    public void APinAlreadyTowing_DoesNotHitchASecondTrailer()
    {
        using var f = new MissionFixture();
        var body = f.Car.GetComponent<Rigidbody>()!;
        // The coupling is called directly, with no driving, so that position and direction play no
        // part and only the pin's being in use can decide the second call.
        f[1].Connector.OnConnectJoint(f.Pin);
        f.Rt.RunFrames(2);
        Assert.Same(body, f[1].Hinge!.ConnectedBody);
        // The second trailer's coupling refuses the pin that tows the first.
        f[2].Connector.OnConnectJoint(f.Pin);
        f.Rt.RunFrames(2);
        Assert.False(f[2].Connector.IsDestroyed);
        Assert.Null(f[2].Hinge!.ConnectedBody);
        Assert.Equal(0, f.Rt.ExceptionCount);
    }

    [Fact]
    public void Trailer2_InEndPoint1_ChangesNothing_InItsOwnPaysOnce_AndCountsOneMissionDown()
    {
        using var f = new MissionFixture();
        f.PinIntoZone(2);
        f.Rt.RunFrames(3);
        int coins = f.Coins;

        // An end point belonging to another mission has to be ignored although a hitched trailer
        // stands in it: no arrival flag, no coins, and both missions still open.
        f.EndPointOver(endOf: 1, trailerOf: 2);
        Assert.False(f[2].Trailer.onOff);
        Assert.Equal(coins, f.Coins);
        Assert.Equal(2, f.Gui.missionCount);
        Assert.True(f[2].FinishFlag.ActiveSelf);

        f.EndPointOver(endOf: 2, trailerOf: 2);
        Assert.True(f[2].Trailer.onOff);
        Assert.Equal(coins + 200, f.Coins);
        Assert.Equal(1, f.Gui.missionCount);
        Assert.Equal(1, f.Gui.successCount);
        Assert.Equal("MISSIONS : 1", f.Gui.missionLB!.Text);
        // On arrival the hinge stays and only lets go of the vehicle, unlike a failed mission,
        // where the hinge itself is gone.
        Assert.Null(f[2].Hinge!.ConnectedBody);
        Assert.False(f[2].FinishFlag.ActiveSelf);
        Assert.False(f.Nav.pointer!.ActiveSelf);
        Assert.True(f.Rt.Find("panel_MissionSuccess")!.ActiveSelf);
        Assert.Equal("+200", f.Rt.Find("addCoinLabel")!.GetComponent<UiLabel>()!.Text);

        // Uncoupled, it stays where it arrived while the vehicle drives off.
        var parked = f[2].Trailer.Transform.Position;
        // Player input is switched off first, so that it does not overwrite the full throttle set
        // on the next line.
        f.Car.UsePlayerInput = false;
        f.Car.SetControls(0, 1);
        f.Rt.RunSeconds(2);
        Assert.True(Vector3.Distance(parked, f[2].Trailer.Transform.Position) < 0.3f, "the arrived trailer was dragged along");

        // Out and in again: the trailer has arrived, nothing more is paid or counted.
        f[2].End.Transform.Position += new Vector3(0, 0, -40);
        f.Rt.RunFrames(6);
        f.EndPointOver(endOf: 2, trailerOf: 2);
        Assert.Equal(coins + 200, f.Coins);
        Assert.Equal(1, f.Gui.missionCount);
        Assert.Equal(0, f.Rt.ExceptionCount);
    }

    [Fact]
    public void CargoOfMission2OnTheGround_FailsIt_Once_DropsTheTrailer_AndHidesTheArrow()
    {
        using var f = new MissionFixture();
        f.PinIntoZone(2);
        f.Rt.RunFrames(3);
        f.Rt.RunSeconds(0.3f);
        int coins = f.Coins;
        // This counts events, one for each fallen item, while Gui.errorCount counts failed
        // missions. The two part ways at the second item: 2 events, still 1 error.
        int errors = 0;
        MissionKitHandler count = _ => errors++;
        LoadItem.OnErrorMission += count;
        try
        {
            f.Drop(f[2].Cargo[0]);
            Assert.True(f[2].Cargo[0].coll);
            Assert.Equal(1, errors);
            Assert.True(f[2].Trailer.errorMission);
            Assert.Null(f[2].Hinge);
            Assert.Equal(1, f.Gui.errorCount);
            // A failure uses up a mission just as a success does, so the count of open missions
            // drops from 2 to 1.
            Assert.Equal(1, f.Gui.missionCount);
            Assert.False(f.Nav.pointer!.ActiveSelf);
            Assert.True(f.Rt.Find("panel_MissionError")!.ActiveSelf);
            // Mission 1's trailer hears it too and ignores it.
            Assert.False(f[1].Trailer.errorMission);
            Assert.NotNull(f[1].Hinge);

            // The second item of the same mission falling changes nothing more.
            f.Drop(f[2].Cargo[1]);
            Assert.Equal(2, errors);
            Assert.Equal(1, f.Gui.errorCount);
            Assert.Equal(1, f.Gui.missionCount);
            Assert.Equal(coins, f.Coins);

            // A dropped trailer cannot be coupled again, nor counted again at its end point.
            f[2].Connector.OnConnectJoint(f.Pin);
            // The end point meets a trailer whose mission has already failed; the success count
            // must stay at 0 and the open missions at 1, or one mission would be counted twice.
            f.EndPointOver(endOf: 2, trailerOf: 2);
            Assert.Equal(0, f.Gui.successCount);
            Assert.Equal(1, f.Gui.missionCount);
            Assert.Equal(0, f.Rt.ExceptionCount);
        }
        finally { LoadItem.OnErrorMission -= count; }
    }

    [Fact]
    public void CargoBeforeTheHitch_StillFailsItsMission()
    {
        using var f = new MissionFixture();
        // Nothing has been hitched at this point, so the failure depends on the cargo touching the
        // ground and not on a tow being under way.
        f.Drop(f[1].Cargo[0]);
        Assert.True(f[1].Trailer.errorMission);
        Assert.Equal(1, f.Gui.errorCount);
        Assert.Null(f[1].Hinge);
    }

    [Fact]
    public void CargoFallingAfterItsTrailerArrived_CountsNothing_PaysNothing_ButHidesTheArrowOfAnotherMission()
    {
        using var f = new MissionFixture();
        f.PinIntoZone(1);
        f.Rt.RunFrames(3);
        f.EndPointOver(endOf: 1, trailerOf: 1);
        Assert.True(f[1].Trailer.onOff);
        // Mission 2 under way: the arrow shows its end point.
        f[2].Connector.OnConnectJoint(f.Pin);
        f.Rt.RunFrames(2);
        Assert.Same(f[2].End.Transform, f.Nav.target);
        int coins = f.Coins;

        f.Drop(f[1].Cargo[0]);
        Assert.True(f[1].Cargo[0].coll);
        // The trailer's arrival outranks the fallen item: coll is set, but errorMission stays
        // false and the counters keep the values they had after the delivery. The navigation is
        // the one thing that changes, and it stops although trailer 2 is the one in tow.
        Assert.False(f[1].Trailer.errorMission);
        Assert.Equal(0, f.Gui.errorCount);
        Assert.Equal(1, f.Gui.successCount);
        Assert.Equal(1, f.Gui.missionCount);
        Assert.Equal(coins, f.Coins);
        Assert.False(f.Nav.enMission);
        Assert.False(f.Nav.pointer!.ActiveSelf);
    }

    [Fact]
    public void AfterTheHitch_ItsCargoFloatsFor015Seconds_ThenFallsAgainOnItsOwnCentre()
    {
        using var f = new MissionFixture();
        var body = f[1].Cargo[0].GetComponent<Rigidbody>()!;
        var other = f[2].Cargo[0].GetComponent<Rigidbody>()!;
        // The centre of mass is pushed off the origin beforehand, so that its reset after the
        // floating time can be seen; left at zero, the later check would prove nothing.
        body.CenterOfMass = new Vector3(0, 0.25f, 0);
        f[1].Connector.OnConnectJoint(f.Pin);
        Assert.False(body.UseGravity);
        Assert.True(other.UseGravity);
        // The two waits of 0.1 seconds lie on either side of the 0.15-second limit: gravity is
        // still off after the first and back on after the second, at 0.2.
        f.Rt.RunSeconds(0.1f);
        Assert.False(body.UseGravity);
        f.Rt.RunSeconds(0.1f);
        Assert.True(body.UseGravity);
        Assert.True(body.CenterOfMass.Length() < 1e-3f, $"centre of mass {body.CenterOfMass}");
        // Moved with the trailer onto the pin, it lands back on the bed.
        f.Rt.RunSeconds(1.5f);
        Assert.False(f[1].Cargo[0].coll);
        Assert.False(f[1].Trailer.errorMission);
    }

    public static TheoryData<string> Destroyed() => new() { "vehicle", "trailer", "pin group" };

    [Theory]
    [MemberData(nameof(Destroyed))]
    public void HitchingUnhitchingAndRehitching_ThenDestroyingOneSide_NeverThrows(string destroyed)
    {
        using var f = new MissionFixture();
        var m = f[1];
        f.PinIntoZone(1);
        f.Rt.RunFrames(3);
        var hinge = m.Hinge!;
        var body = f.Car.GetComponent<Rigidbody>()!;
        f.Car.UsePlayerInput = false;
        for (int round = 0; round < 6; round++)
        {
            f.Car.SetControls(round % 2 == 0 ? 0.4f : -0.4f, 0.6f);
            // Rounds 2 and 5 let go of the vehicle for 0.4 seconds and couple it again, while the
            // other four keep the joint under load. Steering changes side every round, so the
            // hinge is let go and coupled again while the vehicle is moving.
            hinge.ConnectedBody = round % 3 == 2 ? null : body;
            f.Rt.RunSeconds(0.4f);
            hinge.ConnectedBody = body;
            f.Rt.RunFrames(5);
        }
        Assert.True(hinge.IsConnected);
        // Read before anything is destroyed, because the reference is still needed below to tell
        // whether the pin went with its group.
        var pin = f.Pin;
        switch (destroyed)
        {
            case "vehicle": f.Rt.Destroy(f.Car.GameObject); break;
            case "trailer": f.Rt.Destroy(m.Trailer.GameObject); break;
            default: f.Rt.Destroy(pin.Transform.Parent!.GameObject); break;
        }
        f.Rt.RunSeconds(1.5f);
        // The other trailer can still be hitched, and its end point reached, while the wreck lies about.
        if (destroyed != "vehicle")
        {
            // With the pin group destroyed, the vehicle itself is handed over instead, so the
            // coupling also has to cope with an object that is not a pin. Without a vehicle there
            // is nothing to hitch, and the step is left out.
            f[2].Connector.OnConnectJoint(pin.IsDestroyed ? f.Car.GameObject : pin);
            f.Rt.RunSeconds(0.5f);
        }
        f.EndPointOver(endOf: 2, trailerOf: 2);
        f.Rt.RunSeconds(0.5f);
        Assert.Equal(0, f.Rt.ExceptionCount);
    }

    [Fact]
    public void ThreeMissionsWhereTheLastFails_ShowTotal3_Success2_Error1_AndTheSumOfTheTwoRewards()
    {
        using var f = new MissionFixture(missions: 3);
        int ended = 0;
        GamePlayEvent count = () => ended++;
        MissionGUI.OnEndMissions += count;
        try
        {
            int coins = f.Coins;
            foreach (int id in new[] { 1, 2 })
            {
                // Each hitch depends on the end of the mission before it, since the pin must be
                // free again. The result table must stay hidden after the first two, and a table
                // that cannot be found counts as hidden.
                f[id].Connector.OnConnectJoint(f.Pin);
                f.Rt.RunSeconds(0.3f);
                f.EndPointOver(endOf: id, trailerOf: id);
                Assert.False(f.Rt.Find("_GUIPanel_MissionResult")?.ActiveSelf ?? false);
            }
            f[3].Connector.OnConnectJoint(f.Pin);
            f.Rt.RunSeconds(0.3f);
            f.Drop(f[3].Cargo[1]);

            var table = f.Gui._GUIPanel_MissionResult!;
            Assert.True(table.GameObject.ActiveSelf);
            // The bonus adds up the rewards of the delivered missions, 100 for the first and 200
            // for the second; the failed third adds nothing, so the table shows 300 and the coins
            // rise by the same amount.
            Assert.Equal(("3", "2", "1", "300"), (table.lbTotal!.Text, table.lbSuccess!.Text, table.lbError!.Text, table.lbBonus!.Text));
            Assert.Equal(coins + 300, f.Coins);
            Assert.True(f.Gui.endgame);
            Assert.Equal(1, ended);
            Assert.False(f.Rig.panelControls.ActiveSelf);
            Assert.False(f.Rig.panelButtons.ActiveSelf);
            Assert.Equal("MISSIONS : 0", f.Gui.missionLB!.Text);
            // A late report (the last trailer's second crate) builds nothing twice.
            f.Gui.CheckMissions();
            Assert.Equal(1, ended);
        }
        finally { MissionGUI.OnEndMissions -= count; }
    }

    [Fact]
    public void Notices_FadeIn_AndHideAgainAfterAFewSeconds()
    {
        using var f = new MissionFixture();
        f[1].Connector.OnConnectJoint(f.Pin);
        f.Rt.RunSeconds(0.3f);
        f.EndPointOver(endOf: 1, trailerOf: 1);
        var notice = f.Rt.Find("panel_MissionSuccess")!;
        Assert.True(notice.ActiveSelf);
        // The wait is taken from NoticeSeconds with 0.6 seconds on top, so the test follows if the
        // display time is changed.
        f.Rt.RunSeconds(MissionHud.NoticeSeconds + 0.6f);
        Assert.False(notice.ActiveSelf);
    }

    public static TheoryData<bool, bool, bool> PinGroups() => new()
    {
        // mission mode, showroom vehicle, pins shown
        { true, false, true },
        { false, false, false },
        { true, true, false },
        { false, true, false },
    };

    [Theory]
    [MemberData(nameof(PinGroups))]
    public void PinGroup_ShowsOnlyInMissionMode_AndNeverOnAShowroomVehicle(bool missionMode, bool showroom, bool shown)
    {
        using var data = new TempDataFolder();
        using var rt = GameFixture.NewRuntime(data.Path);
        // MissionMode is static and keeps its value from one test to the next, so every case sets
        // it for itself before the vehicle is built.
        GameDB.MissionMode = missionMode;
        GameObject car = null!;
        rt.Scenes.Register("Pins", s =>
        {
            car = Game.Content.Kits.Vehicles.VehicleTemplates.Build(s, Game.Content.Kits.Vehicles.VehicleTemplates.Find("Jeep_03")!).GameObject;
            // Garage mode is set while the scene is being built, before the first frame runs, so
            // that the vehicle already starts as a showroom one.
            if (showroom) car.GetComponent<CarController>()!.garageMode = true;
        });
        rt.Scenes.Load("Pins");
        rt.RunFrames(3);
        // The group is looked up through the vehicle's own transform, which finds it even when it
        // is inactive; three of the four cases expect exactly that.
        Assert.Equal(shown, car.Transform.Find("HitchPins")!.GameObject.ActiveSelf);
    }
}
