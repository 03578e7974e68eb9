using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;

namespace Backcountry.Game.Tests;

/// <summary>
/// A short seeded monkey stream from scenes of the build, played by the executable (<c>Backcountry --monkey 400
/// --seed N --scene NAME</c>) in child processes side by side: no exception, hang or broken rule. <c>dotnet test</c>
/// plays the hub and the first scene of each family (the scenes one builder makes from a table); with
/// <c>BC_MONKEY_ALL=1</c> (as <c>.ci/run</c> does) it plays every scene of the build. The hundred numbered levels share
/// one builder and one set of furniture, so even then they are sampled: the first, the middle and the last.
/// </summary>
[Collection(nameof(MonkeyTests))]
public class MonkeyTests(MonkeyTests.Runs runs, Xunit.Abstractions.ITestOutputHelper output) : IClassFixture<MonkeyTests.Runs>
{
    public const string AllScenesVariable = "BC_MONKEY_ALL";
    const int Events = 400;

    /// <summary>
    /// The rows, listed when the tests are discovered (before any runs, so building a game runtime here disturbs no
    /// test); they are remembered so that the children can start together when the class begins.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        bool all = Environment.GetEnvironmentVariable(AllScenesVariable) is { } v && v != "" && v != "0";
        using var rt = GameRuntime.Create(new RuntimeOptions { EchoLog = false });
        var data = new TheoryData<string>();
        foreach (var name in rt.Scenes.BuildOrder)
            if (all ? !IsNumberedLevel(name) || SampledLevels.Contains(name) : HubAndFamilies.Contains(name))
            {
                data.Add(name);
                Listed.TryAdd(name, 0);
            }
        return data;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> Listed = new(StringComparer.Ordinal);

    static readonly string[] SampledLevels = ["T1_01", "T1_50", "T1_100"];

    /// <summary>
    /// The hub, and the first scene of each family: the level screens, the mission maps, the bonus levels, the numbered
    /// levels, the free-drive maps and the racecourses.
    /// </summary>
    internal static readonly string[] HubAndFamilies =
        ["Main", "ChkPointLvlSlct", "LandSpace_01", "BonusLevel_01", "T1_01", "FreeDrive_1", "Terrain_Real_Racecourse"];

    static bool IsNumberedLevel(string name) =>
        name.StartsWith(Game.Loading.SceneLoader.LevelScenePrefix, StringComparison.Ordinal) && name.Length > 3 && name[3..].All(char.IsAsciiDigit);

    /// <summary>Stable across runs, unlike string hashes.</summary>
    static int SeedOf(string scene) => 1000 + scene.Sum(c => c) % 1000;

    /// <summary>The families, for the purposeful streams (one each, started with the class as the scenes' are).</summary>
    public static TheoryData<string> Families()
    {
        var data = new TheoryData<string>();
        foreach (var family in Game.Proving.ProvableLevel.Families)
        {
            data.Add(family);
            Listed.TryAdd(FamilyKey + family, 0);
        }
        return data;
    }

    const string FamilyKey = "family:";
    const int FamilyEvents = 400;

    /// <summary>
    /// A short purposeful stream per family (<c>--monkey-family</c>): random input mixed with the family's driver
    /// finishes at least one of its levels, and breaks nothing on the way through its panels and payouts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Families))]
    public async Task APurposefulStreamPerFamily_FinishesOneOfItsLevels(string family)
    {
        var (code, report, stream) = await runs.Of(FamilyKey + family);
        output.WriteLine(report);
        Assert.True(code == 0, $"the {family} stream exited with {code}:\n{report}" + (stream is null ? "" : "\n--- stream ---\n" + stream));
        var finished = report.Split('\n').FirstOrDefault(l => l.StartsWith("levels finished:", StringComparison.Ordinal)) ?? "";
        var count = System.Text.RegularExpressions.Regex.Match(finished, $@"\b{family} (\d+)");
        Assert.True(count.Success && int.Parse(count.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1,
            $"the {family} stream finished none of its levels:\n{report}");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public async Task AShortStreamFromEachScene_BreaksNothing(string scene)
    {
        var (code, report, stream) = await runs.Of(scene);
        output.WriteLine(report);
        Assert.True(code == 0, $"the monkey from '{scene}' exited with {code}:\n{report}" + (stream is null ? "" : "\n--- stream ---\n" + stream));
    }

    /// <summary>Starts every scene's stream when the class begins, each in a child with a data folder and a working folder of its own.</summary>
    public sealed class Runs : IDisposable
    {
        readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Task<(int code, string report, string? stream)>>> _byScene = new(StringComparer.Ordinal);
        readonly CancellationTokenSource _stop = new();

        public Runs()
        {
            foreach (var scene in Listed.Keys) _ = Of(scene);
        }

        /// <summary>The outcome of <paramref name="scene"/>'s stream, started now unless it was listed and started with the class.</summary>
        public Task<(int code, string report, string? stream)> Of(string scene) =>
            _byScene.GetOrAdd(scene, s => new Lazy<Task<(int, string, string?)>>(() => Task.Run(() => Play(s, _stop.Token)))).Value;

        static async Task<(int code, string report, string? stream)> Play(string scene, CancellationToken cancel)
        {
            string work = Path.Combine(Path.GetTempPath(), "bc-monkey-" + Guid.NewGuid().ToString("N"));
            string data = Path.Combine(work, "data");
            Directory.CreateDirectory(data);
            try
            {
                int seed = SeedOf(scene);
                var inv = System.Globalization.CultureInfo.InvariantCulture;
                string[] args = scene.StartsWith(FamilyKey, StringComparison.Ordinal)
                    ? ["--monkey", FamilyEvents.ToString(inv), "--seed", seed.ToString(inv), "--monkey-family", scene[FamilyKey.Length..], "--scene", "Main", "--data-dir", data]
                    : ["--monkey", Events.ToString(inv), "--seed", seed.ToString(inv), "--scene", scene, "--data-dir", data];
                var (code, report) = await ChildGame.Run(args, work, cancel).ConfigureAwait(false);
                // A run that broke something leaves its stream beside it, ready to replay.
                string streamFile = Path.Combine(work, $"monkey-{seed}.scenario");
                return (code, report, File.Exists(streamFile) ? await File.ReadAllTextAsync(streamFile, CancellationToken.None).ConfigureAwait(false) : null);
            }
            finally
            {
                try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }

        /// <summary>Stops the children no test waited for (a filtered run starts them all).</summary>
        public void Dispose() => _stop.Cancel();
    }
}

/// <summary>Checks of the monkey's short run that build a game runtime, so they run in the shared collection.</summary>
public class MonkeySampleTests
{
    /// <summary>A renamed scene must not silently drop its family from the short run.</summary>
    [Fact]
    public void TheShortRun_PlaysScenesOfTheBuild()
    {
        using var rt = GameRuntime.Create(new RuntimeOptions { EchoLog = false });
        Assert.All(MonkeyTests.HubAndFamilies, name => Assert.True(rt.Scenes.BuildIndexOf(name) >= 0, $"'{name}' is not a scene of the build"));
    }
}
