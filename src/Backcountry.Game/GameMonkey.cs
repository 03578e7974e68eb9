using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Engine.Scripting;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Persistence;
using Backcountry.Game.Proving;
using Backcountry.Game.Shared;
using Microsoft.Data.Sqlite;

namespace Backcountry.Game;

/// <summary>
/// The game's side of a monkey run. Its purposeful events open levels of every family (the boundaries 9 → 10 and
/// 99 → 100 more often than the rest) and let the family's driver play them on for a while between the random input,
/// so streams finish and fail levels and meet the result panels, payouts, rewarded videos and interstitials that come
/// with them. After every frame it checks the rules: money changes only by what a rule pays or charges (each change
/// logged with its rule), a visit pays a level's reward once, money is never negative, a level's stored progress only
/// rises, nothing owned is lost (vehicles, paid items, paint, tuning, the menu flow's vehicles), and after a save the
/// preference file and "GAME.db" on disk hold what the game shows. Every scene of the build loads.
/// </summary>
public sealed class GameMonkey : IMonkeyWorld
{
    /// <summary>The menu flow's vehicle ownership keys looked at ("Car0" …).</summary>
    const int MenuVehicles = 20;

    /// <summary>Frames between the slower checks (paint and tuning keys, the files on disk, the panels on screen).</summary>
    const int SlowCheckFrames = 6;

    /// <summary>Panels that end a level, with whether each means won.</summary>
    [ImmutableCache] static readonly (string name, bool won)[] ResultPanels =
    [
        ("panelSuccess", true), ("FullyCompleted", true), ("successPanel", true), ("LvlCmplt", true), ("panel_MissionSuccess", true), ("succecText", true),
        ("LvlFailed", false), ("panel_MissionError", false), ("errorText", false),
    ];

    /// <summary>Other panels a stream should meet, counted when they appear.</summary>
    [ImmutableCache] static readonly string[] OtherPanels = ["panelPause", "Pause", "PausePanel", "RewardPanel", "NotEnoughCoin", "FuelNotice"];

    readonly HashSet<string> _ownedCars = new(StringComparer.Ordinal);
    readonly HashSet<string> _paid = new(StringComparer.Ordinal);
    readonly HashSet<int> _unlockedMenuVehicles = new();
    readonly HashSet<string> _styleKeys = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _progress = new(StringComparer.Ordinal);
    readonly HashSet<string> _paidThisVisit = new(StringComparer.Ordinal);
    readonly HashSet<string> _panelsUp = new(StringComparer.Ordinal);

    // Coverage.
    readonly Dictionary<string, int> _finished = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _failed = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _panels = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _purchases = new(StringComparer.Ordinal);
    readonly Dictionary<string, (int count, long amount)> _payments = new(StringComparer.Ordinal);
    readonly Dictionary<AdOverlayKind, int> _ads = new();
    readonly string? _family;
    int _diskChecks, _restarts;
    readonly List<string> _crossings = new();
    string? _wonHere;

    Scene? _scene;
    GameDB? _db;
    int _coins, _cash, _frame, _prefSaves = -1, _dbWrites = -1;
    AdOverlayKind _overlay;
    ProvableLevel? _level;

    /// <summary>A monkey world for <paramref name="runtime"/>; with <paramref name="family"/>, its purposeful events open only that family's levels.</summary>
    public GameMonkey(Runtime runtime, string? family = null)
    {
        Scenes = runtime.Scenes.BuildOrder.ToArray();
        _family = family;
        MoneyLedger.Keeping = true;
        MoneyLedger.Drain();
    }

    /// <summary>Plays a monkey stream of <paramref name="events"/> events from the active scene of a game runtime.</summary>
    /// <remarks>A stream given a <paramref name="family"/> plays that family's levels far more than it wanders.</remarks>
    public static MonkeyReport Play(Runtime runtime, int events, int seed, string? family = null, Action<MonkeyReport>? onHang = null)
    {
        var monkey = new Monkey(runtime, new GameMonkey(runtime, family), seed, output => GameRuntime.CreateScenarioRunner(runtime, "", output))
        {
            OnHang = onHang,
            GoalWeight = family is null ? 16 : 140,
        };
        return monkey.Run(events);
    }

    /// <summary>The report as the lines a person reads: figures, then each problem with how to replay it.</summary>
    public static IEnumerable<string> Describe(MonkeyReport report, string? streamFile)
    {
        yield return $"monkey: seed {report.Seed}, started in '{report.StartScene}', {report.Stream.Count} events over {report.Frames} frames, slowest frame {report.SlowestFrameMs:F1} ms";
        yield return "events: " + string.Join(", ", report.EventCounts.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key} {e.Value}"));
        yield return $"scenes visited ({report.ScenesVisited.Count}): " + string.Join(", ", report.ScenesVisited.Order(StringComparer.Ordinal));
        foreach (var line in report.Coverage) yield return line;
        foreach (var p in report.Problems)
            yield return $"PROBLEM {p.Kind} at event {p.Event} (line {p.Event + 2} of the stream): {p.Detail}";
        if (report.Problems.Count > 0 && streamFile is not null)
            yield return $"replay: Backcountry --headless --seed {report.Seed} --script {streamFile}";
        yield return report.Problems.Count == 0 ? "no problems" : $"{report.Problems.Count} problems";
    }

    public IReadOnlyList<string> Scenes { get; }

    /// <summary>Levels finished so far by family (tests read it).</summary>
    public IReadOnlyDictionary<string, int> Finished => _finished;

    // ---- purposeful events ----

    public string? Purposeful(Runtime runtime, Random random)
    {
        if (_panelsUp.Any(IsResult))
        {
            // Won before a boundary: "Next" now and then, so streams cross 9 -> 10 and 99 -> 100; other panels are the
            // random clicks' to press.
            bool boundary = _wonHere is not null && _level is { } won
                && (won.Family == ProvableLevel.Numbered ? won.Index is 9 or 99 : won.Index == 8);
            if (!boundary || random.Next(3) == 0) return null;
            string next = _level!.Family == ProvableLevel.Numbered ? NumberedNext : MenuNext;
            return !runtime.Ads.IsOverlayShowing && runtime.Find(next)?.GetComponent<Engine.UI.UiButton>() is { CanClick: true, Enabled: true } button
                && ScenarioRunner.PressPoint(runtime, button, next, out _) is not null ? "click " + next : null;
        }
        var level = LevelPlayCommands.Current(runtime);
        if (level is not null)
        {
            float seconds = random.Next(10) < 6 ? 10 + random.Next(50) : 1 + random.Next(9);
            string s = seconds.ToString(CultureInfo.InvariantCulture);
            if (level.Family == ProvableLevel.Mission && MissionMaps.Find(level.Scene) is { } map && map.Jobs.Length > 0)
                return $"play-level {s} {JobFor(runtime, map, random)}";
            return "play-level " + s;
        }
        return random.Next(3) == 0 ? null : "enter-level " + ChooseLevel(random);
    }

    readonly Dictionary<Scene, int> _jobs = new(ReferenceEqualityComparer.Instance);

    /// <summary>One delivery per visit of a trailer map, so the stretches of a visit add up to a finished one.</summary>
    int JobFor(Runtime runtime, TrailerMapPlan map, Random random)
    {
        var scene = runtime.ActiveScene;
        if (!_jobs.TryGetValue(scene, out int job))
        {
            if (_jobs.Count > 8) _jobs.Clear();
            _jobs[scene] = job = map.Jobs[random.Next(map.Jobs.Length)].Id;
        }
        return job;
    }

    /// <summary>A level to open: the family finished least so far, and within it now and then a level before a boundary.</summary>
    string ChooseLevel(Random random)
    {
        var family = _family ?? ProvableLevel.Families.OrderBy(f => _finished.GetValueOrDefault(f)).ThenBy(_ => random.Next()).First();
        if (_family is null && random.Next(4) == 0) family = ProvableLevel.Families[random.Next(ProvableLevel.Families.Count)];
        // Now and then the level before a boundary, of whichever family: "Next" from it crosses 9 → 10 or 99 → 100.
        if (random.Next(6) == 0)
        {
            if (_family is null or ProvableLevel.Numbered && random.Next(2) == 0) return NumberedLevels.SceneName(random.Next(2) == 0 ? 9 : 99);
            string[] menu = [ProvableLevel.Checkpoint, ProvableLevel.Parking, ProvableLevel.Transport, ProvableLevel.Derby];
            string boundary = _family is { } only && menu.Contains(only) ? only : menu[random.Next(menu.Length)];
            if (_family is null || _family == boundary) return ProvableLevel.Of(boundary).ElementAt(8).Name;
        }
        var levels = ProvableLevel.Of(family).ToList();
        return levels[random.Next(levels.Count)].Name;
    }

    const string NumberedNext = "Click_Next", MenuNext = "NxtBtn";

    static bool IsResult(string panel) => Array.Exists(ResultPanels, p => p.name == panel);

    // ---- rules ----

    public string? CheckInvariants(Runtime runtime)
    {
        _frame++;
        if (!ReferenceEquals(runtime.ActiveScene, _scene))
        {
            bool again = _scene is not null && _scene.Name == runtime.ActiveScene.Name;
            _scene = runtime.ActiveScene;
            _paidThisVisit.Clear();
            var level = LevelPlayCommands.Current(runtime);
            if (level is not null && _level is not null && level.Family == _level.Family)
            {
                if (level.Name == _level.Name && again) _restarts++;
                // From a won level 9 or 99 to the one after it, as "Next" goes.
                else if (_wonHere == _level.Name && level.Index == _level.Index + 1 && (_level.Family == ProvableLevel.Numbered ? _level.Index is 9 or 99 : _level.Index == 8))
                    _crossings.Add($"{_level.Name} -> {level.Name}");
            }
            _level = level;
            _wonHere = null;
        }
        if (CheckMoney(runtime) is { } money) return money;
        if (CheckOwned(runtime) is { } owned) return owned;
        if (CheckProgress(runtime) is { } progress) return progress;
        WatchAds(runtime);
        if (_frame % SlowCheckFrames != 0) return null;
        WatchPanels(runtime);
        return CheckStyles(runtime.Prefs) ?? CheckDisk(runtime);
    }

    /// <summary>Each balance moved by exactly what the rules recorded since the last frame, a visit's reward paid once.</summary>
    string? CheckMoney(Runtime runtime)
    {
        long coinRules = 0, cashRules = 0;
        string coinNames = "", cashNames = "";
        foreach (var e in MoneyLedger.Drain())
        {
            runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"money: {e.Purse} {e.Amount:+#;-#} by {e.Rule}"));
            if (e.Rule.StartsWith("purchase", StringComparison.Ordinal)) _purchases[e.Rule] = _purchases.GetValueOrDefault(e.Rule) + 1;
            else
            {
                var (n, sum) = _payments.GetValueOrDefault(e.Rule);
                _payments[e.Rule] = (n + 1, sum + e.Amount);
            }
            if (e.Once is { } once && !_paidThisVisit.Add(e.Purse + " " + once))
                return $"'{e.Rule}' paid twice in one visit of '{runtime.ActiveScene.Name}'";
            if (e.Purse == MoneyLedger.Purse.Coins) { coinRules += e.Amount; coinNames += $" {e.Rule} {e.Amount:+#;-#};"; }
            else { cashRules += e.Amount; cashNames += $" {e.Rule} {e.Amount:+#;-#};"; }
        }

        // Each broken change is reported once: the count goes on from the balance as it now is.
        int cash = PrefKeys.Cash.Read(runtime.Prefs);
        int cashBefore = _cash;
        _cash = cash;
        if (cash < 0) return $"the menu flow's cash is {cash}";
        if (_frame > 1 && !Agrees(cashBefore, cash, cashRules))
            return $"the cash went from {cashBefore} to {cash}, but the rules recorded{(cashNames.Length == 0 ? " nothing" : cashNames.TrimEnd(';'))}";

        var db = GameDB.instance is { IsDestroyed: false } d ? d : null;
        if (db is null) return null;
        // The coins may go below zero, but only as a rule charges them: a numbered level or a racecourse run whose
        // damage cost more than its bonus takes the difference.
        int coins = db._GetCoin(), coinsBefore = _coins;
        bool sameDb = ReferenceEquals(db, _db);
        _db = db;
        _coins = coins;
        // A new database object starts a new count (it reads the file afresh).
        if (sameDb && !Agrees(coinsBefore, coins, coinRules))
            return $"the coins went from {coinsBefore} to {coins}, but the rules recorded{(coinNames.Length == 0 ? " nothing" : coinNames.TrimEnd(';'))}";
        return null;

        // A balance held at the end of the range moves by less than the rule asked.
        static bool Agrees(int before, int after, long rules) =>
            after - (long)before == rules || (after is int.MaxValue or int.MinValue && Math.Sign(after - (long)before) == Math.Sign(rules));
    }

    string? CheckOwned(Runtime runtime)
    {
        for (int i = 0; i < MenuVehicles; i++)
        {
            bool owned = PrefKeys.Car(i).Read(runtime.Prefs) == 1;
            if (owned) _unlockedMenuVehicles.Add(i);
            else if (_unlockedMenuVehicles.Contains(i)) return $"the menu flow's vehicle {i} was owned and is locked again";
        }
        if (GameDB.instance is { IsDestroyed: false } db)
        {
            if (Lost(_ownedCars, db.car_list) is { } car) return $"the owned vehicle '{car}' is gone from the database";
            if (Lost(_paid, db.paid_scene_list) is { } item) return $"the paid item '{item}' is gone from the database";
        }
        return null;
    }

    /// <summary>The numbered levels' highest open level and each menu-flow mode's unlocked level never go down.</summary>
    string? CheckProgress(Runtime runtime)
    {
        var prefs = runtime.Prefs;
        string? Rises(string what, int now)
        {
            if (_progress.TryGetValue(what, out int before) && now < before) return $"{what} went down from {before} to {now}";
            _progress[what] = Math.Max(before, now);
            return null;
        }
        return Rises("the checkpoint levels' unlocked level", PrefKeys.UnlockedLevelCheckpoint.Read(prefs))
            ?? Rises("the parking levels' unlocked level", PrefKeys.PkUnlockedLevel.Read(prefs))
            ?? Rises("the transport levels' unlocked level", PrefKeys.TpUnlockedLevel.Read(prefs))
            ?? Rises("the derby levels' unlocked level", PrefKeys.DUnlockedLevel.Read(prefs))
            ?? (GameDB.instance is { IsDestroyed: false } db ? Rises("the highest open numbered level", db.CurrentMaxLevel) : null);
    }

    /// <summary>A vehicle's paint and tuning, once chosen, stay chosen.</summary>
    string? CheckStyles(PreferenceStore prefs)
    {
        foreach (var key in _styleKeys)
            if (!prefs.HasKey(key)) return $"the paint or tuning value '{key}' is gone from the preferences";
        foreach (var key in prefs.Keys)
            if (key.EndsWith("_Color", StringComparison.Ordinal) || key.EndsWith("wheelRadius", StringComparison.Ordinal)
                || key.EndsWith("springLength", StringComparison.Ordinal) || key.EndsWith("springStrength", StringComparison.Ordinal)
                || key.EndsWith("wheelOfset", StringComparison.Ordinal))
                _styleKeys.Add(key);
        return null;
    }

    /// <summary>After a save, the files on disk hold what the game holds in memory.</summary>
    string? CheckDisk(Runtime runtime)
    {
        string? folder = runtime.Options.DataFolder;
        if (folder is null || !runtime.Storage.CanSave) return null;
        var prefs = runtime.Prefs;
        if (prefs.Saves != _prefSaves && !prefs.IsDirty)
        {
            _prefSaves = prefs.Saves;
            _diskChecks++;
            var onDisk = new PreferenceStore(folder, new Log());
            if (prefs.FirstDifferenceFrom(onDisk) is { } difference) return $"after a save the preference file differs from the game: {difference}";
        }
        if (GameDB.instance is { IsDestroyed: false } db && db.db is { InMemory: false, LastBusy: false } file && file.Writes != _dbWrites)
        {
            _dbWrites = file.Writes;
            _diskChecks++;
            if (DatabaseDifference(file.FilePath, db) is { } difference) return $"after a save {GameTables.FileName} differs from the game: {difference}";
        }
        return null;
    }

    static string? DatabaseDifference(string path, GameDB db)
    {
        if (!File.Exists(path)) return null;
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        try
        {
            connection.Open();
            string? coin = Scalar(connection, $"SELECT \"{GameTables.Coin}\" FROM \"{GameTables.SystemCoin}\" WHERE \"{GameTables.Id}\" = {GameTables.FirstRowId}");
            int shown = db._GetCoin();
            if (coin is not null && coin != shown.ToString(CultureInfo.InvariantCulture)
                && !(int.TryParse(coin, NumberStyles.Integer, CultureInfo.InvariantCulture, out int stored) && stored == shown))
                return $"the file's balance is {coin}, the game shows {shown}";
            var cars = Column(connection, $"SELECT \"{GameTables.CarName}\" FROM \"{GameTables.Cars}\"");
            foreach (var car in db.car_list)
                if (!cars.Contains(car)) return $"the owned vehicle '{car}' is not in the file";
            var paid = Column(connection, $"SELECT \"{GameTables.SceneName}\" FROM \"{GameTables.Paid}\"");
            foreach (var item in db.paid_scene_list)
                if (!paid.Contains(item)) return $"the paid item '{item}' is not in the file";
            return null;
        }
        catch (SqliteException)
        {
            // The game holds the file in a write at this moment; the next save looks again.
            return null;
        }
    }

    static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    static HashSet<string> Column(SqliteConnection connection, string sql)
    {
        var values = new HashSet<string>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        while (reader.Read()) if (!reader.IsDBNull(0)) values.Add(reader.GetString(0));
        return values;
    }

    /// <summary>The first name seen before that <paramref name="now"/> no longer holds; remembers the new ones.</summary>
    static string? Lost(HashSet<string> seen, List<string> now)
    {
        foreach (var name in seen) if (!now.Contains(name)) return name;
        foreach (var name in now) seen.Add(name);
        return null;
    }

    // ---- coverage ----

    void WatchAds(Runtime runtime)
    {
        var kind = runtime.Ads.OverlayKind;
        if (kind != _overlay && kind != AdOverlayKind.None) _ads[kind] = _ads.GetValueOrDefault(kind) + 1;
        _overlay = kind;
    }

    /// <summary>Counts each panel as it comes up, and a level as finished or failed when its result panel does.</summary>
    void WatchPanels(Runtime runtime)
    {
        var up = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in runtime.Scenes.AllObjects())
            if ((IsResult(o.Name) || Array.IndexOf(OtherPanels, o.Name) >= 0) && o.ActiveInHierarchy) up.Add(o.Name);
        foreach (var name in up)
        {
            if (_panelsUp.Contains(name)) continue;
            _panels[name] = _panels.GetValueOrDefault(name) + 1;
            var result = Array.Find(ResultPanels, p => p.name == name);
            if (result.name is null || _level is null) continue;
            var tally = result.won ? _finished : _failed;
            tally[_level.Family] = tally.GetValueOrDefault(_level.Family) + 1;
            if (result.won) _wonHere = _level.Name;
        }
        _panelsUp.Clear();
        _panelsUp.UnionWith(up);
    }

    public IEnumerable<string> Coverage()
    {
        MoneyLedger.Keeping = false;
        static string Families(Dictionary<string, int> tally) =>
            string.Join(", ", ProvableLevel.Families.Select(f => $"{f} {tally.GetValueOrDefault(f)}"));
        yield return "levels finished: " + Families(_finished);
        yield return "levels failed: " + Families(_failed);
        yield return $"levels played again straight after: {_restarts}";
        yield return $"won levels left for the next across 9 -> 10 or 99 -> 100 ({_crossings.Count}): "
            + (_crossings.Count == 0 ? "none" : string.Join(", ", _crossings.GroupBy(c => c, StringComparer.Ordinal).Select(g => $"{g.Key} {g.Count()}")));
        yield return "panels shown: " + (_panels.Count == 0 ? "none" : string.Join(", ", _panels.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}")));
        yield return "ads shown: " + (_ads.Count == 0 ? "none" : string.Join(", ", _ads.OrderBy(a => a.Key).Select(a => $"{a.Key} {a.Value}")));
        yield return $"purchases made ({_purchases.Values.Sum()}): " + (_purchases.Count == 0 ? "none" : string.Join(", ", _purchases.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}")));
        yield return $"rewards paid and charges ({_payments.Values.Sum(p => p.count)}): " + (_payments.Count == 0 ? "none" : string.Join(", ", _payments.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value.count} ({p.Value.amount})")));
        yield return $"saves compared with the files on disk: {_diskChecks}";
    }
}
