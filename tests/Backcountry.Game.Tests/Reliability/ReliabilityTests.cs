using System.Text.Json.Nodes;
using Backcountry.Game.Persistence;
using Backcountry.Game.Tests.Persistence;

namespace Backcountry.Game.Tests.Reliability;

/// <summary>
/// A save made by the game itself: two vehicles bought in the hub, the balance set to <see cref="Coins"/>, menu cash,
/// consent and language in the preferences. Every case plays on a fresh copy of it.
/// </summary>
public sealed class PreparedSave : IDisposable
{
    public const int Coins = 123456, Cash = 4321;
    public static readonly string[] Cars = ["Jeep_03", "Pickup_01"];

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "bc-reliability-" + Guid.NewGuid().ToString("N"));
    public string Template => Path.Combine(Folder, "template");

    public PreparedSave()
    {
        Directory.CreateDirectory(Template);
        string script = Script("prepare", """
            # start: Main
            wait 1.5
            click purchaseButton
            wait 0.1
            click ClickConfirm
            wait 0.1
            click rightButton
            click purchaseButton
            wait 0.1
            click ClickConfirm
            wait 0.2
            click leftButton
            set-coins 123456
            pref-int PolicyAgreed 1
            pref-int Cash 4321
            pref-string Language English
            frames 2
            """);
        var run = WatchedChild.Play(Template, script, TimeSpan.FromSeconds(60));
        if (run.ExitCode != 0) throw new InvalidOperationException("the save could not be prepared: " + run);
        File.Delete(Path.Combine(Template, "player.log"));
        File.Delete(Path.Combine(Template, "instance.lock"));
    }

    /// <summary>A copy of the prepared save in a folder of its own (inside <paramref name="parent"/> when given).</summary>
    public string Copy(string name, string? parent = null)
    {
        string dir = Path.Combine(parent ?? Folder, name);
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(Template)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        return dir;
    }

    /// <summary>Writes a scenario file and returns its path.</summary>
    public string Script(string name, string text)
    {
        string path = Path.Combine(Folder, name + ".scenario");
        File.WriteAllText(path, text.Replace("\r", "") + "\n");
        return path;
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// The reliability harness: the real game started as a child process on damaged and hostile data folders and against
/// other programs holding its files. Each case checks the exit code, that the run ends in bounded time (a hang is
/// stopped and reported), what the player sees and what the log says, and that nothing committed before is lost.
/// <c>dotnet test</c> plays the quick cases; <c>BC_RELIABILITY=all dotnet test --filter Reliability</c> plays all.
/// </summary>
[Collection(nameof(ReliabilityTests))] // the game runs in child processes: no static of the tests' process is touched
public class ReliabilityTests(PreparedSave save, Xunit.Abstractions.ITestOutputHelper output) : IClassFixture<PreparedSave>
{
    /// <summary>A child that runs longer than this is hung; it is stopped and the case fails.</summary>
    static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The longest a case's start-up and short scenario may take: far more than a healthy run (about a second, several on
    /// a machine busy with parallel tests), well under one of SQLite's 30-second waits on the main thread.
    /// </summary>
    const double Bounded = 20;

    /// <summary>
    /// The longest one scenario step may take in wall-clock seconds. A healthy headless step takes milliseconds (a scene
    /// load a few hundred, start-up and its first compile a second or more on a loaded machine); the bound leaves room for
    /// that and still catches a frame held by a busy-wait.
    /// </summary>
    const double LongestStep = 4;

    /// <summary>The cases played by every <c>dotnet test</c>: each under a second on a healthy game.</summary>
    static readonly string[] Quick =
    [
        "locked-at-start-up", "reader-during-purchase", "second-copy-while-writing", "prefs-fifo", "prefs-dev-zero",
        "prefs-damaged-entry", "db-directory", "db-damaged", "coins-out-of-range", "settings-fifo", "settings-dev-zero",
        "script-fifo", "script-dev-zero",
    ];

    /// <summary>The cases that need a mount (root) or a file system taking gigabytes of sparse file: with <c>BC_RELIABILITY=all</c>.</summary>
    static readonly string[] Slow = ["full-disk-at-start-up", "prefs-huge"];

    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (var c in Quick) data.Add(c);
        if (Environment.GetEnvironmentVariable("BC_RELIABILITY") == "all") foreach (var c in Slow) data.Add(c);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void HostileData_NeitherHangsNorAborts_AndLosesNothingCommitted(string name)
    {
        switch (name)
        {
            case "locked-at-start-up": LockedAtStartUp(); break;
            case "reader-during-purchase": ReaderDuringPurchase(); break;
            case "second-copy-while-writing": SecondCopyWhileWriting(); break;
            case "full-disk-at-start-up": FullDiskAtStartUp(); break;
            case "prefs-fifo": SpecialPrefs(name, HostileFiles.Fifo, NotARegularFile); break;
            case "prefs-dev-zero": SpecialPrefs(name, HostileFiles.LinkToZero, NotARegularFile); break;
            case "prefs-huge": SpecialPrefs(name, p => HostileFiles.Huge(p, 3L << 30), "is unreadable (it is larger than"); break;
            case "prefs-damaged-entry": DamagedPrefsEntry(); break;
            case "db-directory": DatabaseIsADirectory(); break;
            case "db-damaged": DamagedDatabase(); break;
            case "coins-out-of-range": CoinsOutOfRange(); break;
            case "settings-fifo": CommandLineFile("--settings", HostileFiles.Fifo); break;
            case "settings-dev-zero": CommandLineFile("--settings", null); break;
            case "script-fifo": CommandLineFile("--script", HostileFiles.Fifo); break;
            case "script-dev-zero": CommandLineFile("--script", null); break;
            default: throw new ArgumentException(name);
        }
    }

    // ---- the cases ----

    /// <summary>
    /// Another program holds the database's write lock through the whole run: the game waits for it without freezing,
    /// never takes the file for damaged, and once the lock is gone the next run reads the player's progress.
    /// </summary>
    void LockedAtStartUp()
    {
        string data = save.Copy("locked");
        ChildRun run;
        using (DatabaseHolder.Locking(DbPath(data)))
            run = Play(data, "locked", "# start: Main\nwait 2\nexpect-scene Main");
        AssertRan(run);
        Assert.Empty(CorruptCopies(data, GameTables.FileName));
        AssertSaid(run, data, "GAME.db is busy (another program holds it)");
        AssertKept(data);
        AssertRan(Play(data, "locked-after", ReadBack()));
    }

    /// <summary>
    /// Another program reads the database in an open transaction while the player buys a vehicle: the purchase neither
    /// freezes the game nor half happens; it is refused with a notice, and the balance and vehicles stay as they were.
    /// </summary>
    void ReaderDuringPurchase()
    {
        string data = save.Copy("reader");
        ChildRun run;
        using (DatabaseHolder.Reading(DbPath(data)))
            run = Play(data, "reader", $"""
                # start: Main
                wait 1.5
                expect-coins {PreparedSave.Coins}
                click rightButton
                click rightButton
                click purchaseButton
                wait 0.1
                click ClickConfirm
                wait 1
                expect-coins {PreparedSave.Coins}
                expect-active SaveNoticeBanner
                """);
        AssertRan(run);
        AssertSaid(run, data, "refused: GAME.db is busy");
        AssertKept(data);
    }

    /// <summary>
    /// A second copy starts while the first is writing the balance over and over: it shows the saved progress (not a
    /// fresh 65,000), says that it saves nothing, and the first copy's file keeps its values.
    /// </summary>
    void SecondCopyWhileWriting()
    {
        string data = save.Copy("second");
        var writes = new System.Text.StringBuilder("# start: Main\n");
        for (int i = 0; i < 4000; i++) writes.Append("set-coins ").Append(PreparedSave.Coins).Append("\nframes 1\n");
        string writer = save.Script("second-writer", writes.ToString());
        using var first = new System.Diagnostics.Process { StartInfo = WatchedChild.StartInfo("--headless", "--data-dir", data, "--script", writer) };
        var writing = new ManualResetEventSlim();
        first.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("ok set-coins", StringComparison.Ordinal) == true) writing.Set(); };
        first.Start();
        first.BeginOutputReadLine();
        try
        {
            Assert.True(writing.Wait(TimeSpan.FromSeconds(30)), "the first copy never started writing");
            var run = Play(data, "second", ReadBack() + "\nexpect-active SaveNoticeBanner");
            Assert.False(first.HasExited, "the first copy finished its writes before the second copy had read; make it write longer");
            AssertRan(run);
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        AssertKept(data);
    }

    /// <summary>
    /// The data folder's disk is full before the game starts: it still starts (no "could not start", exit 1), plays
    /// from what it reads, and says that progress is not being saved.
    /// </summary>
    void FullDiskAtStartUp()
    {
        string mount = Path.Combine(save.Folder, "small-disk");
        if (!HostileFiles.TryMountTmpfs(mount, 160, out string why))
        {
            output.WriteLine($"SKIPPED full-disk-at-start-up: this machine does not allow mounting a small tmpfs ({why})");
            return;
        }
        try
        {
            string data = save.Copy("data", mount);
            HostileFiles.FillDisk(mount);
            var run = Play(data, "full-disk", ReadBack() + "\nexpect-active SaveNoticeBanner");
            Assert.DoesNotContain("could not start", run.Errors, StringComparison.Ordinal);
            AssertRan(run);
            AssertKept(data);
        }
        finally
        {
            HostileFiles.Unmount(mount);
        }
    }

    /// <summary>
    /// The preference file is a FIFO, a link to /dev/zero or a huge file: start-up neither waits for ever nor runs out of
    /// memory; it says so, and the database's progress is there.
    /// </summary>
    void SpecialPrefs(string name, Action<string> spoil, string said)
    {
        string data = save.Copy(name);
        string prefs = Path.Combine(data, PrefsFile);
        File.Delete(prefs);
        spoil(prefs);
        var run = Play(data, name, ReadBack());
        AssertRan(run);
        AssertSaid(run, data, said);
        AssertKept(data);
    }

    /// <summary>One entry of the preference file cannot be read: every other entry is kept, the damaged file is kept
    /// beside it, and the player is told.</summary>
    void DamagedPrefsEntry()
    {
        string data = save.Copy("prefs-entry");
        string prefs = Path.Combine(data, PrefsFile);
        var root = JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
        root["Cash"] = new JsonObject { ["int"] = "lots" };
        File.WriteAllText(prefs, root.ToJsonString());
        var run = Play(data, "prefs-entry", """
            # start: Main
            wait 1
            expect-pref-int PolicyAgreed 1
            expect-pref-string Language English
            expect-pref-int DEFCAR 0
            expect-active SaveNoticeBanner
            """);
        AssertRan(run);
        Assert.Single(CorruptCopies(data, PrefsFile));
        AssertSaid(run, data, "entry 'Cash' is unreadable");
        AssertKept(data);
    }

    /// <summary>"GAME.db" is a directory: the game plays from memory, tells the player, and leaves the directory alone.</summary>
    void DatabaseIsADirectory()
    {
        string data = save.Copy("db-directory");
        string db = DbPath(data);
        File.Delete(db);
        Directory.CreateDirectory(db);
        File.WriteAllText(Path.Combine(db, "keep"), "mine");
        var run = Play(data, "db-directory", "# start: Main\nwait 1\nexpect-scene Main\nexpect-active SaveNoticeBanner");
        AssertRan(run);
        AssertSaid(run, data, "GAME.db is a folder, not a file");
        Assert.Equal("mine", File.ReadAllText(Path.Combine(db, "keep")));
    }

    /// <summary>"GAME.db" is damaged: it is kept aside as it was, a fresh one is used, and the player is told.</summary>
    void DamagedDatabase()
    {
        string data = save.Copy("db-damaged");
        string db = DbPath(data);
        var bytes = File.ReadAllBytes(db);
        for (int i = 0; i < 100; i++) bytes[i] = (byte)(0xA5 ^ i);
        File.WriteAllBytes(db, bytes);
        var run = Play(data, "db-damaged", "# start: Main\nwait 1\nexpect-coins 65000\nexpect-active SaveNoticeBanner");
        AssertRan(run);
        AssertSaid(run, data, "is unusable (it is not a database)");
        var aside = Assert.Single(CorruptCopies(data, GameTables.FileName));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// A stored balance beyond the int range reads as the largest balance (never 0), with a log line, and the original is
    /// kept in a copy of the file; a purchase then pays from that balance, and that is what is stored.
    /// </summary>
    void CoinsOutOfRange()
    {
        string data = save.Copy("coins-range");
        GameFixture.Exec(DbPath(data), "UPDATE system_coin SET coin = 99999999999999");
        int afterPurchase = int.MaxValue - Game.Content.Kits.Vehicles.VehicleTable.All[2].HubCoins;
        var run = Play(data, "coins-range", $"""
            # start: Main
            wait 1
            expect-coins {int.MaxValue}
            click rightButton
            click rightButton
            click purchaseButton
            wait 0.1
            click ClickConfirm
            wait 0.2
            expect-coins {afterPurchase}
            """);
        AssertRan(run);
        AssertSaid(run, data, $"the coin balance 99999999999999 does not fit; it is read as {int.MaxValue}");
        var aside = Assert.Single(CorruptCopies(data, GameTables.FileName));
        Assert.Equal("99999999999999", GameFixture.Query(aside, "SELECT coin FROM system_coin")[0][0]);
        Assert.Equal(afterPurchase.ToString(System.Globalization.CultureInfo.InvariantCulture),
            GameFixture.Query(DbPath(data), "SELECT coin FROM system_coin")[0][0]);
    }

    /// <summary>A settings or scenario file named on the command line that is a FIFO or a device: exit 2 at once with a
    /// message naming it, never a hang or an out-of-memory abort.</summary>
    void CommandLineFile(string option, Action<string>? make)
    {
        string data = save.Copy("cli" + option + (make is null ? "-zero" : "-fifo"));
        string file = "/dev/zero";
        if (make is not null)
        {
            file = Path.Combine(save.Folder, "cli" + option + ".fifo");
            make(file);
        }
        string[] args = option == "--script"
            ? ["--headless", "--data-dir", data, "--script", file]
            : ["--headless", "--data-dir", data, "--settings", file, "--script", save.Script("cli-read", ReadBack())];
        var run = WatchedChild.Run(HangAfter, args);
        output.WriteLine(run.ToString());
        Assert.False(run.Hung, "the game hung on " + file);
        Assert.True(run.ExitCode == 2, $"expected exit 2; {run}");
        Assert.True(run.Seconds < Bounded, $"took {run.Seconds:F1} s");
        Assert.Contains(file, run.Errors, StringComparison.Ordinal);
        AssertKept(data);
    }

    // ---- helpers ----

    const string PrefsFile = "prefs.json";
    const string NotARegularFile = "is unreadable (it is a pipe or a device, not a regular file)";

    static string DbPath(string data) => Path.Combine(data, GameTables.FileName);

    /// <summary>The scenario that reads the prepared progress back in the hub.</summary>
    static string ReadBack() => $"# start: Main\nwait 1\nexpect-scene Main\nexpect-coins {PreparedSave.Coins}";

    ChildRun Play(string data, string name, string scenario)
    {
        var run = WatchedChild.Play(data, save.Script(name, scenario), HangAfter);
        output.WriteLine($"{name}: {run}");
        return run;
    }

    /// <summary>The run ended by itself, soon, with every expectation of its scenario met.</summary>
    static void AssertRan(ChildRun run)
    {
        Assert.False(run.Hung, "the game hung: " + run);
        Assert.True(run.ExitCode == 0, "the scenario failed or the game aborted: " + run);
        Assert.True(run.Seconds < Bounded, $"the run took {run.Seconds:F1} s (a wait on the main thread?): {run}");
        Assert.True(run.LongestStepSeconds < LongestStep, $"a step of the scenario took {run.LongestStepSeconds:F2} s (the frame loop stalled): {run}");
    }

    /// <summary>The log (player.log, or the console when the folder cannot be written) says one of <paramref name="words"/>.</summary>
    static void AssertSaid(ChildRun run, string data, params string[] words)
    {
        string log = File.Exists(Path.Combine(data, "player.log")) ? File.ReadAllText(Path.Combine(data, "player.log")) : "";
        string all = log + run.Output + run.Errors;
        Assert.True(words.Any(w => all.Contains(w, StringComparison.OrdinalIgnoreCase)),
            $"no log line says {string.Join(" or ", words.Select(w => $"'{w}'"))}:\n{log}");
    }

    /// <summary>The database holds the prepared balance and vehicles, and passes its integrity check.</summary>
    static void AssertKept(string data)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var (coins, fault) = KillDuringSave.ReadCoins(data);
        Assert.Null(fault);
        Assert.Equal(PreparedSave.Coins, coins);
        var cars = GameFixture.Query(DbPath(data), $"SELECT {GameTables.CarName} FROM {GameTables.Cars}").Select(r => r[0]).Order().ToArray();
        Assert.Equal(PreparedSave.Cars.Order().ToArray(), cars);
    }

    static string[] CorruptCopies(string data, string file) => Directory.GetFileSystemEntries(data, file + ".corrupt*");
}
