/*
 * Checks key and pad bindings at three levels: the binding table alone, the axes and buttons a
 * runtime derives from it, and the controls file in the data folder. The table test applies its
 * rebinds one after another to a single table, so each expectation rests on the swaps before it.
 * The runtime test sets held keys on the device and reads the result only after a frame has run.
 * The file tests each work in a temporary folder of their own, and a runtime must be disposed
 * before that folder is deleted or the next runtime starts on it.
 */
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Input;
using Backcountry.Engine.Tests.Core;

namespace Backcountry.Engine.Tests.Input;

/// <summary>Rebinding: swaps within a group, the axes and buttons that follow the bindings, and the file that keeps them.</summary>
public class InputBindingsTests
{
    [Fact]
    public void BindingATakenKey_SwapsWithinItsGroup_AndLeavesTheReplayKeysAlone()
    {
        var b = InputBindings.Defaults();
        // W belongs to Accelerate's second slot; the camera's second slot was empty.
        Assert.Equal(InputAction.Accelerate, b.BindKey(InputAction.Camera, 1, Key.W));
        // A swap hands the loser whatever the taken slot held before, here Key.None.
        Assert.Equal(Key.W, b.KeyOf(InputAction.Camera, 1));
        Assert.Equal(Key.None, b.KeyOf(InputAction.Accelerate, 1));
        // Space drives the handbrake and pauses a replay: the groups never clash.
        Assert.Null(b.BindKey(InputAction.ReplayPause, 0, Key.Space));
        // BindKey returns the action that lost the key, or null when no other action in the group
        // held it. Reset's own R goes to Handbrake in exchange.
        Assert.Equal(InputAction.Handbrake, b.BindKey(InputAction.Reset, 0, Key.Space));
        Assert.Equal(Key.R, b.KeyOf(InputAction.Handbrake, 0));
        Assert.Equal(Key.Space, b.KeyOf(InputAction.ReplayPause, 0));
        // A key moved between an action's own slots leaves the other slot empty.
        Assert.Null(b.BindKey(InputAction.SteerLeft, 1, Key.Left));
        Assert.Equal((Key.None, Key.Left), (b.KeyOf(InputAction.SteerLeft, 0), b.KeyOf(InputAction.SteerLeft, 1)));
        // A pad button taken from an action that had two keeps its other one.
        Assert.Equal(InputAction.Reset, b.BindPad(InputAction.Camera, PadButtons.Back));
        // The whole value is compared: Back is gone and nothing was given in its place, unlike a
        // key swap.
        Assert.Equal(PadButtons.Y, b.PadOf(InputAction.Reset));
        b.ResetToDefaults();
        Assert.True(b.IsDefault);
    }

    [Fact]
    public void TheAxesAndButtons_FollowTheBindings()
    {
        using var rt = Fixtures.NewRuntime();
        rt.Input.Bindings.BindKey(InputAction.Accelerate, 0, Key.I);
        rt.Input.Bindings.BindKey(InputAction.Handbrake, 0, Key.B);
        rt.Input.Device.KeysHeld.Add(Key.Up);
        rt.Frame(1f / 60f);
        Assert.Equal(0f, rt.Input.GetAxisRaw("Vertical"));
        rt.Input.Device.KeysHeld.Clear();
        rt.Input.Device.KeysHeld.Add(Key.I);
        rt.Input.Device.KeysHeld.Add(Key.B);
        rt.Frame(1f / 60f);
        Assert.Equal(1f, rt.Input.GetAxisRaw("Vertical"));
        // "Space" here is the button's name, not the key: B is held and Key.Space is not.
        Assert.True(rt.Input.GetButton("Space"));
        Assert.True(rt.Input.GetActionDown(InputAction.Handbrake));
        // B is still held, so a second frame shows that the down edge lasts for one frame only.
        rt.Frame(1f / 60f);
        Assert.False(rt.Input.GetActionDown(InputAction.Handbrake));
    }

    /// <summary>
    /// Each row holds a label, the file's text and a fragment the notice must contain. The test
    /// also branches on the label "an unknown key", so renaming it there alone would skip the Pause
    /// check.
    /// </summary>
    public static TheoryData<string, string, string?> Files() => new()
    {
        { "cut short", "{\"Camera\": {\"keys\": [\"K\"", "not valid JSON" },
        { "an unknown key", "{\"Camera\": {\"keys\": [\"Kay\", \"None\"], \"pad\": \"RightShoulder\"}, \"Pause\": {\"keys\": [\"O\", \"None\"], \"pad\": \"Start\"}}", "Camera" },
        { "not an object", "[1, 2]", "JSON object" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void ADamagedControlsFile_GivesTheShippedControls_KeepsWhatItCanRead_AndIsSetAside(string what, string text, string? problem)
    {
        string folder = Path.Combine(Path.GetTempPath(), "bc-controls-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, ControlsFile.FileName), text);
            using (var rt = new Runtime(new RuntimeOptions { DataFolder = folder, EchoLog = false }))
            {
                // A null notice fails too, because the null-conditional call then yields null
                // instead of true.
                Assert.True(rt.Input.BindingsNotice?.Contains(problem!, StringComparison.Ordinal), $"{what}: {rt.Input.BindingsNotice}");
                Assert.Equal(Key.C, rt.Input.Bindings.KeyOf(InputAction.Camera, 0));
                // Pause's entry is readable beside the damaged Camera one, so its O must survive.
                if (what == "an unknown key") Assert.Equal(Key.O, rt.Input.Bindings.KeyOf(InputAction.Pause, 0));
                Assert.True(File.Exists(Path.Combine(folder, ControlsFile.FileName + ".damaged")));
                rt.Frame(1f / 60f);
            }
            // The damaged file was replaced by a whole one at the first frame.
            var again = InputBindings.FromJson(File.ReadAllText(Path.Combine(folder, ControlsFile.FileName)), out string? left);
            Assert.Null(left);
            Assert.Equal(Key.C, again.KeyOf(InputAction.Camera, 0));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ARebinding_IsSavedAtTheEndOfItsFrame_AndReadByTheNextRun()
    {
        string folder = Path.Combine(Path.GetTempPath(), "bc-controls-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using (var rt = new Runtime(new RuntimeOptions { DataFolder = folder, EchoLog = false }))
            {
                rt.Frame(1f / 60f);
                // A frame has already run, so the missing file shows that default bindings are not
                // written.
                Assert.False(File.Exists(Path.Combine(folder, ControlsFile.FileName)), "nothing to save while the controls are as shipped");
                rt.Input.Bindings.BindPad(InputAction.Pause, PadButtons.X);
                rt.Frame(1f / 60f);
            }
            // A second runtime shares only the folder with the first, so X must come from the
            // file.
            using var next = new Runtime(new RuntimeOptions { DataFolder = folder, EchoLog = false });
            Assert.Null(next.Input.BindingsNotice);
            Assert.Equal(PadButtons.X, next.Input.Bindings.PadOf(InputAction.Pause));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
