using System.Globalization;
using System.Numerics;

namespace Backcountry.Engine.Scripting;

public sealed partial class ScenarioRunner
{
    /// <summary>The built-in commands with their argument forms, for <c>--help</c> and error messages.</summary>
    public static readonly string[] BuiltInCommands =
    [
        "wait S", "frames N", "load NAME", "click NAME", "tap X Y", "drag X1 Y1 X2 Y2 S", "key KEY S",
        "axis NAME VALUE S", "drive-to NAME S", "ram NAME S", "pref-int KEY V", "pref-float KEY V", "pref-string KEY TEXT",
        "expect-scene NAME", "expect-active NAME", "expect-inactive NAME", "expect-text NAME TEXT",
        "expect-pref-int KEY V", "expect-pref-float KEY V", "expect-pref-string KEY TEXT", "expect-log TEXT",
        "screenshot PATH",
    ];

    IStep Parse(string line)
    {
        int space = line.IndexOf(' ');
        string command = space < 0 ? line : line[..space];
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var rt = _rt;
        var input = rt.Input;

        switch (command)
        {
            case "wait":
                return new FramesStep(Frames(ParseFloat(Single(rest, "wait S"), "seconds")));
            case "frames":
                return new FramesStep(Math.Max(0, ParseInt(Single(rest, "frames N"), "frame count")));
            case "load":
            {
                string name = Name(rest, "load NAME");
                return new FramesStep(1,
                    start: () => rt.Scenes.Load(name) ? CommandResult.Ok() : CommandResult.Fail($"scene '{name}' is not registered"),
                    end: () => rt.ActiveScene.Name == name ? CommandResult.Ok() : CommandResult.Fail($"the active scene is '{rt.ActiveScene.Name}'"));
            }
            case "click":
            {
                string name = Name(rest, "click NAME");
                return new FramesStep(1, start: () =>
                {
                    var target = FindClickable(name, out var why);
                    if (target is null) return CommandResult.Fail(why);
                    try { target.Click(); }
                    catch (Exception e) { rt.ReportException(e, $"click on '{name}'"); }
                    return CommandResult.Ok();
                });
            }
            case "tap":
            {
                var a = Args(rest, 2, "tap X Y");
                var p = ReferenceToScreen(ParseFloat(a[0], "X"), ParseFloat(a[1], "Y"));
                return new FramesStep(2,
                    beforeFrame: f => input.InjectPointer(p, down: f == 0),
                    end: () => { input.InjectPointer(null, false); return CommandResult.Ok(); },
                    abort: () => input.InjectPointer(null, false));
            }
            case "drag":
            {
                var a = Args(rest, 5, "drag X1 Y1 X2 Y2 S");
                var from = ReferenceToScreen(ParseFloat(a[0], "X1"), ParseFloat(a[1], "Y1"));
                var to = ReferenceToScreen(ParseFloat(a[2], "X2"), ParseFloat(a[3], "Y2"));
                int n = Math.Max(1, Frames(ParseFloat(a[4], "seconds")));
                // Press at the start, move over n frames, release at the end.
                return new FramesStep(n + 2,
                    beforeFrame: f =>
                    {
                        float t = Math.Clamp(f / (float)n, 0, 1); // pressed at the start, held at the end on the last pressed frame
                        input.InjectPointer(Vector2.Lerp(from, to, t), down: f <= n);
                    },
                    end: () => { input.InjectPointer(null, false); return CommandResult.Ok(); },
                    abort: () => input.InjectPointer(null, false));
            }
            case "key":
            {
                var a = Args(rest, 2, "key KEY S");
                var key = ParseKey(a[0]);
                return new FramesStep(Math.Max(1, Frames(ParseFloat(a[1], "seconds"))),
                    start: () => { input.InjectKey(key); return CommandResult.Ok(); },
                    end: () => { input.ReleaseInjectedKey(key); return CommandResult.Ok(); },
                    abort: () => input.ReleaseInjectedKey(key));
            }
            case "axis":
            {
                var a = Args(rest, 3, "axis NAME VALUE S");
                string axis = a[0];
                float value = ParseFloat(a[1], "value");
                return new FramesStep(Math.Max(1, Frames(ParseFloat(a[2], "seconds"))),
                    start: () => { input.InjectAxis(axis, value); return CommandResult.Ok(); },
                    end: () => { input.ClearInjectedAxis(axis); return CommandResult.Ok(); },
                    abort: () => input.ClearInjectedAxis(axis));
            }
            case "drive-to":
            {
                int last = rest.LastIndexOf(' ');
                if (last < 0) throw new ScenarioSyntaxException("usage: drive-to NAME S");
                string name = Unquote(rest[..last].Trim());
                return new DriveToStep(name, ParseFloat(rest[(last + 1)..], "seconds"));
            }
            case "ram":
            {
                int last = rest.LastIndexOf(' ');
                if (last < 0) throw new ScenarioSyntaxException("usage: ram NAME S");
                string name = Unquote(rest[..last].Trim());
                return new DriveToStep(name, ParseFloat(rest[(last + 1)..], "seconds"), ram: true);
            }
            case "pref-int":
            {
                var (key, value) = KeyAndRest(rest, "pref-int KEY V");
                int v = ParseInt(value, "value");
                return new InstantStep(() => { rt.Prefs.SetInt(key, v); return CommandResult.Ok(); });
            }
            case "pref-float":
            {
                var (key, value) = KeyAndRest(rest, "pref-float KEY V");
                float v = ParseFloat(value, "value");
                return new InstantStep(() => { rt.Prefs.SetFloat(key, v); return CommandResult.Ok(); });
            }
            case "pref-string":
            {
                var (key, value) = KeyAndRest(rest, "pref-string KEY TEXT", allowEmptyValue: true);
                return new InstantStep(() => { rt.Prefs.SetString(key, value); return CommandResult.Ok(); });
            }
            case "expect-scene":
            {
                string name = Name(rest, "expect-scene NAME");
                return new InstantStep(() => rt.ActiveScene.Name == name
                    ? CommandResult.Ok() : CommandResult.Fail($"the active scene is '{rt.ActiveScene.Name}'"));
            }
            case "expect-active":
            {
                string name = Name(rest, "expect-active NAME");
                return new InstantStep(() => rt.Find(name) is not null
                    ? CommandResult.Ok()
                    : CommandResult.Fail(rt.FindIncludingInactive(name) is null ? $"no object named '{name}'" : $"'{name}' is inactive"));
            }
            case "expect-inactive":
            {
                string name = Name(rest, "expect-inactive NAME");
                return new InstantStep(() =>
                    rt.Find(name) is not null ? CommandResult.Fail($"'{name}' is active")
                    : rt.FindIncludingInactive(name) is null ? CommandResult.Fail($"no object named '{name}'")
                    : CommandResult.Ok());
            }
            case "expect-text":
            {
                var (name, text) = KeyAndRest(rest, "expect-text NAME TEXT", allowEmptyValue: true);
                return new InstantStep(() =>
                {
                    var go = rt.Find(name);
                    if (go is null) return CommandResult.Fail($"no active object named '{name}'");
                    var shown = TextOf(go);
                    if (shown is null) return CommandResult.Fail($"'{name}' shows no text");
                    return shown == text ? CommandResult.Ok() : CommandResult.Fail($"'{name}' shows \"{shown}\"");
                });
            }
            case "expect-pref-int":
            {
                var (key, value) = KeyAndRest(rest, "expect-pref-int KEY V");
                int v = ParseInt(value, "value");
                return new InstantStep(() => !rt.Prefs.HasKey(key) ? CommandResult.Fail($"'{key}' is not set")
                    : rt.Prefs.GetInt(key, int.MinValue) is var got && got == v ? CommandResult.Ok()
                    : CommandResult.Fail($"'{key}' is {Describe(key)}"));
            }
            case "expect-pref-float":
            {
                var (key, value) = KeyAndRest(rest, "expect-pref-float KEY V");
                float v = ParseFloat(value, "value");
                return new InstantStep(() => !rt.Prefs.HasKey(key) ? CommandResult.Fail($"'{key}' is not set")
                    : MathF.Abs(rt.Prefs.GetFloat(key, float.NaN) - v) <= 1e-4f * MathF.Max(1, MathF.Abs(v)) ? CommandResult.Ok()
                    : CommandResult.Fail($"'{key}' is {Describe(key)}"));
            }
            case "expect-pref-string":
            {
                var (key, value) = KeyAndRest(rest, "expect-pref-string KEY TEXT", allowEmptyValue: true);
                return new InstantStep(() => !rt.Prefs.HasKey(key) ? CommandResult.Fail($"'{key}' is not set")
                    : rt.Prefs.GetString(key, "\0") == value ? CommandResult.Ok()
                    : CommandResult.Fail($"'{key}' is {Describe(key)}"));
            }
            case "expect-log":
            {
                if (rest.Length == 0) throw new ScenarioSyntaxException("usage: expect-log TEXT");
                return new InstantStep(() => rt.Log.ContainsSince(LogMark, rest)
                    ? CommandResult.Ok() : CommandResult.Fail("no such log line since the scenario began"));
            }
            case "screenshot":
                return new ScreenshotStep(Name(rest, "screenshot PATH"));
        }
        if (TryGameCommand(command, rest, out var step)) return step;
        throw new ScenarioSyntaxException($"unknown command '{command}'");
    }

    string Describe(string key)
    {
        var p = _rt.Prefs;
        if (p.GetInt(key, int.MinValue) is var i && i != int.MinValue) return i.ToString(CultureInfo.InvariantCulture);
        if (!float.IsNaN(p.GetFloat(key, float.NaN))) return p.GetFloat(key).ToString(CultureInfo.InvariantCulture);
        return "\"" + p.GetString(key) + "\"";
    }

    static string Single(string rest, string usage)
    {
        if (rest.Length == 0 || rest.Contains(' ')) throw new ScenarioSyntaxException("usage: " + usage);
        return rest;
    }

    static string Name(string rest, string usage)
    {
        if (rest.Length == 0) throw new ScenarioSyntaxException("usage: " + usage);
        return Unquote(rest);
    }

    static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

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
            if (close < 0) throw new ScenarioSyntaxException("unclosed quote; usage: " + usage);
            key = rest[1..close];
            value = rest[(close + 1)..];
            value = value.StartsWith(' ') ? value[1..] : value;
        }
        else
        {
            int space = rest.IndexOf(' ');
            key = space < 0 ? rest : rest[..space];
            value = space < 0 ? "" : rest[(space + 1)..];
        }
        if (key.Length == 0 || (!allowEmptyValue && value.Trim().Length == 0)) throw new ScenarioSyntaxException("usage: " + usage);
        return (key, allowEmptyValue ? value : value.Trim());
    }
}
