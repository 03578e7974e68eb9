/*
 * Turns the argument array into an immutable settings record and works out which data folder to
 * use. Parse walks the arguments once, replacing the record with an altered copy for each option,
 * and stops at the first mistake with null and an error text. Options that need a value fetch it
 * through a local helper that also moves the loop forward. ResolveDataDir is separate because its
 * answer depends on the environment as well as on the arguments.
 */
using System.Globalization;
using Backcountry.Engine.Platform;

namespace Backcountry;

/// <summary>The parsed command line.</summary>
sealed record CommandLine
{
    /// <summary>
    /// Also switched on by --monkey, --prove-levels and --prove-one, whether or not --headless is
    /// given.
    /// </summary>
    public bool Headless { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means the option was not given; the other nullable settings follow the same rule.
    /// </summary>
    public string? Scene { get; init; }
    public string? Script { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    public string? Settings { get; init; }
    /// <summary>
    /// Width and Height hold these defaults even without --size, so SizeGiven is what tells a
    /// chosen 1280x720 from the default one.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool FullScreen { get; init; }
    /// <summary>Whether --size was given; without it a play run opens at the size the last run left.</summary>
    public bool SizeGiven { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>Events of a monkey run (<c>--monkey N</c>), or 0 for none.</summary>
    public int Monkey { get; init; }
    /// <summary>The one family a monkey run's purposeful events play (<c>--monkey-family F</c>), or null for all.</summary>
    public string? MonkeyFamily { get; init; }
    /// <summary>
    /// Parse only records Help and Version; acting on them is left to the caller.
    /// </summary>
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>The levels <c>--prove-levels</c> names (families, level names or "all"), or null.</summary>
    public string? ProveLevels { get; init; }
    /// <summary>One level proved in this process (what <c>--prove-levels</c> starts each child with), or null.</summary>
    public string? ProveOne { get; init; }
    /// <summary>A replay file to play (<c>--replay FILE</c>), or null.</summary>
    public string? Replay { get; init; }
    /// <summary>The WAV file <c>--audio-out</c> records the game's mix into, or null.</summary>
    public string? AudioOut { get; init; }
    /// <summary>Levels proved at once (<c>--jobs N</c>); 0 picks a share of the cores.</summary>
    public int Jobs { get; init; }

    /// <summary>
    /// Defaults and limits are repeated here by hand, so a change to the record's initial values or
    /// to Parse has to be made here too. The text ends on the heading for scenario commands, ready
    /// for a list to follow it. The indentation of the closing quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        Usage: Backcountry [options]

        Options:
          --headless              run without a window: fixed 1/60 s frames, as fast as possible
          --data-dir DIR          folder for preferences, GAME.db and logs
                                  (default: $XDG_DATA_HOME/backcountry or ~/.local/share/backcountry)
          --scene NAME            start in this scene instead of the first of the build order
          --script FILE           play a scenario file and exit (0 when every expectation held)
          --platform NAME         desktop (default), android or iphone: which platform branches to take
          --settings FILE         build settings to use instead of the shipped settings.json
          --size WxH              window size in pixels (default: the size the last run left, else 1280x720)
          --fullscreen            start in fullscreen, a borderless window covering the display
                                  (F11 or Alt+Enter switches; the last run's choice is kept otherwise)
          --seed N                seed of the game's random draws (default 1)
          --monkey N              play N seeded random events (clicks, taps, drags, keys, axes, waits,
                                  scene loads) mixed with stretches where a driver plays the level on,
                                  headless; report exceptions, hangs and broken rules (money only as a
                                  rule pays or charges, progress only rising, nothing owned lost, the
                                  files on disk as the game shows them) and what the run reached
                                  (levels finished and failed per family, panels, ads, purchases,
                                  rewards); the stream is saved as monkey-SEED.scenario when something
                                  broke (uses a fresh temporary data folder unless --data-dir is given)
          --monkey-family F       with --monkey: open only family F's levels (numbered, racecourse,
                                  checkpoint, parking, transport, derby, mission, bonus) and play more
          --prove-levels WHICH    drive every level of the named families headless, in parallel, with a
                                  driver that plays each as a decent player would; WHICH is all or a
                                  comma list of numbered, racecourse, checkpoint, parking, transport,
                                  derby, mission, bonus (or level names). Prints "ok NAME: time T s
                                  (limit L s)" or "FAIL NAME: reason" per level, then "N passed,
                                  M failed"; exit 0 only when all passed
          --jobs N                levels proved at once (default: half the cores, at least 1)
          --prove-one NAME        prove one level in this process (what each --prove-levels child runs;
                                  BC_PROVE_TRACE=1 prints the driver's progress every second)
          --replay FILE           play a recorded run (the data folder's replays/ keeps the last 20
                                  and every personal best); with --headless re-simulate it as fast
                                  as possible and print "replay end: SCENE time T s drift D m", D
                                  the distance from where the recorded run ended
          --audio-out FILE.wav    record the game's mix, as it would be heard, into a 16-bit stereo WAV
                                  file as the game runs (headless: fixed frames, the same file every run);
                                  pauses are logged with their time in the recording
          --help                  show this help and exit
          --version               print the version and exit

        Scenario commands (one per line, # starts a comment; a comment "# start: NAME"
        starts the scenario in that scene unless --scene is given):
        """;

    /// <summary>Parses the arguments; returns null and an error text when they are wrong.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        // Stays null unless an option fails; the check at the end of the loop relies on that.
        error = null;
        var c = new CommandLine();
        // The index also moves inside Value, so an option and its value are consumed in one pass.
        // When an option is repeated, the later one wins.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument as the option's value and steps past it, or returns null and
            // leaves the index alone. Call it once per option, as a second call would swallow
            // another argument.
            string? Value()
            {
                // A following "--" word counts as the next option, so "--script --headless"
                // reports a missing value. A single dash is let through, which is what makes
                // "--seed -5" work.
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": c = c with { Headless = true }; break;
                case "--fullscreen": c = c with { FullScreen = true }; break;
                case "--help" or "-h": c = c with { Help = true }; break;
                case "--version": c = c with { Version = true }; break;
                case "--data-dir":
                {
                    var v = Value();
                    // An empty folder name would quietly mean the player's own data folder.
                    if (string.IsNullOrWhiteSpace(v)) error = "--data-dir needs a folder name";
                    else c = c with { DataDir = v };
                    break;
                }
                // Missing sets the error and returns null, so the copy made here is thrown away by
                // the check after the switch.
                case "--scene": c = c with { Scene = Value() ?? Missing(a, out error) }; break;
                // NonEmpty turns a blank file name into null, so it is refused just like an absent
                // one.
                case "--script": c = c with { Script = NonEmpty(Value()) ?? Missing(a, out error) }; break;
                case "--replay": c = c with { Replay = NonEmpty(Value()) ?? Missing(a, out error) }; break;
                case "--audio-out": c = c with { AudioOut = NonEmpty(Value()) ?? Missing(a, out error) }; break;
                case "--settings": c = c with { Settings = NonEmpty(Value()) ?? Missing(a, out error) }; break;
                case "--platform":
                    // Case is ignored. A missing value gives null, which matches no name and falls
                    // to the default branch with the same error as an unknown platform.
                    switch (Value()?.ToLowerInvariant())
                    {
                        case "desktop": c = c with { Platform = RuntimePlatform.Desktop }; break;
                        case "android": c = c with { Platform = RuntimePlatform.Android }; break;
                        case "iphone" or "ios": c = c with { Platform = RuntimePlatform.IPhone }; break;
                        default: error = "--platform takes desktop, android or iphone"; break;
                    }
                    break;
                case "--size":
                {
                    var v = Value();
                    // A missing value leaves parts null, which fails the length test below and
                    // ends in the size error.
                    var parts = v?.Split('x', 'X');
                    // Exactly two plain numbers are needed: "1280x720" splits into 1280 and 720,
                    // while "1280x720x2" has three parts. NumberStyles.None refuses signs and
                    // spaces. Width must be 320 to 16384 and height 240 to 16384, both ends
                    // included.
                    if (parts is { Length: 2 } && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 320 && h >= 240 && w <= 16384 && h <= 16384)
                        c = c with { Width = w, Height = h, SizeGiven = true };
                    else error = "--size takes WxH, for example 1280x720 (at least 320x240)";
                    break;
                }
                case "--monkey":
                {
                    var v = Value();
                    // Zero is refused because 0 in the record means no monkey run. The run is made
                    // headless here, so the user need not ask for it.
                    if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int events) && events > 0) c = c with { Monkey = events, Headless = true };
                    else error = "--monkey takes a number of events, for example --monkey 200000";
                    break;
                }
                case "--monkey-family":
                {
                    var v = NonEmpty(Value())?.ToLowerInvariant();
                    // The name is lower-cased first, so "Derby" is looked up as "derby". The check
                    // and the error text share one list of families and cannot drift apart. This
                    // option alone starts no monkey run, since it leaves Monkey at 0.
                    if (v is not null && Game.Proving.ProvableLevel.Families.Contains(v)) c = c with { MonkeyFamily = v };
                    else error = "--monkey-family takes one of " + string.Join(", ", Game.Proving.ProvableLevel.Families);
                    break;
                }
                // Only the presence of a value is checked here; whether the names exist is decided
                // later by ProvableLevel.Select.
                case "--prove-levels": c = c with { ProveLevels = NonEmpty(Value()) ?? Missing(a, out error), Headless = true }; break;
                case "--prove-one": c = c with { ProveOne = NonEmpty(Value()) ?? Missing(a, out error), Headless = true }; break;
                case "--jobs":
                {
                    var v = Value();
                    // Accepts 1 to 256. An explicit 0 is refused, since the record uses 0 for "not
                    // given" and LevelProving.RunAll then picks the count itself.
                    if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int jobs) && jobs > 0 && jobs <= 256) c = c with { Jobs = jobs };
                    else error = "--jobs takes a number of levels proved at once, for example --jobs 4";
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // A leading sign is allowed, so negative seeds work; a number outside the
                    // range of int fails to parse and gives the error.
                    if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) c = c with { Seed = seed };
                    else error = "--seed takes a whole number";
                    break;
                }
                // Bare words land here too, including a second value after an option that takes
                // one.
                default:
                    error = $"unknown option '{a}'";
                    break;
            }
            // Checked after each argument, so the first mistake is the one reported. Even "--help"
            // fails when a wrong option follows it.
            if (error is not null) return null;
        }
        return c;
    }

    /// <summary>
    /// Maps null, empty and whitespace-only values to null so that the ?? in Parse can treat them
    /// alike.
    /// </summary>
    static string? NonEmpty(string? v) => string.IsNullOrWhiteSpace(v) ? null : v;

    /// <summary>
    /// Has a string result, although it is always null, so that it can stand on the right of ?? and
    /// set the error within the same expression.
    /// </summary>
    static string? Missing(string option, out string error)
    {
        error = $"{option} needs a value";
        return null;
    }

    /// <summary>The data folder: --data-dir, else $XDG_DATA_HOME/backcountry, else ~/.local/share/backcountry.</summary>
    public string ResolveDataDir()
    {
        // A relative folder is resolved against the current directory at the time of the call.
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored and the home folder used instead; otherwise the data
        // would move with the current directory. With /data the result is /data/backcountry.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "backcountry");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Only the path is built; this method does not create the folder.
        return Path.Combine(home, ".local", "share", "backcountry");
    }
}
