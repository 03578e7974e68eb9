using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;

namespace Backcountry.Engine.Scripting;

/// <summary>
/// One row of a scenario runner's command registry: the usage line <c>--help</c> prints (its first word is the
/// command's name, the rest its arguments and, for the game's commands, what it does) and how the rest of a line
/// becomes the command's step. The runner's own commands and the game's are rows of the same registry.
/// </summary>
public sealed class ScenarioCommand
{
    /// <summary>Turns the rest of a line into the step that runs it; syntax errors throw with the usage line.</summary>
    internal delegate IStep StepParser(ScenarioRunner runner, string args, string usage);

    internal ScenarioCommand(string usage, StepParser parse, bool takesText = false)
    {
        Usage = usage;
        int space = usage.IndexOf(' ');
        Name = space < 0 ? usage : usage[..space];
        Parse = parse;
        TakesText = takesText;
    }

    /// <summary>The word a scenario line starts with.</summary>
    public string Name { get; }

    /// <summary>The line <c>--help</c> prints for the command.</summary>
    public string Usage { get; }

    internal StepParser Parse { get; }

    /// <summary>True when the command's last argument is free text, in which a <c>#</c> is text and starts no comment.</summary>
    internal bool TakesText { get; }

    /// <summary>
    /// A command that runs at once, between frames: <paramref name="run"/> gets the runtime and the rest of the line
    /// and answers pass or fail (a malformed argument is a failure with its reason).
    /// </summary>
    public static ScenarioCommand Instant(string usage, Func<Runtime, string, CommandResult> run) =>
        new(usage, (runner, args, _) => new InstantStep(() => run(runner.Runtime, args)));

    /// <summary>
    /// A command that lasts over frames: when its line comes up, <paramref name="start"/> gets the runtime and the rest
    /// of the line and returns the running command, asked before every frame until it answers with its result.
    /// </summary>
    public static ScenarioCommand Lasting(string usage, Func<Runtime, string, ILastingCommand> start) =>
        new(usage, (runner, args, _) => new LastingStep(() => start(runner.Runtime, args)));
}

/// <summary>A game command running over several frames (see <see cref="ScenarioCommand.Lasting"/>).</summary>
public interface ILastingCommand
{
    /// <summary>Called before each frame: null to go on for another frame, else the command's result.</summary>
    CommandResult? BeforeFrame();

    /// <summary>The scenario ended while the command ran: give back what it holds (held keys, axes).</summary>
    void Abort();
}
