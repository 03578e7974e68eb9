using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Scripting;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game;

/// <summary>
/// The rules a monkey run checks after every frame: money is never negative (the monkey never sets it), nothing the
/// player owns is ever lost (vehicles and paid items of the database, the menu flow's unlocked vehicles), and every
/// scene of the build loads.
/// </summary>
public sealed class GameMonkey : IMonkeyWorld
{
    /// <summary>The menu flow's vehicle ownership keys looked at ("Car0" …).</summary>
    const int MenuVehicles = 20;

    readonly HashSet<string> _ownedCars = new(StringComparer.Ordinal);
    readonly HashSet<string> _paid = new(StringComparer.Ordinal);
    readonly HashSet<int> _unlockedMenuVehicles = new();

    public GameMonkey(Runtime runtime) => Scenes = runtime.Scenes.BuildOrder.ToArray();

    /// <summary>Plays a monkey stream of <paramref name="events"/> events from the active scene of a game runtime.</summary>
    public static MonkeyReport Play(Runtime runtime, int events, int seed, Action<MonkeyReport>? onHang = null)
    {
        var monkey = new Monkey(runtime, new GameMonkey(runtime), seed, output => GameRuntime.CreateScenarioRunner(runtime, "", output))
        {
            OnHang = onHang,
        };
        return monkey.Run(events);
    }

    /// <summary>The report as the lines a person reads: figures, then each problem with how to replay it.</summary>
    public static IEnumerable<string> Describe(MonkeyReport report, string? streamFile)
    {
        yield return $"monkey: seed {report.Seed}, started in '{report.StartScene}', {report.Stream.Count} events over {report.Frames} frames, slowest frame {report.SlowestFrameMs:F1} ms";
        yield return "events: " + string.Join(", ", report.EventCounts.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key} {e.Value}"));
        yield return "scenes visited: " + string.Join(", ", report.ScenesVisited.Order(StringComparer.Ordinal));
        foreach (var p in report.Problems)
            yield return $"PROBLEM {p.Kind} at event {p.Event} (line {p.Event + 2} of the stream): {p.Detail}";
        if (report.Problems.Count > 0 && streamFile is not null)
            yield return $"replay: Backcountry --headless --seed {report.Seed} --script {streamFile}";
        yield return report.Problems.Count == 0 ? "no problems" : $"{report.Problems.Count} problems";
    }

    public IReadOnlyList<string> Scenes { get; }

    public string? CheckInvariants(Runtime runtime)
    {
        int cash = PrefKeys.Cash.Read(runtime.Prefs);
        if (cash < 0) return $"the menu flow's cash is {cash}";
        for (int i = 0; i < MenuVehicles; i++)
        {
            bool owned = PrefKeys.Car(i).Read(runtime.Prefs) == 1;
            if (owned) _unlockedMenuVehicles.Add(i);
            else if (_unlockedMenuVehicles.Contains(i)) return $"the menu flow's vehicle {i} was owned and is locked again";
        }
        if (GameDB.instance is { IsDestroyed: false } db)
        {
            int coins = db._GetCoin();
            if (coins < 0) return $"the coin balance is {coins}";
            if (Lost(_ownedCars, db.car_list) is { } car) return $"the owned vehicle '{car}' is gone from the database";
            if (Lost(_paid, db.paid_scene_list) is { } item) return $"the paid item '{item}' is gone from the database";
        }
        return null;
    }

    /// <summary>The first name seen before that <paramref name="now"/> no longer holds; remembers the new ones.</summary>
    static string? Lost(HashSet<string> seen, List<string> now)
    {
        foreach (var name in seen) if (!now.Contains(name)) return name;
        foreach (var name in now) seen.Add(name);
        return null;
    }
}
