using System.Globalization;
using System.Text;

namespace Backcountry.Game.Tests.Architecture;

/// <summary>
/// The layers of the code: which namespace may use which. <see cref="Layers"/> is the one table; docs/architecture.md
/// describes it and points here. Every edge the source scan finds in <c>src/</c> must be in the table, and no
/// namespace cycle may remain.
/// </summary>
public class ArchitectureTests
{
    const string Engine = "Backcountry.Engine", Game = "Backcountry.Game", Desktop = "Backcountry.Desktop";

    /// <summary>
    /// Each namespace of <c>src/</c> with the namespaces of its own project it may use, bottom layer first. Across
    /// projects: Game and Desktop may use every Engine namespace; Engine uses neither; the executable may use all.
    /// </summary>
    static readonly (string Namespace, string[] MayUse)[] Layers =
    [
        // Engine: Core's abstractions are the floor; each subsystem sees Core and what is listed; Hosting (the runtime,
        // the composition root and frame loop) sees every subsystem and is seen only by Scripting and the hosts.
        (Engine + ".Core", []),
        (Engine + ".Rendering", ["Core"]),
        (Engine + ".Input", ["Core"]),
        (Engine + ".Audio", ["Core"]),
        (Engine + ".Audio.Music", ["Core", "Audio"]),
        (Engine + ".Platform", ["Core", "Rendering"]),
        (Engine + ".Physics", ["Core", "Rendering"]),
        (Engine + ".UI", ["Core", "Input", "Platform", "Rendering"]),
        (Engine + ".Platform.Ads", ["Core", "Audio", "Platform", "Rendering", "UI"]),
        (Engine + ".Vehicles", ["Core", "Audio", "Input", "Physics", "Platform", "Rendering", "UI"]),
        (Engine + ".Hosting", ["Core", "Audio", "Input", "Physics", "Platform", "Platform.Ads", "Rendering", "UI"]),
        (Engine + ".Scripting", ["Core", "Audio", "Audio.Music", "Input", "Physics", "Platform", "Platform.Ads", "Rendering", "UI", "Vehicles", "Hosting"]),

        // Game: the shared vocabulary, persistence, the gameplay folders (scene loading below both flows), the
        // content builders (imported by no gameplay folder), GameRuntime on top.
        (Game + ".Shared", []),
        (Game + ".Persistence", ["Shared"]),
        (Game + ".Online", ["Shared", "Persistence"]),
        (Game + ".Probing", ["Shared"]),
        (Game + ".Loading", ["Shared", "Persistence"]),
        (Game + ".Levelplay", ["Shared", "Persistence", "Online", "Loading"]),
        (Game + ".Menuflow", ["Shared", "Persistence", "Online", "Loading", "Levelplay"]),
        (Game + ".Missions", ["Shared", "Persistence", "Online", "Loading", "Levelplay", "Menuflow"]),
        (Game + ".Garage", ["Shared", "Persistence", "Online", "Loading", "Levelplay", "Menuflow", "Missions"]),
        // Replays: recording runs, the ghost and the viewer, over every gameplay folder and under the content.
        (Game + ".Replays", ["Shared", "Persistence", "Online", "Probing", "Loading", "Levelplay", "Menuflow", "Missions", "Garage"]),
        (Game + ".Content.Kits.Vehicles", [.. Gameplay]),
        (Game + ".Content.Kits", [.. Gameplay, "Content.Kits.Vehicles"]),
        (Game + ".Content.Levels", [.. Gameplay, "Content.Kits.Vehicles", "Content.Kits"]),
        (Game + ".Content.Dev", [.. Gameplay, "Content.Kits.Vehicles", "Content.Kits", "Content.Levels"]),
        (Game + ".Content.Scenes", [.. Gameplay, "Content.Kits.Vehicles", "Content.Kits", "Content.Levels", "Content.Dev"]),
        // The level prover plays the built levels: the executable's --prove-levels, the tests, and the game's scenario
        // commands and monkey, which play levels with its drivers.
        (Game + ".Proving", [.. Gameplay, "Content.Kits.Vehicles", "Content.Kits", "Content.Levels", "Content.Dev", "Content.Scenes"]),
        (Game, [.. Gameplay, "Content.Kits.Vehicles", "Content.Kits", "Content.Levels", "Content.Dev", "Content.Scenes", "Proving"]),

        // Desktop: the drawing and the audio device under the host.
        (Desktop + ".Graphics", []),
        (Desktop, ["Graphics"]),
        (Desktop + ".Audio", [""]),
    ];

    static string[] Gameplay => ["Shared", "Persistence", "Online", "Probing", "Loading", "Levelplay", "Menuflow", "Missions", "Garage", "Replays"];

    static readonly Lazy<NamespaceScan> Source = new(() => NamespaceScan.Of(RepositoryRoot(), "src"));

    [Fact]
    public void EveryNamespaceEdge_IsInTheLayerTable()
    {
        var allowed = AllowedEdges();
        var offenders = Source.Value.Uses
            .Where(u => !IsAllowed(allowed, u.From, u.To))
            .Select(u => $"{u.File}: {u.From} → {u.To} ({u.What}) is not in the layer table")
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(offenders.Count == 0,
            "Edges the layers do not allow (move the type to a layer both may use, or pass it in from the layer above; " +
            "the table is ArchitectureTests.Layers):\n" + string.Join('\n', offenders));
    }

    [Fact]
    public void NamespaceGraph_HasNoCycle()
    {
        var edges = Source.Value.Uses.Where(u => u.From != u.To).GroupBy(u => u.From)
            .ToDictionary(g => g.Key, g => g.Select(u => u.To).ToHashSet());
        var cycles = StronglyConnected(edges).Where(c => c.Count > 1).ToList();
        var report = new StringBuilder();
        foreach (var cycle in cycles)
        {
            report.Append("cycle: ").AppendJoin(", ", cycle.Order(StringComparer.Ordinal)).Append('\n');
            // The edges against the table close the cycle; without any, every edge inside it is listed.
            var inside = Source.Value.Uses.Where(u => u.From != u.To && cycle.Contains(u.From) && cycle.Contains(u.To)).ToList();
            var against = inside.Where(u => !IsAllowed(AllowedEdges(), u.From, u.To)).ToList();
            foreach (var u in (against.Count > 0 ? against : inside).DistinctBy(u => (u.File, u.To)).Take(40))
                report.Append("  ").Append(u.File).Append(": ").Append(u.From).Append(" → ").Append(u.To).Append(" (").Append(u.What).Append(")\n");
        }
        Assert.True(cycles.Count == 0, report.ToString());
    }

    /// <summary>The table itself is layered (no cycle), and every namespace of <c>src/</c> has its row.</summary>
    [Fact]
    public void LayerTable_IsAcyclic_AndCoversEveryNamespace()
    {
        var allowed = AllowedEdges();
        Assert.DoesNotContain(StronglyConnected(allowed), c => c.Count > 1);
        var missing = Source.Value.Namespaces.Where(ns => ns != "" && ns != "Backcountry" && !allowed.ContainsKey(ns)).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "namespaces without a row in ArchitectureTests.Layers: " + string.Join(", ", missing));
    }

    /// <summary>Namespaces follow folders in PascalCase: <c>src/Backcountry.Game/content/kits/Vehicles</c> is <c>Backcountry.Game.Content.Kits.Vehicles</c>.</summary>
    [Fact]
    public void Namespaces_FollowFolders()
    {
        var wrong = new List<string>();
        foreach (var (file, ns) in Source.Value.FileNamespaces)
        {
            var parts = file.Split('/');
            if (parts.Length < 3 || ns == "") continue;
            var folders = parts[2..^1].Select(f => char.ToUpper(f[0], CultureInfo.InvariantCulture) + f[1..]);
            var expected = string.Join('.', new[] { parts[1] }.Concat(folders));
            if (ns != expected) wrong.Add($"{file}: namespace {ns}, folder says {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }

    public static TheoryData<string, string, string?> ScannerCases => new()
    {
        // what the file says, the namespace it must be found to use (null: none of the other file's)
        { "using Backcountry.Game.Persistence;", "class A { }", Game + ".Persistence" },
        { "", "class A { int x = Backcountry.Game.Persistence.GameDB.Coins; }", Game + ".Persistence" },
        { "", "class A { int x = Persistence.GameDB.Coins; }", Game + ".Persistence" },
        { "using Backcountry.Game.Persistence;", "class A { GameDB? db; }", Game + ".Persistence" },
        { "using P = Backcountry.Game.Persistence;", "class A { }", Game + ".Persistence" },
        { "", "class A { GameDB? db; }", null },
        { "", "class A { /* Persistence.GameDB */ string s = \"Persistence.GameDB\"; }", null },
        { "", "class A { string s = $\"{Persistence.GameDB.Coins}\"; }", Game + ".Persistence" },
    };

    /// <summary>The scan finds a use however it is written, and nothing in comments, strings or declarations.</summary>
    [Theory]
    [MemberData(nameof(ScannerCases))]
    public void Scanner_FindsEachKindOfUse(string usings, string body, string? expected)
    {
        var scan = NamespaceScan.OfTexts(new Dictionary<string, string>
        {
            ["src/Backcountry.Game/persistence/GameDB.cs"] = "namespace Backcountry.Game.Persistence;\npublic class GameDB { public const int Coins = 1; }\n",
            ["src/Backcountry.Game/garage/A.cs"] = usings + "\nnamespace Backcountry.Game.Garage;\n" + body + "\n",
        });
        var found = scan.Uses.Where(u => u.File.EndsWith("A.cs", StringComparison.Ordinal)).Select(u => u.To).Distinct().ToList();
        if (expected is null) Assert.Empty(found);
        else Assert.Equal([expected], found);
    }

    static Dictionary<string, HashSet<string>> AllowedEdges()
    {
        var table = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (ns, mayUse) in Layers)
        {
            var project = ns.StartsWith(Engine, StringComparison.Ordinal) ? Engine : ns.StartsWith(Game, StringComparison.Ordinal) ? Game : Desktop;
            table[ns] = mayUse.Select(m => m.Length == 0 ? project : project + "." + m).ToHashSet(StringComparer.Ordinal);
        }
        return table;
    }

    static bool IsAllowed(Dictionary<string, HashSet<string>> table, string from, string to)
    {
        if (from == to || from == "Backcountry") return true;
        if (table.TryGetValue(from, out var mayUse) && mayUse.Contains(to)) return true;
        bool toEngine = to == Engine || to.StartsWith(Engine + ".", StringComparison.Ordinal);
        bool fromEngine = from == Engine || from.StartsWith(Engine + ".", StringComparison.Ordinal);
        // Game and Desktop sit on the whole engine; no project reaches sideways or down into another's internals.
        return toEngine && !fromEngine;
    }

    /// <summary>Tarjan's strongly connected components of a directed graph.</summary>
    static List<List<string>> StronglyConnected(Dictionary<string, HashSet<string>> edges)
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<List<string>>();
        int next = 0;
        var nodes = edges.Keys.Concat(edges.Values.SelectMany(v => v)).Distinct().Order(StringComparer.Ordinal).ToList();
        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in edges.TryGetValue(v, out var ws) ? ws : [])
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var component = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); component.Add(x); } while (x != v);
            result.Add(component);
        }
        foreach (var n in nodes) if (!index.ContainsKey(n)) Visit(n);
        return result;
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Backcountry.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Backcountry.slnx was not found above " + AppContext.BaseDirectory);
    }
}
