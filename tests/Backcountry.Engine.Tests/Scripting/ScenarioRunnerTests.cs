/*
 * Checks the scenario runner, which carries out a text script line by line against a runtime,
 * writes an ok or FAIL line per command and ends with totals and an exit code. NewWorld supplies
 * two small scenes, and Run adds a game-specific command, runs the script headless and hands back
 * the exit code, the output and the runner with its counts. FakeButton and Mover give clicks and
 * driving something to act on. The later tests cover command registration, covered buttons and
 * exceptions thrown by components.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Input;
using Backcountry.Engine.Scripting;
using Backcountry.Engine.Tests.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Tests.Scripting;

public class ScenarioRunnerTests
{
    /// <summary>A clickable widget stand-in that logs its clicks and shows a counter.</summary>
    sealed class FakeButton : Behaviour, IClickable, ITextDisplay
    {
        public int Clicks;
        public bool Interactable = true;
        public bool CanClick => Interactable;
        /// <summary>
        /// The count goes up before the log line is written, so the first click logs 1, as the
        /// passing script expects. Text is worked out on each read and follows the count.
        /// </summary>
        public void Click() { Clicks++; Log.Info("Button clicked " + Clicks); }
        public string Text => $"Clicks: {Clicks}";
    }

    /// <summary>Moves from the rig like a very simple car.</summary>
    sealed class Mover : Behaviour
    {
        /// <summary>
        /// The car moves only through the input axes: 10 units a second forward and 120 degrees a
        /// second of turn, where a positive horizontal axis lowers the yaw. Scaling by DeltaTime
        /// keeps the speed independent of the frame length.
        /// </summary>
        protected internal override void Update()
        {
            float v = Runtime.Input.GetAxis("Vertical"), h = Runtime.Input.GetAxis("Horizontal");
            Transform.Rotate(new Vector3(0, -h * 120f * Time.DeltaTime, 0));
            Transform.Translate(MathEx.Forward * (v * 10f * Time.DeltaTime));
        }
    }

    /// <summary>
    /// Menu holds one object for each outcome a script can meet: a working button, one that refuses
    /// clicks and an inactive object. It is loaded here, so scripts start in it.
    /// </summary>
    static Runtime NewWorld()
    {
        var rt = Fixtures.NewRuntime();
        rt.Scenes.Register("Menu", s =>
        {
            s.Create("Play").AddComponent<FakeButton>();
            var locked = s.Create("Locked").AddComponent<FakeButton>();
            locked.Interactable = false;
            s.Create("Hidden").SetActive(false);
        });
        rt.Scenes.Register("Field", s =>
        {
            var p = s.Create("Car"); p.Tag = "Player"; p.AddComponent<Mover>();
            // The goal is 50 units from the origin (30, 40, 50 triangle), roughly five seconds at
            // the car's 10 units a second. A limit of 20 seconds therefore succeeds and one of 0.5
            // seconds runs out.
            s.Create("Goal", new Vector3(30, 0, -40));
        });
        rt.Scenes.Load("Menu");
        return rt;
    }

    static (int code, string output, ScenarioRunner runner) Run(Runtime rt, string script)
    {
        var sw = new StringWriter();
        var runner = new ScenarioRunner(rt, script, sw);
        // The first word of the usage text becomes the command's name, and the handler gets the
        // rest of the script line as its argument. Play must exist when it runs, so this command
        // belongs to scripts that are still in Menu.
        runner.Register(ScenarioCommand.Instant("expect-clicks N", (_, arg) =>
        {
            var b = rt.Find("Play")!.GetComponent<FakeButton>()!;
            return b.Clicks == int.Parse(arg) ? CommandResult.Ok() : CommandResult.Fail($"clicks are {b.Clicks}");
        }));
        // The cap of 7200 frames, two minutes at 60 a second, ends a script that would otherwise
        // never finish.
        int code = runner.RunHeadless(maxFrames: 60 * 120);
        return (code, sw.ToString(), runner);
    }

    [Fact]
    public void PassingScript_PrintsOkForEachCommand_AndExitsZero()
    {
        using var rt = NewWorld();
        // The raw string drops the indentation of its closing quotes, so commands reach the runner
        // without leading spaces.
        var (code, output, runner) = Run(rt, """
            # a comment line
            frames 2
            expect-scene Menu
            click Play
            expect-text Play Clicks: 1
            expect-clicks 1
            expect-log Button clicked 1
            expect-active Play
            expect-inactive Hidden
            pref-int Cash 5000
            expect-pref-int Cash 5000
            pref-float Volume 0.5
            expect-pref-float Volume 0.5
            pref-string Name Old # Truck
            expect-pref-string Name Old # Truck
            key Space 0.1
            axis Vertical 1 0.2
            wait 0.5
            screenshot out/shot.png
            load Field
            expect-scene Field
            drive-to Goal 20
            """);
        Assert.True(code == 0, output);
        // The script has 22 lines; the comment line is not counted as a command, which leaves 21.
        Assert.Equal(21, runner.Passed);
        Assert.DoesNotContain("FAIL", output);
        Assert.EndsWith("21 passed, 0 failed", output.TrimEnd());
        Assert.Contains("ok drive-to Goal 20 (arrived in", output);
        Assert.Contains("ok screenshot out/shot.png (headless", output);
    }

    [Fact]
    public void FailingScript_ReportsEachFailure_AndExitsOne()
    {
        using var rt = NewWorld();
        var (code, output, runner) = Run(rt, """
            frames 1
            click Locked
            click Nobody
            expect-scene Garage
            expect-text Play Clicks: 9
            expect-inactive Play
            load NoSuchScene
            bogus-command 1 2
            wait soon
            expect-pref-int Missing 1
            load Field
            drive-to Goal 0.5
            """);
        Assert.Equal(1, code);
        // Only "frames 1" and "load Field" succeed. A failed command doesn't stop the script, so
        // the other ten are each tried and reported.
        Assert.Equal(2, runner.Passed);
        Assert.Equal(10, runner.Failed);
        Assert.Contains("FAIL click Locked: 'Locked' is not clickable now", output);
        Assert.Contains("FAIL click Nobody: no active object named 'Nobody'", output);
        Assert.Contains("FAIL expect-text Play Clicks: 9: 'Play' shows \"Clicks: 0\"", output);
        // Script lines are numbered from 1, and the unknown command is the eighth. It is reported
        // when its turn comes, after the earlier lines have run.
        Assert.Contains("FAIL bogus-command 1 2: line 8: unknown command 'bogus-command'", output);
        Assert.Contains("FAIL drive-to Goal 0.5: still", output);
        Assert.EndsWith("2 passed, 10 failed", output.TrimEnd());
    }

    /// <summary>Each built-in's malformed line fails with its own reason; the usage named is the one --help prints.</summary>
    [Theory]
    [InlineData("wait", "usage: wait S")]
    [InlineData("wait 1 2", "usage: wait S")]
    [InlineData("wait x", "seconds 'x' is not a number")]
    [InlineData("frames 1.5", "frame count '1.5' is not a whole number")]
    [InlineData("load", "usage: load NAME")]
    [InlineData("tap a b", "X 'a' is not a number")]
    [InlineData("drag 1 2 3 4", "usage: drag X1 Y1 X2 Y2 S")]
    [InlineData("key Nope 1", "unknown key 'Nope'")]
    [InlineData("axis Vertical x 1", "value 'x' is not a number")]
    [InlineData("drive-to Goal", "usage: drive-to NAME S")]
    [InlineData("ram Goal y", "seconds 'y' is not a number")]
    [InlineData("pref-int K", "usage: pref-int KEY V")]
    [InlineData("pref-float K inf", "value 'inf' is not a number")]
    [InlineData("pref-string \"K", "unclosed quote; usage: pref-string KEY TEXT")]
    [InlineData("expect-text \"a", "unclosed quote; usage: expect-text NAME TEXT")]
    [InlineData("expect-pref-int K 1.0", "value '1.0' is not a whole number")]
    [InlineData("expect-log", "usage: expect-log TEXT")]
    [InlineData("screenshot", "usage: screenshot PATH")]
    public void MalformedLine_FailsWithItsReason_AndTheLineNumber(string line, string reason)
    {
        using var rt = NewWorld();
        var (code, output, _) = Run(rt, "frames 1\n" + line + "\n");
        Assert.Equal(1, code);
        Assert.Contains($"FAIL {line}: line 2: {reason}", output);
    }

    [Fact]
    public void Registry_HoldsTheBuiltInsInHelpOrder_ThenTheGames_AndRefusesATakenName()
    {
        using var rt = NewWorld();
        var runner = new ScenarioRunner(rt, "", TextWriter.Null);
        var extra = ScenarioCommand.Instant("expect-clicks N    the button was clicked N times", (_, _) => CommandResult.Ok());
        runner.Register(extra);
        // Usages are compared whole and in order, so a new built-in has to take the same place in
        // BuiltInCommands as in the registry.
        Assert.Equal([.. ScenarioRunner.BuiltInCommands, extra.Usage], runner.Commands.Select(c => c.Usage));
        Assert.Equal("expect-clicks", extra.Name);
        Assert.Throws<ArgumentException>(() => runner.Register(ScenarioCommand.Instant("wait S", (_, _) => CommandResult.Ok())));
        // The clash is judged by name alone: this usage lacks the N and the description of the one
        // registered above, yet it is still refused.
        Assert.Throws<ArgumentException>(() => runner.Register(ScenarioCommand.Instant("expect-clicks", (_, _) => CommandResult.Ok())));
    }

    /// <summary>
    /// <c>click</c> presses where a player's pointer would: a button under a panel's close button fails with the name of
    /// what took the press and is not clicked; <c>click-through</c> still reaches it.
    /// </summary>
    [Fact]
    public void Click_FailsOnACoveredButton_NamingWhatCoversIt()
    {
        using var f = new UI.UiFixture();
        int clicks = 0, closes = 0;
        var under = f.Button("Arrow", new(100, 360), new(80, 80));
        under.OnClick.Add(() => clicks++);
        var panel = f.Scene.Create("Paint panel", f.Canvas.Transform);
        UiRect.Of(panel).Place(UiAnchor.TopLeft, new(80, 200), new(400, 320));
        // The panel has a hit area but no click handler, and that is enough for it to take the
        // press from the arrow beneath.
        panel.AddComponent<UiHitArea>();
        var close = f.Button("Close", new(440, 240), new(40, 40), panel.Transform);
        close.OnClick.Add(() => closes++);
        var sw = new StringWriter();
        var runner = new ScenarioRunner(f.Rt, """
            click Arrow
            click Close
            click-through Arrow
            """, sw);
        runner.RunHeadless(maxFrames: 600);
        string output = sw.ToString();
        Assert.Contains("FAIL click Arrow: 'Arrow' is covered by 'Paint panel'", output);
        Assert.Contains("ok click Close", output);
        Assert.Contains("ok click-through Arrow", output);
        // The arrow's single click comes from click-through, because the plain click failed
        // without reaching it.
        Assert.Equal((1, 1), (clicks, closes));

    }

    sealed class Crasher : Behaviour
    {
        protected internal override void Start() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ComponentException_CountsAsAFailure()
    {
        using var rt = NewWorld();
        rt.Scenes.Register("Broken", s => s.Create("X").AddComponent<Crasher>());
        // The wait gives the runtime frames in which the component's Start can run and throw.
        var (code, output, runner) = Run(rt, "load Broken\nwait 0.1\n");
        Assert.Equal(1, code);
        // The exception is a failure of its own. As the count is exactly one, neither the load nor
        // the wait is marked as failed because of it, and the run still reaches its end.
        Assert.Equal(1, runner.Failed);
        Assert.Contains("FAIL exception in a component", output);
        Assert.True(rt.Log.Contains("boom"));
    }
}
