/*
 * Loads a scene holding one standing vehicle and one camera rig, then switches the driving camera
 * mode and checks which rig is enabled and where the camera stands. Open builds the scene, writing
 * any stored mode first, and Press plays a button press across two frames. The mode number is kept
 * in the DriveCamera preference, which the tests read back to see that a change was stored.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Input;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Shared;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>The garage flow's driving camera modes on one rig: cycling, keeping, and where each mode puts the camera.</summary>
public class CameraModesTests
{
    static Runtime Open(TempDataFolder dir, out CameraModes modes, out Transform vehicle, int? stored = null, bool withMount = true)
    {
        var rt = NewRuntime(dir.Path);
        if (stored is int s0) PrefKeys.DriveCamera.Write(rt.Prefs, s0);
        CameraModes made = null!;
        Transform car = null!;
        rt.Scenes.Register("ModesFixture", s =>
        {
            var root = s.Create("Car");
            root.Tag = "Player";
            root.Transform.Position = new Vector3(10, 0, 10);
            if (withMount) s.Create(BonnetCam.MountName, new Vector3(0, 1.2f, -0.8f), root.Transform);
            car = root.Transform;
            var kit = s.Create("CamKit");
            var rig = kit.AddComponent<FollowCameraRig>();
            s.Create("Lens", kit.Transform).AddComponent<Camera>();
            kit.AddComponent<OrbitCameraRig>().Enabled = false;
            made = kit.AddComponent<CameraModes>();
            rig.SetTarget(car);
        });
        // The scene builder fills the two locals when the scene loads; a lambda cannot capture out
        // parameters, so they are copied out afterwards.
        rt.Scenes.Load("ModesFixture");
        rt.RunFrames(2);
        (modes, vehicle) = (made, car);
        return rt;
    }

    /// <summary>
    /// One frame with the control held and one with it released, so the next press starts from a
    /// released state.
    /// </summary>
    static void Press(Runtime rt, Action<DeviceSnapshot> down, Action<DeviceSnapshot> up)
    {
        down(rt.Input.Device);
        rt.RunFrames(1);
        up(rt.Input.Device);
        rt.RunFrames(1);
    }

    [Fact]
    public void KeyAndPadShoulderAndCameraButton_CycleTheFourModes_KeepingEach_AndEachPlacesTheCameraItsWay()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, out var modes, out var car);
        var rig = modes.Rig!;
        Assert.Equal(CameraModes.Chase, modes.Current);
        // Baseline for the far view, which must end up more than one and a half times as distant.
        float chase = Vector3.Distance(modes.Transform.Position, car.Position);

        Press(rt, d => d.KeysHeld.Add(Key.C), d => d.KeysHeld.Clear());
        Assert.Equal(CameraModes.FarChase, modes.Current);
        Assert.Equal(CameraModes.FarReach, rig.Reach);
        rt.RunFrames(90);
        Assert.True(Vector3.Distance(modes.Transform.Position, car.Position) > 1.5f * chase);

        Press(rt, d => { d.PadConnected = true; d.PadButtons = PadButtons.X; }, d => d.PadButtons = PadButtons.None);
        Assert.Equal(CameraModes.Bonnet, modes.Current);
        Assert.False(rig.Enabled);
        // The unturned car at (10, 0, 10) puts its mount at (10, 1.2, 9.2).
        Assert.Equal(car.Position + new Vector3(0, 1.2f, -0.8f), modes.Transform.Position);
        Assert.Equal(2, PrefKeys.DriveCamera.Read(rt.Prefs));

        // This button belongs to no scene object, yet its click still has to reach the modes
        // component.
        new CamSelectButton().OnClick();
        rt.RunFrames(1);
        Assert.Equal(CameraModes.Orbit, modes.Current);
        Assert.True(modes.OrbitRig!.Enabled);
        Assert.Equal(car, modes.OrbitRig.Target);

        // The fourth mode wraps to the first at once, with no frame run in between, and 0 is
        // stored.
        modes.Next();
        Assert.Equal(CameraModes.Chase, modes.Current);
        Assert.True(rig.Enabled && !modes.OrbitRig.Enabled);
        Assert.Equal(1f, rig.Reach);
        Assert.Equal(0, PrefKeys.DriveCamera.Read(rt.Prefs));
        Assert.Equal(0, rt.ExceptionCount);
    }

    /// <summary>
    /// 4 is one past the last mode and -1 is before the first; both fall back to 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    public void StoredMode_IsTheFirstShown_OrTheChaseWhenOutOfRange(int stored, int shown)
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, out var modes, out _, stored);
        Assert.Equal(shown, modes.Current);
        // A log line is expected just when the stored value was refused: 2 leaves none, 4 leaves
        // one.
        Assert.Equal(stored != shown, rt.Log.Contains($"DRIVECAM is {stored}"));
    }

    [Fact]
    public void Bonnet_OnAVehicleWithoutAMount_RidesOverItsFront()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, out var modes, out var car, stored: CameraModes.Bonnet, withMount: false);
        Assert.Equal(car.Position + CameraModes.BonnetFallback, modes.Transform.Position);
    }
}
