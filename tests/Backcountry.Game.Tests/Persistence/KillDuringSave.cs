using System.Diagnostics;
using System.Globalization;
using System.Text;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Game.Persistence;
using Microsoft.Data.Sqlite;

namespace Backcountry.Game.Tests.Persistence;

/// <summary>
/// Starts the real game as a child process on one data folder, has it write a preference and the database's coin
/// balance over and over, kills it at a random moment (from start-up to deep into the writes), and checks that both
/// files open and hold their last committed values. Rounds share the folder, so each round also starts from whatever
/// the kill before it left behind (a half-written temporary file, a hot journal).
/// </summary>
/// <remarks>
/// The child plays a scenario of rounds <c>pref-int Round N</c> / <c>set-coins N</c> / <c>frames 1</c>: the database
/// commits at <c>set-coins</c>, the preferences at the end of the frame, so the child's line <c>ok frames 1</c> after
/// <c>ok set-coins N</c> means N is committed in both. After the kill each file must hold that N, or the N of the round
/// that was being written (its write may have finished without its line being read), never anything else.
/// </remarks>
public static class KillDuringSave
{
    public const string RoundKey = "Round";
    const int WritesPerRound = 100_000;

    public readonly record struct Outcome(int Round, double KilledAfterMs, long Committed, long PrefsValue, long CoinsValue, string? Fault);

    /// <summary>Plays <paramref name="rounds"/> kills on a fresh folder; every outcome, faults included.</summary>
    public static List<Outcome> Run(int rounds, int seed, Action<string>? progress = null)
    {
        string data = Path.Combine(Path.GetTempPath(), "bc-kill-" + Guid.NewGuid().ToString("N"));
        string scripts = data + "-scripts";
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(scripts);
        var rng = new Random(seed);
        var outcomes = new List<Outcome>();
        // What the files hold before a round: nothing at first (the database, once made, starts at its default balance).
        var prefsBefore = new HashSet<long> { -1 };
        var coinsBefore = new HashSet<long> { -1, 65000 };
        try
        {
            for (int round = 0; round < rounds; round++)
            {
                long first = (long)(round + 1) * WritesPerRound;
                string script = Path.Combine(scripts, $"round{round}.scenario");
                File.WriteAllText(script, Scenario(first, RoundsPerChild));
                // Mostly deep in the writes (timed from the first write, so a slow machine's start-up does not eat the
                // window), sometimes during start-up and the database's creation (timed from the launch).
                bool duringStartUp = rng.NextDouble() < 0.2;
                double killAfter = duringStartUp ? 50 + rng.NextDouble() * 700 : rng.NextDouble() * 2400;
                var outcome = PlayAndKill(round, data, script, killAfter, fromFirstWrite: !duringStartUp, first, prefsBefore, coinsBefore);
                outcomes.Add(outcome);
                progress?.Invoke($"round {round}: killed after {outcome.KilledAfterMs:F0} ms, committed {outcome.Committed}, prefs {outcome.PrefsValue}, coins {outcome.CoinsValue}{(outcome.Fault is null ? "" : ", FAULT " + outcome.Fault)}");
                if (outcome.Fault is not null) break; // the files are no longer what the next round can check against
                // What the files hold now is what the next round starts from.
                prefsBefore = [outcome.PrefsValue];
                coinsBefore = [outcome.CoinsValue];
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(data, true); } catch (IOException) { }
            try { Directory.Delete(scripts, true); } catch (IOException) { }
        }
        return outcomes;
    }

    /// <summary>Writes each child is given; more than it gets through before the kill.</summary>
    const int RoundsPerChild = 3000;

    static string Scenario(long first, int count)
    {
        var s = new StringBuilder("# start: Main\n");
        for (long n = first; n < first + count; n++)
            s.Append("pref-int ").Append(RoundKey).Append(' ').Append(n).Append("\nset-coins ").Append(n).Append("\nframes 1\n");
        return s.ToString();
    }

    static Outcome PlayAndKill(int round, string data, string script, double killAfterMs, bool fromFirstWrite, long first,
        HashSet<long> prefsBefore, HashSet<long> coinsBefore)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "Backcountry.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--headless", "--data-dir", data, "--script", script }) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";

        long committed = -1;
        long inFlight = -1;
        object gate = new();
        using var child = Process.Start(psi)!;
        var clock = Stopwatch.StartNew();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            lock (gate)
            {
                if (line.StartsWith("ok set-coins ", StringComparison.Ordinal)) inFlight = long.Parse(line.AsSpan(13), CultureInfo.InvariantCulture);
                else if (line.StartsWith("ok frames 1", StringComparison.Ordinal) && inFlight >= 0) committed = inFlight;
            }
        };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        if (fromFirstWrite)
        {
            // The first write's line starts the clock (a minute at most for a very slow start).
            while (clock.Elapsed.TotalSeconds < 60 && !child.HasExited && Volatile.Read(ref inFlight) < 0) Thread.Sleep(2);
            killAfterMs += clock.Elapsed.TotalMilliseconds;
        }
        while (clock.Elapsed.TotalMilliseconds < killAfterMs && !child.HasExited) Thread.Sleep(5);
        double killedAt = clock.Elapsed.TotalMilliseconds;
        try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        child.WaitForExit();
        long lastCommitted;
        lock (gate) lastCommitted = committed;

        var (prefs, prefsFault) = ReadPrefs(data);
        var (coins, dbFault) = ReadCoins(data);
        string? fault = prefsFault ?? dbFault;
        long end = first + RoundsPerChild;
        if (fault is null && !Holds(prefs, lastCommitted, prefsBefore, first, end))
            fault = $"preferences hold {prefs}; the last committed value is {(lastCommitted < 0 ? "from before: " + string.Join("/", prefsBefore) : lastCommitted)}";
        if (fault is null && !Holds(coins, lastCommitted, coinsBefore, first, end))
            fault = $"the database holds {coins}; the last committed value is {(lastCommitted < 0 ? "from before: " + string.Join("/", coinsBefore) : lastCommitted)}";
        return new Outcome(round, killedAt, lastCommitted, prefs, coins, fault);
    }

    /// <summary>
    /// A file holds the value committed last, or a later value of this round (its write finished, its line unread). Before
    /// the round's first commit that is the value from before the round, or any of the round's own.
    /// </summary>
    static bool Holds(long value, long committed, HashSet<long> before, long first, long end) =>
        committed >= first ? value >= committed && value < end : before.Contains(value) || (value >= first && value < end);

    static (long value, string? fault) ReadPrefs(string data)
    {
        var log = new Log { EchoToConsole = false };
        var prefs = new PreferenceStore(data, log);
        if (log.Lines.Any(l => l.Level == LogLevel.Error)) return (-1, "the preference file is damaged: " + log.Lines.First(l => l.Level == LogLevel.Error).Text);
        return (prefs.GetInt(RoundKey, -1), null);
    }

    /// <summary>The database's balance, read as the game opens the file; a fault when it does not open or is damaged.</summary>
    internal static (long value, string? fault) ReadCoins(string data)
    {
        string path = Path.Combine(data, GameTables.FileName);
        if (!File.Exists(path)) return (-1, null);
        try
        {
            // Opened as the game opens it (read-write), so that a hot journal left by the kill is rolled back first.
            using var con = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            con.Open();
            using var check = con.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            string ok = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
            if (ok != "ok") return (-1, "the database is damaged: " + ok);
            using var cmd = con.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'system_coin'";
            if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return (-1, null); // killed while it was being created
            cmd.CommandText = "SELECT coin FROM system_coin";
            var v = cmd.ExecuteScalar();
            return (v is null || v is DBNull ? -1 : Convert.ToInt64(v, CultureInfo.InvariantCulture), null);
        }
        catch (SqliteException e)
        {
            return (-1, "the database does not open: " + e.Message);
        }
    }
}

[Collection(nameof(KillDuringSaveTests))] // the game runs in a child process: runs beside the shared collection
public class KillDuringSaveTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>A few kills here; <c>BC_KILL_ROUNDS=200 dotnet test --filter KillDuringSave</c> plays a long run.</summary>
    [Fact]
    public void KilledWhileSaving_BothFilesOpen_AndHoldTheirLastCommittedValues()
    {
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("BC_KILL_ROUNDS"), out int n) && n > 0 ? n : 4;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("BC_KILL_SEED"), out int s) ? s : 20261224;
        var outcomes = KillDuringSave.Run(rounds, seed, output.WriteLine);
        var faults = outcomes.Where(o => o.Fault is not null).ToList();
        output.WriteLine($"{outcomes.Count} kills, {faults.Count} faults, {outcomes.Count(o => o.Committed >= 0)} killed after at least one commit of their round");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Select(f => $"round {f.Round} (seed {seed}): {f.Fault}")));
        Assert.Equal(rounds, outcomes.Count);
        Assert.Contains(outcomes, o => o.Committed >= 0);
    }
}
