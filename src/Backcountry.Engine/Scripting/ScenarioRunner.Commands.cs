/*
 * Holds the scenario runner's command table and the parsers that turn a line of text into a step.
 * Parse looks up the first word in the registry and hands the remainder to that command's parser,
 * which checks the argument form at once and throws ScenarioSyntaxException when it is wrong. The
 * game itself is checked or changed later, when the step's delegates run and answer with a
 * CommandResult. Steps that inject keys, axes or the pointer undo it both in their end and in
 * their abort delegate, so an interrupted step leaves no input held. The helpers after the parsers
 * settle how spaces and quotes are read.
 */
using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Scripting;

public sealed partial class ScenarioRunner
{
    /// <summary>The runner's own commands, in the order <c>--help</c> lists them; every runner starts with these registered.</summary>
    internal static readonly ScenarioCommand[] BuiltIns =
    [
        new("wait S", BuiltIn.Wait),
        new("frames N", BuiltIn.Frames),
        new("load NAME", BuiltIn.Load),
        new("click NAME", BuiltIn.Click),
        new("click-through NAME", BuiltIn.ClickThrough),
        new("tap X Y", BuiltIn.Tap),
        new("drag X1 Y1 X2 Y2 S", BuiltIn.Drag),
        new("key KEY S", BuiltIn.Key),
        new("axis NAME VALUE S", BuiltIn.Axis),
        new("drive-to NAME S", BuiltIn.DriveTo),
        new("ram NAME S", BuiltIn.Ram),
        new("pref-int KEY V", BuiltIn.PrefInt),
        new("pref-float KEY V", BuiltIn.PrefFloat),
        new("pref-string KEY TEXT", BuiltIn.PrefString, takesText: true),
        new("expect-scene NAME", BuiltIn.ExpectScene),
        new("expect-active NAME", BuiltIn.ExpectActive),
        new("expect-inactive NAME", BuiltIn.ExpectInactive),
        new("expect-text NAME TEXT", BuiltIn.ExpectText, takesText: true),
        new("expect-pref-int KEY V", BuiltIn.ExpectPrefInt),
        new("expect-pref-float KEY V", BuiltIn.ExpectPrefFloat),
        new("expect-pref-string KEY TEXT", BuiltIn.ExpectPrefString, takesText: true),
        new("expect-log TEXT", BuiltIn.ExpectLog, takesText: true),
        new("screenshot PATH", BuiltIn.Screenshot),
        new("tip-player DEGREES", BuiltIn.TipPlayer),
        new("place-player NAME", BuiltIn.PlacePlayer),
        new("expect-player-upright", BuiltIn.ExpectPlayerUpright),
        new("expect-player-above Y", BuiltIn.ExpectPlayerAbove),
        new("nav up|down|left|right|accept|back", BuiltIn.Nav),
        new("expect-focus NAME|none", BuiltIn.ExpectFocus),
        new("expect-all-reachable", BuiltIn.ExpectAllReachable),
    ];

    /// <summary>Degrees from the vertical within which the player's vehicle counts as upright.</summary>
    public const float UprightDegrees = 25f;

    /// <summary>The built-in commands with their argument forms, for <c>--help</c>.</summary>
    public static readonly string[] BuiltInCommands = [.. BuiltIns.Select(c => c.Usage)];

    /// <summary>Every command this runner knows, built-ins first, then the game's in the order they were registered.</summary>
    public IReadOnlyList<ScenarioCommand> Commands => _commands.Values;

    /// <summary>
    /// Adds a command of the game's own (for example <c>expect-coins N</c>) under the first word of its usage line.
    /// A name already taken is refused: one of the two commands could never run.
    /// </summary>
    public void Register(ScenarioCommand command)
    {
        // TryAdd leaves the earlier command in place, so a refused registration changes nothing in
        // the registry.
        if (!_commands.TryAdd(command.Name, command))
            throw new ArgumentException($"the scenario command '{command.Name}' is already registered", nameof(command));
    }

    /// <summary>
    /// Splits at the first space, so the line has to start with the command word itself. "click
    /// Start Game" gives the name "click" and the rest "Start Game"; a command without arguments
    /// gets an empty rest, which its parser accepts or refuses.
    /// </summary>
    IStep Parse(string line)
    {
        int space = line.IndexOf(' ');
        string name = space < 0 ? line : line[..space];
        // The trim removes spaces at both ends of the arguments, so free text at the end of a line
        // cannot end in spaces.
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        if (!_commands.TryGetValue(name, out var command)) throw new ScenarioSyntaxException($"unknown command '{name}'");
        return command.Parse(this, rest, command.Usage);
    }

    /// <summary>The built-in commands' parsers: each reads the rest of its line and returns the step that runs it.</summary>
    static class BuiltIn
    {
        /// <summary>
        /// The class name is needed in front of Frames: inside BuiltIn the plain name means the
        /// parser of the "frames" command, not the runner's conversion from seconds to frames.
        /// </summary>
        public static IStep Wait(ScenarioRunner r, string rest, string usage) =>
            new FramesStep(ScenarioRunner.Frames(ParseFloat(Single(rest, usage), "seconds")));

        /// <summary>
        /// A negative count becomes zero frames instead of a syntax error.
        /// </summary>
        public static IStep Frames(ScenarioRunner r, string rest, string usage) =>
            new FramesStep(Math.Max(0, ParseInt(Single(rest, usage), "frame count")));

        public static IStep Load(ScenarioRunner r, string rest, string usage)
        {
            string name = Name(rest, usage);
            var rt = r.Runtime;
            // The load is asked for at the start, one frame is played, and only then is the active
            // scene compared by name. An unregistered name and a scene that did not become active
            // therefore fail with different reasons.
            return new FramesStep(1,
                start: () => rt.Scenes.Load(name) ? CommandResult.Ok() : CommandResult.Fail($"scene '{name}' is not registered"),
                end: () => rt.ActiveScene.Name == name ? CommandResult.Ok() : CommandResult.Fail($"the active scene is '{rt.ActiveScene.Name}'"));
        }

        /// <summary>
        /// Presses and releases the pointer at the widget's visible centre, as a player would: what the UI hit test finds
        /// there takes the press, so a widget under another one fails with the name of the one on top.
        /// </summary>
        public static IStep Click(ScenarioRunner r, string rest, string usage) => new PressStep(Name(rest, usage));

        /// <summary>Clicks the widget itself, whatever lies over it: for a widget meant to be pressed through another.</summary>
        public static IStep ClickThrough(ScenarioRunner r, string rest, string usage)
        {
            string name = Name(rest, usage);
            // The widget is looked up when the step starts, not when the line is parsed, so it is
            // judged by the screen at that moment. FindClickable supplies the reason when it finds
            // none.
            return new FramesStep(1, start: () =>
            {
                var target = r.FindClickable(name, out var why);
                return target is null ? CommandResult.Fail(why) : r.ClickDirectly(target, name);
            });
        }

        /// <summary>
        /// A press and release at one point, given in the canvas's reference coordinates and
        /// converted to screen coordinates as the line is parsed.
        /// </summary>
        public static IStep Tap(ScenarioRunner r, string rest, string usage)
        {
            var a = Args(rest, 2, usage);
            var p = r.ReferenceToScreen(ParseFloat(a[0], "X"), ParseFloat(a[1], "Y"));
            var input = r.Runtime.Input;
            // Frame 0 has the pointer down and frame 1 has it up at the same place, so the UI sees
            // a release there before the null at the end takes the injected pointer away.
            return new FramesStep(2,
                beforeFrame: f => input.InjectPointer(p, down: f == 0),
                end: () => { input.InjectPointer(null, false); return CommandResult.Ok(); },
                abort: () => input.InjectPointer(null, false));
        }

        public static IStep Drag(ScenarioRunner r, string rest, string usage)
        {
            var a = Args(rest, 5, usage);
            var from = r.ReferenceToScreen(ParseFloat(a[0], "X1"), ParseFloat(a[1], "Y1"));
            var to = r.ReferenceToScreen(ParseFloat(a[2], "X2"), ParseFloat(a[3], "Y2"));
            // At least one frame of movement, which also keeps the division by n below from
            // dividing by zero when the time rounds to nothing.
            int n = Math.Max(1, ScenarioRunner.Frames(ParseFloat(a[4], "seconds")));
            var input = r.Runtime.Input;
            // Press at the start, move over n frames, release at the end.
            return new FramesStep(n + 2,
                beforeFrame: f =>
                {
                    // With n = 10 the step lasts 12 frames: f = 0 to 10 are pressed while t goes
                    // from 0 to 1, and f = 11 would give 1.1, which the clamp holds at 1, so the
                    // release happens exactly at the end point.
                    float t = Math.Clamp(f / (float)n, 0, 1); // pressed at the start, held at the end on the last pressed frame
                    input.InjectPointer(Vector2.Lerp(from, to, t), down: f <= n);
                },
                end: () => { input.InjectPointer(null, false); return CommandResult.Ok(); },
                abort: () => input.InjectPointer(null, false));
        }

        public static IStep Key(ScenarioRunner r, string rest, string usage)
        {
            var a = Args(rest, 2, usage);
            var key = ParseKey(a[0]);
            var input = r.Runtime.Input;
            // A time of 0 still holds the key for one frame; without the minimum it would be
            // pressed and released with no frame between to notice it.
            return new FramesStep(Math.Max(1, ScenarioRunner.Frames(ParseFloat(a[1], "seconds"))),
                start: () => { input.InjectKey(key); return CommandResult.Ok(); },
                end: () => { input.ReleaseInjectedKey(key); return CommandResult.Ok(); },
                abort: () => input.ReleaseInjectedKey(key));
        }

        /// <summary>
        /// The axis name and value are passed on as written: no range is enforced here, and the
        /// value stays injected for the whole time, at least one frame.
        /// </summary>
        public static IStep Axis(ScenarioRunner r, string rest, string usage)
        {
            var a = Args(rest, 3, usage);
            string axis = a[0];
            float value = ParseFloat(a[1], "value");
            var input = r.Runtime.Input;
            return new FramesStep(Math.Max(1, ScenarioRunner.Frames(ParseFloat(a[2], "seconds"))),
                start: () => { input.InjectAxis(axis, value); return CommandResult.Ok(); },
                end: () => { input.ClearInjectedAxis(axis); return CommandResult.Ok(); },
                abort: () => input.ClearInjectedAxis(axis));
        }

        /// <summary>
        /// Shares its parsing with "ram"; the two steps differ only in the flag passed to
        /// DriveToStep.
        /// </summary>
        public static IStep DriveTo(ScenarioRunner r, string rest, string usage) => DriveStep(rest, usage, ram: false);

        public static IStep Ram(ScenarioRunner r, string rest, string usage) => DriveStep(rest, usage, ram: true);

        /// <summary>"NAME S": the target's name (it may hold spaces) and the seconds allowed.</summary>
        static DriveToStep DriveStep(string rest, string usage, bool ram)
        {
            // Splitting at the last space lets the name hold spaces without quotes: "Old Barn 20"
            // gives the name "Old Barn" and 20 seconds. The rest is already trimmed, so the last
            // space cannot be a trailing one.
            int last = rest.LastIndexOf(' ');
            if (last < 0) throw new ScenarioSyntaxException("usage: " + usage);
            string name = Unquote(rest[..last].Trim());
            return new DriveToStep(name, ParseFloat(rest[(last + 1)..], "seconds"), ram);
        }

        /// <summary>
        /// The number is parsed with the line, so a malformed one stops the step from being made;
        /// the preference is written only when the step runs, in its place among the others.
        /// </summary>
        public static IStep PrefInt(ScenarioRunner r, string rest, string usage)
        {
            var (key, value) = KeyAndRest(rest, usage);
            int v = ParseInt(value, "value");
            var rt = r.Runtime;
            return new InstantStep(() => { rt.Prefs.SetInt(key, v); return CommandResult.Ok(); });
        }

        public static IStep PrefFloat(ScenarioRunner r, string rest, string usage)
        {
            var (key, value) = KeyAndRest(rest, usage);
            float v = ParseFloat(value, "value");
            var rt = r.Runtime;
            return new InstantStep(() => { rt.Prefs.SetFloat(key, v); return CommandResult.Ok(); });
        }

        public static IStep PrefString(ScenarioRunner r, string rest, string usage)
        {
            // An empty value is allowed here, unlike for the numeric preferences, so a scenario
            // can store an empty text.
            var (key, value) = KeyAndRest(rest, usage, allowEmptyValue: true);
            var rt = r.Runtime;
            return new InstantStep(() => { rt.Prefs.SetString(key, value); return CommandResult.Ok(); });
        }

        public static IStep ExpectScene(ScenarioRunner r, string rest, string usage)
        {
            string name = Name(rest, usage);
            var rt = r.Runtime;
            // The scene is read when the step runs and compared exactly, upper and lower case
            // included.
            return new InstantStep(() => rt.ActiveScene.Name == name
                ? CommandResult.Ok() : CommandResult.Fail($"the active scene is '{rt.ActiveScene.Name}'"));
        }

        public static IStep ExpectActive(ScenarioRunner r, string rest, string usage)
        {
            string name = Name(rest, usage);
            var rt = r.Runtime;
            // Find decides the result, and the lookup that includes inactive objects only picks
            // the reason, so a misspelt name can be told from a hidden object.
            return new InstantStep(() => rt.Find(name) is not null
                ? CommandResult.Ok()
                : CommandResult.Fail(rt.FindIncludingInactive(name) is null ? $"no object named '{name}'" : $"'{name}' is inactive"));
        }

        public static IStep ExpectInactive(ScenarioRunner r, string rest, string usage)
        {
            string name = Name(rest, usage);
            var rt = r.Runtime;
            // A missing object is a failure, not a pass: otherwise a misspelt name would count as
            // inactive and the check would prove nothing.
            return new InstantStep(() =>
                rt.Find(name) is not null ? CommandResult.Fail($"'{name}' is active")
                : rt.FindIncludingInactive(name) is null ? CommandResult.Fail($"no object named '{name}'")
                : CommandResult.Ok());
        }

        /// <summary>
        /// Passes only when the whole shown text equals the expected one; a part of it or a
        /// difference in case fails. The expected text may be empty, which differs from an object
        /// that shows no text at all.
        /// </summary>
        public static IStep ExpectText(ScenarioRunner r, string rest, string usage)
        {
            var (name, text) = KeyAndRest(rest, usage, allowEmptyValue: true);
            var rt = r.Runtime;
            return new InstantStep(() =>
            {
                var go = rt.Find(name);
                if (go is null) return CommandResult.Fail($"no active object named '{name}'");
                var shown = TextOf(go);
                if (shown is null) return CommandResult.Fail($"'{name}' shows no text");
                return shown == text ? CommandResult.Ok() : CommandResult.Fail($"'{name}' shows \"{shown}\"");
            });
        }

        public static IStep ExpectPrefInt(ScenarioRunner r, string rest, string usage)
        {
            var (key, value) = KeyAndRest(rest, usage);
            int v = ParseInt(value, "value");
            var rt = r.Runtime;
            // HasKey comes first so that an unset key is reported as such instead of being
            // compared through the fallback. The "is var got" pattern matches whatever is returned
            // and only gives it a name for the comparison.
            return new InstantStep(() => !rt.Prefs.HasKey(key) ? CommandResult.Fail($"'{key}' is not set")
                : rt.Prefs.GetInt(key, int.MinValue) is var got && got == v ? CommandResult.Ok()
                : CommandResult.Fail($"'{key}' is {r.Describe(key)}"));
        }

        public static IStep ExpectPrefFloat(ScenarioRunner r, string rest, string usage)
        {
            var (key, value) = KeyAndRest(rest, usage);
            float v = ParseFloat(value, "value");
            var rt = r.Runtime;
            // The tolerance is 0.0001 for expected values up to 1 in size and grows in proportion
            // above that: 250 accepts a difference of about 0.025. A NaN fallback makes the
            // comparison false, so it ends in the failure branch.
            return new InstantStep(() => !rt.Prefs.HasKey(key) ? CommandResult.Fail($"'{key}' is not set")
                : MathF.Abs(rt.Prefs.GetFloat(key, float.NaN) - v) <= 1e-4f * MathF.Max(1, MathF.Abs(v)) ? CommandResult.Ok()
                : CommandResult.Fail($"'{key}' is {r.Describe(key)}"));
        }

        public static IStep ExpectPrefString(ScenarioRunner r, string rest, string usage)
        {
            var (key, value) = KeyAndRest(rest, usage, allowEmptyValue: true);
            var rt = r.Runtime;
            // The fallback is a text other than the empty one, because an empty expected value is
            // allowed and must not match a mere fallback.
            return new InstantStep(() => !rt.Prefs.HasKey(key) ? CommandResult.Fail($"'{key}' is not set")
                : rt.Prefs.GetString(key, "\0") == value ? CommandResult.Ok()
                : CommandResult.Fail($"'{key}' is {r.Describe(key)}"));
        }

        public static IStep ExpectLog(ScenarioRunner r, string rest, string usage)
        {
            // The rest of the line is searched for as it stands; quotes are not removed here and
            // become part of the text looked for.
            if (rest.Length == 0) throw new ScenarioSyntaxException("usage: " + usage);
            var rt = r.Runtime;
            // The mark is copied while the line is parsed and the log is searched when the step
            // runs, so everything logged from the mark up to that moment counts.
            int mark = r.LogMark;
            return new InstantStep(() => rt.Log.ContainsSince(mark, rest)
                ? CommandResult.Ok() : CommandResult.Fail("no such log line since the scenario began"));
        }

        /// <summary>
        /// One press of the key a player would use: an arrow moves the focus (or a focused slider), Enter presses the
        /// focused widget, Escape goes back. Held for one frame and let go in the next, as a tap of the key.
        /// </summary>
        public static IStep Nav(ScenarioRunner r, string rest, string usage)
        {
            // The word is matched without regard to case. Input.Key is written out because plain
            // Key would mean this class's own parser method.
            var key = Single(rest, usage).ToLowerInvariant() switch
            {
                "up" => Input.Key.Up,
                "down" => Input.Key.Down,
                "left" => Input.Key.Left,
                "right" => Input.Key.Right,
                "accept" => Input.Key.Enter,
                "back" => Input.Key.Escape,
                _ => throw new ScenarioSyntaxException("usage: " + usage),
            };
            var input = r.Runtime.Input;
            // The key is down for frame 0 and let go before frame 1, so the second frame sees it
            // up. The release in abort covers a scenario that ends between the two.
            return new FramesStep(2,
                start: () => { input.InjectKey(key); return CommandResult.Ok(); },
                beforeFrame: f => { if (f == 1) input.ReleaseInjectedKey(key); },
                end: () => { input.ReleaseInjectedKey(key); return CommandResult.Ok(); },
                abort: () => input.ReleaseInjectedKey(key));
        }

        public static IStep ExpectFocus(ScenarioRunner r, string rest, string usage)
        {
            string name = Name(rest, usage);
            var ui = r.Runtime.Ui;
            // "none" is a reserved word meaning that nothing may hold the focus. Quotes are
            // already removed at this point, so writing it in quotes means the same.
            if (name == "none")
                return new InstantStep(() => ui.FocusedObject is { } held ? CommandResult.Fail($"the focus is on '{held.Name}'") : CommandResult.Ok());
            // The failure branch reads the focus again under another name, to tell a focus on the
            // wrong object from no focus at all.
            return new InstantStep(() => ui.FocusedObject is { } f && f.Name == name ? CommandResult.Ok()
                : CommandResult.Fail(ui.FocusedObject is { } other ? $"the focus is on '{other.Name}'" : "nothing has the focus"));
        }

        /// <summary>Every widget the keys could focus on the screen now can be reached from the focus by moving it.</summary>
        public static IStep ExpectAllReachable(ScenarioRunner r, string rest, string usage)
        {
            if (rest.Length != 0) throw new ScenarioSyntaxException("usage: " + usage);
            var ui = r.Runtime.Ui;
            return new InstantStep(() =>
            {
                var missing = ui.UnreachableByNavigation();
                // An empty list is not enough to pass: without a focused widget there is no place
                // for the keys to start from, so that case fails too.
                if (missing.Count == 0) return ui.FocusedObject is null ? CommandResult.Fail("nothing has the focus") : CommandResult.Ok();
                string from = ui.FocusedObject is { } f ? $"from '{f.Name}'" : "with nothing focused";
                return CommandResult.Fail($"{missing.Count} widget(s) cannot be reached {from}: " + string.Join(", ", missing.Select(g => $"'{g.Name}'")));
            });
        }

        public static IStep Screenshot(ScenarioRunner r, string rest, string usage) => new ScreenshotStep(Name(rest, usage));

        /// <summary>Rolls the player's vehicle (the object tagged "Player") about its own length, lifted a little, and stops it: a way to turn it over.</summary>
        public static IStep TipPlayer(ScenarioRunner r, string rest, string usage)
        {
            // The angle is in degrees and may be negative, which rolls the other way; 180 turns an
            // upright vehicle onto its roof.
            float degrees = ParseFloat(Single(rest, usage), "degrees");
            return new InstantStep(() =>
            {
                var player = r.FindPlayer();
                if (player is null) return CommandResult.Fail("no active object tagged \"Player\"");
                var t = player.Transform;
                // The axis is the vehicle's forward direction in the world, so the roll is
                // multiplied on the left, to be applied after the present rotation. Normalising
                // afterwards keeps rounding errors out of the stored rotation.
                var roll = Quaternion.CreateFromAxisAngle(t.Forward, degrees * MathEx.Deg2Rad);
                t.SetPositionAndRotation(t.Position + Vector3.UnitY * 1.5f, Quaternion.Normalize(roll * t.Rotation));
                if (player.GetComponent<Physics.Rigidbody>() is { } body)
                {
                    // Without this a moving vehicle would carry its old speed and spin into the
                    // new pose. A player without a Rigidbody is just moved.
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }
                return CommandResult.Ok();
            });
        }

        /// <summary>Puts the player's vehicle at rest where the named object stands, turned as it is turned.</summary>
        public static IStep PlacePlayer(ScenarioRunner r, string rest, string usage)
        {
            string name = Name(rest, usage);
            var rt = r.Runtime;
            return new InstantStep(() =>
            {
                // The player is looked for first, so when both objects are missing the failure
                // names the player. Nothing is moved unless both are found.
                if (r.FindPlayer() is not { } player) return CommandResult.Fail("no active object tagged \"Player\"");
                if (rt.Find(name) is not { } spot) return CommandResult.Fail($"no active object named '{name}'");
                // The pose is copied exactly, with no lift as in TipPlayer, so the named object
                // has to stand where the vehicle fits.
                player.Transform.SetPositionAndRotation(spot.Transform.Position, spot.Transform.Rotation);
                if (player.GetComponent<Physics.Rigidbody>() is { } body)
                {
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }
                return CommandResult.Ok();
            });
        }

        public static IStep ExpectPlayerUpright(ScenarioRunner r, string rest, string usage)
        {
            if (rest.Length != 0) throw new ScenarioSyntaxException("usage: " + usage);
            return new InstantStep(() =>
            {
                if (r.FindPlayer() is not { } player) return CommandResult.Fail("no active object tagged \"Player\"");
                // The angle between the vehicle's up direction and the vertical, so pitch and roll
                // both count and the heading does not. Exactly UprightDegrees still passes: 25° is
                // upright, 26° is tilted.
                float tilt = MathEx.Angle(player.Transform.Up, Vector3.UnitY);
                return tilt <= UprightDegrees ? CommandResult.Ok()
                    : CommandResult.Fail(string.Create(CultureInfo.InvariantCulture, $"'{player.Name}' is tilted {tilt:F0}° at {FormatPoint(player.Transform.Position)}"));
            });
        }

        public static IStep ExpectPlayerAbove(ScenarioRunner r, string rest, string usage)
        {
            float y = ParseFloat(Single(rest, usage), "Y");
            return new InstantStep(() =>
            {
                if (r.FindPlayer() is not { } player) return CommandResult.Fail("no active object tagged \"Player\"");
                var p = player.Transform.Position;
                // The height has to be strictly greater: a player at exactly the given Y fails.
                // The position in the message shows how far off it was.
                return p.Y > y ? CommandResult.Ok()
                    : CommandResult.Fail(string.Create(CultureInfo.InvariantCulture, $"'{player.Name}' is at {FormatPoint(p)}"));
            });
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point on every machine, as in "(1.0, -2.5,
    /// 30.0)", so commas only separate the coordinates.
    /// </summary>
    static string FormatPoint(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:F1}, {p.Y:F1}, {p.Z:F1})");

    /// <summary>Clicks a widget itself, not through the pointer.</summary>
    internal CommandResult ClickDirectly(IClickable target, string name)
    {
        // An exception thrown by the widget's handler goes to the runtime's exception report and
        // does not stop the runner. The click itself still answers Ok, since the widget was found
        // and pressed.
        try { target.Click(); }
        catch (Exception e) { _rt.ReportException(e, $"click on '{name}'"); }
        return CommandResult.Ok();
    }

    /// <summary>
    /// Text of a stored preference for failure messages. The caller does not know the stored type,
    /// so the int, float and string getters are tried in that order.
    /// </summary>
    string Describe(string key)
    {
        var p = _rt.Prefs;
        // The fallback values act as signs that a getter found nothing: int.MinValue moves on to
        // the float, NaN to the string, which is shown in quotes to set it apart from a number.
        if (p.GetInt(key, int.MinValue) is var i && i != int.MinValue) return i.ToString(CultureInfo.InvariantCulture);
        if (!float.IsNaN(p.GetFloat(key, float.NaN))) return p.GetFloat(key).ToString(CultureInfo.InvariantCulture);
        return "\"" + p.GetString(key) + "\"";
    }

    /// <summary>
    /// For commands with exactly one word as argument: an empty rest or any space inside it is a
    /// syntax error, and quotes do not help.
    /// </summary>
    static string Single(string rest, string usage)
    {
        if (rest.Length == 0 || rest.Contains(' ')) throw new ScenarioSyntaxException("usage: " + usage);
        return rest;
    }

    /// <summary>
    /// The whole rest is the name, so spaces need no quotes: Start Game and "Start Game" give the
    /// same result.
    /// </summary>
    static string Name(string rest, string usage)
    {
        if (rest.Length == 0) throw new ScenarioSyntaxException("usage: " + usage);
        return Unquote(rest);
    }

    /// <summary>
    /// Removes one pair of quotes, and only when both are there. The length check keeps a lone
    /// quote character from being taken as both the opening and the closing one.
    /// </summary>
    static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    /// <summary>
    /// Several spaces in a row count as one separator, and the number of parts must match exactly.
    /// Quotes have no meaning here, so an argument read this way cannot hold a space.
    /// </summary>
    static string[] Args(string rest, int count, string usage)
    {
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count) throw new ScenarioSyntaxException("usage: " + usage);
        return parts;
    }

    /// <summary>Splits "KEY rest of line"; a key (or object name) with spaces is written in double quotes.</summary>
    static (string key, string value) KeyAndRest(string rest, string usage, bool allowEmptyValue = false)
    {
        string key, value;
        if (rest.StartsWith('"'))
        {
            int close = rest.IndexOf('"', 1);
            // A quoted key without its closing quote is refused, because there would be no telling
            // where the key ends and the value begins.
            if (close < 0) throw new ScenarioSyntaxException("unclosed quote; usage: " + usage);
            key = rest[1..close];
            value = rest[(close + 1)..];
            // Only the one separating space is dropped; further spaces belong to the value. A line
            // "Coin Label" 12 coins, with the first two words in quotes, gives the key Coin Label
            // and the value 12 coins.
            value = value.StartsWith(' ') ? value[1..] : value;
        }
        else
        {
            int space = rest.IndexOf(' ');
            key = space < 0 ? rest : rest[..space];
            value = space < 0 ? "" : rest[(space + 1)..];
        }
        // The key may never be empty. A value that is empty or only spaces passes when the caller
        // allows it, as the text commands do.
        if (key.Length == 0 || (!allowEmptyValue && value.Trim().Length == 0)) throw new ScenarioSyntaxException("usage: " + usage);
        // Free text keeps its leading spaces, since the commands compare or store it exactly;
        // other values are trimmed for the number parsers.
        return (key, allowEmptyValue ? value : value.Trim());
    }
}
