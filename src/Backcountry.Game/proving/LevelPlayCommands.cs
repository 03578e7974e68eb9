using System.Globalization;
using System.Runtime.CompilerServices;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Scripting;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Proving;

/// <summary>
/// Scenario commands that play levels the way the level prover's drivers do, for scenarios and for the monkey's
/// purposeful stretches: <c>enter-level</c> opens a level as its screen would, <c>play-level</c> drives the active
/// level on towards its goal for a while. A level keeps its driver (and where it got to on the route) between
/// stretches for as long as the scene is loaded, so a stream can mix random input with play and still finish.
/// </summary>
public static class LevelPlayCommands
{
    public const string EnterUsage = "enter-level NAME             open a level by its prover name (T1_09, checkpoint_03, LandSpace_01_mission_2 ...) as its screen would";
    public const string PlayUsage = "play-level S [JOB]           the level's driver plays the active level for S s or until its result shows (JOB: a trailer map's delivery)";

    /// <summary>The driver of each loaded scene's level, made at the first stretch played in it.</summary>
    static ConditionalWeakTable<Scene, Driving>? _kept;

    sealed record Driving(ProvableLevel Level, GameObject Player, LevelProof.Play Play);

    /// <summary><c>enter-level NAME</c>: sets up what the level's screen sets up, loads its scene and lets it start.</summary>
    public static ILastingCommand Enter(Runtime rt, string args) => new Entering(rt, args.Trim());

    sealed class Entering(Runtime rt, string name) : ILastingCommand
    {
        ProvableLevel? _level;

        public CommandResult? BeforeFrame()
        {
            if (_level is not null)
                return rt.ActiveScene.Name == _level.Scene ? CommandResult.Ok(_level.Scene) : CommandResult.Fail($"the active scene is '{rt.ActiveScene.Name}'");
            _level = ProvableLevel.Families.SelectMany(ProvableLevel.Of).FirstOrDefault(l => string.Equals(l.Name, name, StringComparison.OrdinalIgnoreCase));
            if (_level is null) return CommandResult.Fail($"no level named '{name}'");
            LevelProof.Prepare(rt.Prefs, _level);
            // One frame, as a load takes: the next line finds the level's scene up.
            return rt.Scenes.Load(_level.Scene) ? null : CommandResult.Fail($"no scene named '{_level.Scene}'");
        }

        public void Abort() { }
    }

    /// <summary><c>play-level S [JOB]</c>: see <see cref="PlayUsage"/>. Never fails: a scene without a level is played for no time.</summary>
    public static ILastingCommand Play(Runtime rt, string args)
    {
        var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is < 1 or > 2 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || seconds < 0)
            throw new FormatException("play-level wants S [JOB], S a number of seconds");
        int job = 0;
        if (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out job))
            throw new FormatException($"'{parts[1]}' is not a delivery number");
        return new Stretch(rt, seconds, job);
    }

    /// <summary>
    /// The level being played in the active scene: the menu flow's chosen mode and level in its level scene, the
    /// map's level elsewhere (for a trailer map the delivery <paramref name="job"/>, else its first); null outside levels.
    /// </summary>
    public static ProvableLevel? Current(Runtime rt, int job = 0)
    {
        string scene = rt.ActiveScene.Name;
        if (scene == GamePlayScene.Name)
        {
            var prefs = rt.Prefs;
            var (family, selected) = PrefKeys.ModeValue.Read(prefs) switch
            {
                GameMode.Checkpoint => (ProvableLevel.Checkpoint, PrefKeys.SelectedLevel),
                GameMode.Parking => (ProvableLevel.Parking, PrefKeys.PkSelectedLevel),
                GameMode.Transport => (ProvableLevel.Transport, PrefKeys.TpSelectedLevel),
                GameMode.Derby => (ProvableLevel.Derby, PrefKeys.DSelectedLevel),
                _ => ((string?)null, (IntPref?)null),
            };
            return family is null || selected is not { } key ? null : ProvableLevel.Of(family).ElementAtOrDefault(key.Read(prefs));
        }
        ProvableLevel? first = null;
        foreach (var family in ProvableLevel.Families)
        {
            if (family is ProvableLevel.Checkpoint or ProvableLevel.Parking or ProvableLevel.Transport or ProvableLevel.Derby) continue;
            foreach (var level in ProvableLevel.Of(family))
            {
                if (level.Scene != scene) continue;
                if (family != ProvableLevel.Mission || level.Index == job) return level;
                first ??= level;
            }
        }
        return first;
    }

    [StaticReset]
    static void Reset() => _kept = null;

    /// <summary>One stretch of play: drives frame by frame until the time is up or the level's result shows.</summary>
    sealed class Stretch(Runtime rt, float seconds, int job) : ILastingCommand
    {
        int _frames = Math.Max(1, (int)MathF.Ceiling(seconds / ScenarioRunner.FrameSeconds - 1e-3f));
        Driving? _driving;
        bool _started;

        public CommandResult? BeforeFrame()
        {
            if (!_started)
            {
                _started = true;
                if (rt.Scenes.IsLoading) return CommandResult.Ok("a scene is loading: nothing to play");
                _driving = DrivingHere();
                if (_driving is null) return CommandResult.Ok($"no level to play in '{rt.ActiveScene.Name}'");
            }
            var car = rt.FindWithTag("Player");
            if (car is null || car.IsDestroyed) return End("the player's vehicle is gone");
            if (_driving!.Play.Outcome(rt) is { } won) return End(won ? "the level is won" : "the level is lost");
            if (_frames-- <= 0) return End("played for the time asked");
            _driving.Play.Drive(rt, car, ScenarioRunner.FrameSeconds);
            return null;
        }

        public void Abort() => RouteDriver.Release(rt.Input);

        CommandResult End(string what)
        {
            RouteDriver.Release(rt.Input);
            return CommandResult.Ok(what);
        }

        /// <summary>This scene's driver, made now if it has none yet or the player's vehicle was replaced.</summary>
        Driving? DrivingHere()
        {
            var scene = rt.ActiveScene;
            var player = rt.FindWithTag("Player");
            if (player is null) return null;
            if (_kept is not null && _kept.TryGetValue(scene, out var kept) && ReferenceEquals(kept.Player, player) && !kept.Player.IsDestroyed
                && (kept.Level.Family != ProvableLevel.Mission || kept.Level.Index == job))
                return kept;
            var level = Current(rt, job);
            if (level is null) return null;
            // A level that opens on an introduction waits for it to be skipped, as a player would.
            LevelProof.Click(rt, "Skip");
            var play = LevelProof.Plan(rt, level, player, out _, out string? problem);
            if (play is null)
            {
                rt.Log.Info($"play-level: no driver for {level.Name} ({problem})");
                return null;
            }
            var made = new Driving(level, player, play);
            (_kept ??= new()).AddOrUpdate(scene, made);
            return made;
        }
    }
}
