namespace Backcountry.Game.Tests;

/// <summary>The executable's command line: wrong arguments are one clear line on the error stream and exit code 2.</summary>
public class CommandLineTests
{
    static (int code, string error) Run(params string[] args)
    {
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        // A start that blocks on a pipe fails the test instead of hanging it.
        try { return (Engine.Tests.Platform.FileTraps.Within(60, () => Backcountry.Program.Main(args)), error.ToString()); }
        finally { Console.SetError(previous); }
    }

    /// <summary>
    /// Each case's arguments; "{dir}" stands for a folder holding big.scenario (5 MiB), nul.scenario, a broken
    /// settings.json, big.json (2 MiB), a named pipe "fifo" and "zero", a link to /dev/zero.
    /// </summary>
    [Theory]
    [InlineData("--headless --script /dev/zero", "pipe or a device")]
    [InlineData("--headless --script {dir}/fifo", "pipe or a device")]
    [InlineData("--headless --script {dir}/zero", "pipe or a device")]
    [InlineData("--headless --script {dir}", "directory")]
    [InlineData("--headless --settings /dev/zero", "pipe or a device")]
    [InlineData("--headless --settings {dir}/fifo", "pipe or a device")]
    [InlineData("--headless --settings {dir}/zero", "pipe or a device")]
    [InlineData("--headless --settings {dir}", "directory")]
    [InlineData("--headless --settings {dir}/big.json", "larger than 1 MiB")]
    [InlineData("--headless --script {dir}/big.scenario", "larger than 4 MiB")]
    [InlineData("--headless --script {dir}/nul.scenario", "NUL bytes")]
    [InlineData("--headless --script {dir}/missing.scenario", "cannot use the scenario")]
    [InlineData("--headless --settings {dir}/missing.json", "no such file")]
    [InlineData("--headless --settings {dir}/settings.json", "cannot use the settings")]
    [InlineData("--headless --data-dir |", "--data-dir needs a folder name")]
    [InlineData("--headless --data-dir |   ", "--data-dir needs a folder name")]
    [InlineData("--size 10x10", "--size")]
    [InlineData("--bogus", "unknown option")]
    [InlineData("--prove-levels skating", "neither a family")]
    [InlineData("--prove-levels all --jobs 0", "--jobs takes")]
    [InlineData("--prove-levels", "--prove-levels needs a value")]
    public void AWrongArgument_IsOneClearLine_AndExitCodeTwo(string commandLine, string expected)
    {
        using var dir = new TempDataFolder();
        using (var f = File.Create(Path.Combine(dir.Path, "big.scenario"))) f.SetLength(5 * 1024 * 1024);
        File.WriteAllText(Path.Combine(dir.Path, "nul.scenario"), "wait 1\n\0\n");
        File.WriteAllText(Path.Combine(dir.Path, "settings.json"), "{ not json");
        using (var f = File.Create(Path.Combine(dir.Path, "big.json"))) f.SetLength(2 * 1024 * 1024);
        Engine.Tests.Platform.FileTraps.MakeFifo(Path.Combine(dir.Path, "fifo"));
        File.CreateSymbolicLink(Path.Combine(dir.Path, "zero"), "/dev/zero");
        // "|" ends the split arguments: what follows it is one argument as it stands (empty or blank).
        var parts = commandLine.Split('|');
        var args = parts[0].Replace("{dir}", dir.Path).Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (parts.Length > 1) args.Add(parts[1]);

        var (code, error) = Run([.. args]);
        Assert.Equal(2, code);
        Assert.Contains(expected, error);
        Assert.Single(error.TrimEnd('\n').Split('\n'));
    }

    /// <summary>--help lists exactly the commands a game scenario runner knows, the runner's own first, in registry order.</summary>
    [Fact]
    public void Help_ListsEveryScenarioCommandOfTheRegistry_InItsOrder()
    {
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        int code;
        try { code = Backcountry.Program.Main(["--help"]); }
        finally { Console.SetOut(previous); }
        Assert.Equal(0, code);
        var text = output.ToString().Replace("\r\n", "\n");
        var listed = text[text.IndexOf("Scenario commands", StringComparison.Ordinal)..].Split('\n')
            .Where(l => l.StartsWith("  ", StringComparison.Ordinal)).Select(l => l[2..]).ToList();

        using var rt = GameFixture.NewRuntime(null);
        var runner = GameRuntime.CreateScenarioRunner(rt, "", TextWriter.Null);
        // The executable adds the level prover's commands to the game's.
        foreach (var command in Backcountry.LevelProving.ScenarioCommands) runner.Register(command);
        Assert.Equal(runner.Commands.Select(c => c.Usage), listed);
        Assert.Equal("wait frames load click click-through tap drag key axis drive-to ram pref-int pref-float pref-string expect-scene expect-active "
                     + "expect-inactive expect-text expect-pref-int expect-pref-float expect-pref-string expect-log screenshot tip-player expect-player-upright expect-player-above "
                     + "expect-coins set-coins set-max-level expect-max-level kick prove-drive",
            string.Join(' ', runner.Commands.Select(c => c.Name)));
    }
}

/// <summary>The window a run opens: the command line first, then (for play only) what the last run left.</summary>
public class WindowChoiceTests
{
    [Theory]
    [InlineData("", false, 1600, 900, true)]            // play: the last run's window
    [InlineData("--size 1024x600", false, 1024, 600, true)]
    [InlineData("", true, 1280, 720, false)]            // a scenario looks the same everywhere
    [InlineData("--fullscreen", true, 1280, 720, true)]
    public void TheCommandLineWins_AndPlayKeepsTheLastWindow(string args, bool scripted, int w, int h, bool full)
    {
        using var rt = GameFixture.NewRuntime(null);
        Engine.Platform.WindowPrefs.Remember(rt.Prefs, 1600, 900, fullScreen: true);
        var cl = Backcountry.CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error)!;
        Assert.Null(error);
        Assert.Equal((w, h, full), Backcountry.Program.WindowFor(cl, rt, scripted));
    }
}
