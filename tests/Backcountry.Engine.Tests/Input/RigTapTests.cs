/*
 * Checks the hook that sits between the input devices and the vehicle controls. A tap set on the
 * input state is called once per fixed step with the live sample; returning null keeps the live
 * values, while returning a sample replaces them for that step. Key queries bypass the tap.
 */
using Backcountry.Engine.Input;
using Backcountry.Engine.Tests.Core;

namespace Backcountry.Engine.Tests.Input;

public class RigTapTests
{
    /// <summary>Keeps what each step gave and hands back a script of its own (or nothing, as a recorder does).</summary>
    sealed class ScriptedTap(Queue<RigSample>? script) : IRigTap
    {
        public readonly List<RigSample> Live = [];

        public RigSample? Step(RigSample live)
        {
            Live.Add(live);
            // An exhausted script returns null just as a missing one does, so the live values take
            // over again.
            return script is { Count: > 0 } ? script.Dequeue() : null;
        }
    }

    [Fact]
    public void Recorder_SeesTheRigOfEveryFixedStep_AndChangesNothing()
    {
        using var rt = Fixtures.NewRuntime();
        var tap = new ScriptedTap(null);
        rt.Input.Tap = tap;
        rt.Input.InjectAxis("Horizontal", 0.4f);
        rt.Input.InjectKey(Key.Space);
        rt.RunFrames(6);
        // Compared with the step counter, not with 6, because frames and fixed steps do not match
        // one to one.
        Assert.Equal((int)rt.Time.FixedStepCount, tap.Live.Count);
        // The sample's order is horizontal, vertical, the "Space" button, then the reset button.
        Assert.All(tap.Live, s => Assert.Equal(new RigSample(0.4f, 0, true, false), s));
        Assert.Equal(0.4f, rt.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Replay_ReplacesTheVehicleValuesPerStep_ButNotTheKeys()
    {
        using var rt = Fixtures.NewRuntime();
        // The last two samples are equal so that the reset button stays held across two steps.
        var script = new Queue<RigSample>([new(-1, 0.5f, false, false), new(0.25f, 1, true, true), new(0.25f, 1, true, true)]);
        rt.Input.Tap = new ScriptedTap(script);
        rt.Input.Device.KeysHeld.Add(Key.Left);
        rt.Input.Device.KeysHeld.Add(Key.Space);
        // 0.02 s steps in 1/60 s frames: the first frame holds none, the next one each.
        rt.RunFrames(2);
        Assert.Equal((-1f, 0.5f, false), (rt.Input.GetAxis("Horizontal"), rt.Input.GetAxis("Vertical"), rt.Input.GetButton("Space")));
        Assert.True(rt.Input.GetKey(Key.Space), "the keys themselves still read the device (the viewer's keys)");
        rt.RunFrames(1);
        // The axis goes from -1 to 0.25 in one step, without easing.
        Assert.Equal((0.25f, 1f, 0.25f), (rt.Input.GetAxis("Horizontal"), rt.Input.GetAxisRaw("Vertical"), rt.Input.GetAxisRaw("Horizontal")));
        Assert.True(rt.Input.GetButtonDown(InputState.ResetButton));
        rt.RunFrames(1);
        Assert.True(rt.Input.GetButton(InputState.ResetButton));
        Assert.False(rt.Input.GetButtonDown(InputState.ResetButton), "a button held over two steps goes down once");
        rt.Input.Tap = null;
        rt.RunFrames(1);
        Assert.True(rt.Input.GetButton("Space"), "without the tap the rig reads the devices again");
    }
}
