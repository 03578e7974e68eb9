/*
 * Guards the game's process-wide state through reflection, small probe components and a scan of
 * the source tree. The reset test walks the static fields of the assembly that holds GameStatics,
 * lets Probe change one at a time and run the reset, and gathers the problems so that a single run
 * reports them together. The subscriber tests load scenes whose components listen to
 * GameDB.OnRefreshCoin, then look at what the unload logs and drops. The bootstrap test reads C#
 * files as text, so it has to run from a folder below the repository root.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Backcountry.Engine.Core;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Tests;

/// <summary>The game's process-wide statics: the reset restores all of them, and scenes leave no subscribers behind.</summary>
public class GameStaticsTests
{
    /// <summary>
    /// DeclaredOnly ties a field to the type that declares it, so it is probed and reported under
    /// that name.
    /// </summary>
    const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Every static field of the game: its value is changed, the reset runs, and the starting value must be back. An
    /// event loses its subscribers. A read-only field of a mutable type (a list, an array, a dictionary) is state the
    /// reset cannot see unless its type's reset clears it, so it must either be restored or be marked an immutable cache.
    /// </summary>
    [Fact]
    public void Reset_RestoresEveryStaticMutableFieldOfTheGame()
    {
        // Probe takes the value it finds as the starting value, so leftovers of an earlier test
        // must go before the walk.
        GameStatics.Reset();
        var problems = new List<string>();
        foreach (var field in GameStaticFields())
        {
            string name = $"{field.DeclaringType!.FullName}.{field.Name}";
            try
            {
                var problem = Probe(field);
                if (problem is not null) problems.Add($"{name}: {problem}");
            }
            catch (Exception e)
            {
                // A field whose probing throws becomes one more entry in the report, and the walk
                // goes on to the next field.
                problems.Add($"{name}: probing threw {e.GetType().Name}: {e.Message}");
            }
        }
        // Runs before the assertion, which may throw, so that changed values do not reach later
        // tests.
        GameStatics.Reset();
        Assert.True(problems.Count == 0, "Statics the reset does not restore (give the type a [StaticReset] method that does, " +
            "or mark a process-wide immutable cache [ImmutableCache]):\n" + string.Join("\n", problems));
    }

    static IEnumerable<FieldInfo> GameStaticFields()
    {
        foreach (var type in typeof(GameStatics).Assembly.GetTypes())
        {
            // Lambda caches and closures of the compiler, and generic definitions, hold no game state.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(StaticFields))
            {
                // Constants are compiled in and cannot be set. The attribute is the way for a
                // cache to opt out of the check.
                if (field.IsLiteral || field.IsDefined(typeof(ImmutableCacheAttribute))) continue;
                yield return field;
            }
        }
    }

    /// <summary>Null when the reset restores the field, else what is wrong.</summary>
    static string? Probe(FieldInfo field)
    {
        var type = field.FieldType;
        // Reflection cannot assign a static read-only field once its type is initialised, so these
        // are judged by their type, except for events, which are tried out with a real subscriber.
        if (field.IsInitOnly)
        {
            if (IsStaticEvent(type))
            {
                var evt = field.GetValue(null)!;
                var handler = NoOpHandler(type.GetGenericArguments()[0]);
                // The delegate type is known at run time alone, so the event's members are reached
                // by name; renaming Add or HasSubscribers breaks this probe.
                type.GetMethod("Add")!.Invoke(evt, [handler]);
                GameStatics.Reset();
                return (bool)type.GetProperty("HasSubscribers")!.GetValue(evt)! ? "the event keeps its subscribers" : null;
            }
            return IsImmutable(type) ? null : $"a read-only field of the mutable type {type.Name}";
        }

        var before = field.GetValue(null);
        // A type that TryPerturb cannot vary is reported, not skipped, so a new kind of static
        // field needs a case there.
        if (!TryPerturb(type, before, out var changed)) return $"cannot try a different value of type {type.Name}";
        field.SetValue(null, changed);
        // Stays false when the reset throws, so the finally block puts the old value back in that
        // case too.
        bool restored = false;
        try
        {
            GameStatics.Reset();
            var after = field.GetValue(null);
            // Value types come back in a new box, so they and strings compare by content. Other
            // references must be the very same object: a reset that assigns a fresh, equal list
            // counts as not restoring.
            restored = type.IsValueType || after is string ? Equals(before, after) : ReferenceEquals(before, after);
            return restored ? null : $"was {Show(before)}, set to {Show(changed)}, after the reset {Show(after)}";
        }
        finally
        {
            if (!restored) field.SetValue(null, before); // leave nothing behind for the fields probed next
        }
    }

    static bool IsStaticEvent(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(StaticEvent<>);

    /// <summary>
    /// Goes by the declared type, so a read-only field declared as an interface is reported
    /// whatever object it holds.
    /// </summary>
    static bool IsImmutable(Type t) =>
        t.IsValueType || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t) || t == typeof(Type)
        || t == typeof(Regex) || t == typeof(System.Globalization.CultureInfo);

    /// <summary>
    /// Builds a handler that fits the given delegate type by copying the signature of its Invoke
    /// method; one with a return type gives back that type's default.
    /// </summary>
    static Delegate NoOpHandler(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
        return Expression.Lambda(delegateType, body, parameters).Compile();
    }

    /// <summary>
    /// Finds a value that differs from the current one. True with a null result means that null is
    /// itself the different value; false means none could be made.
    /// </summary>
    static bool TryPerturb(Type type, object? value, out object? changed)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // A nullable arrives as null or as its bare value. Null takes a step from the
            // underlying default, so a null int? becomes 0 + 7919 = 7919, while a set one becomes
            // null.
            if (value is null) return TryPerturb(underlying, Activator.CreateInstance(underlying), out changed);
            changed = null;
            return true;
        }
        // The enum step may land on a number with no declared member, which ToObject accepts.
        changed = value switch
        {
            int i => i + 7919,
            long l => l + 7919,
            float f => f + 1.5f,
            double d => d + 1.5,
            bool b => !b,
            string s => s + "~changed",
            Enum e => Enum.ToObject(type, Convert.ToInt64(e) + 1),
            _ => null,
        };
        if (changed is not null) return true;
        if (value is not null && !type.IsValueType) return true; // null is a different value
        // The current value is null from here on for reference types, so an instance is needed.
        // Without a parameterless constructor a blank object will do, because Probe compares by
        // identity.
        if (!type.IsValueType && !type.IsAbstract && !type.IsInterface && !typeof(Delegate).IsAssignableFrom(type))
        {
            changed = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
                ? Activator.CreateInstance(type, nonPublic: true)
                : RuntimeHelpers.GetUninitializedObject(type);
            return true;
        }
        // Delegate and MulticastDelegate themselves have no Invoke signature to build a handler
        // from.
        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
        {
            changed = NoOpHandler(type);
            return true;
        }
        // Null fields of an interface or abstract class end here, as do structs without a case in
        // the switch.
        return false;
    }

    static string Show(object? v) => v switch { null => "null", string s => $"\"{s}\"", _ => v.ToString() ?? v.GetType().Name };

    // ---- subscribers left behind by a scene ----

    sealed class ForgetfulListener : Behaviour
    {
        protected override void OnEnable() => GameDB.OnRefreshCoin += Refresh;
        void Refresh(int coin) { }
    }

    sealed class ForgetfulLambda : Behaviour
    {
        public int Coins;
        /// <summary>
        /// Writing Coins makes the lambda capture the component, so the delegate's target leads
        /// back to it. Without an instance member it would not.
        /// </summary>
        protected override void OnEnable() => GameDB.OnRefreshCoin += coin => Coins = coin;
    }

    sealed class TidyListener : Behaviour
    {
        protected override void OnEnable() => GameDB.OnRefreshCoin += Refresh;
        protected override void OnDisable() => GameDB.OnRefreshCoin -= Refresh;
        void Refresh(int coin) { }
    }

    [Theory]
    [InlineData(typeof(ForgetfulListener), true)]
    [InlineData(typeof(ForgetfulLambda), true)]
    [InlineData(typeof(TidyListener), false)]
    public void AComponentStillSubscribedWhenItsSceneUnloads_IsLoggedByType_AndDropped(Type listener, bool forgets)
    {
        using var rt = GameFixture.NewRuntime(null);
        rt.Scenes.Register("Listening", s => s.Create("Listener").AddComponent((Component)Activator.CreateInstance(listener)!));
        rt.Scenes.Register("Next", s => s.Create("Nothing"));
        rt.Scenes.Load("Listening");
        rt.RunFrames(2);
        // Shows that the component did subscribe; otherwise the closing check would pass with
        // nothing tested.
        Assert.Contains("GameDB.OnRefreshCoin", GameStatics.SubscribedEvents());

        rt.Scenes.Load("Next");
        rt.RunFrames(2);

        // Filtering by the listener's type name keeps unrelated errors out of the count.
        var errors = rt.Log.Lines.Where(l => l.Level == LogLevel.Error && l.Text.Contains(listener.Name, StringComparison.Ordinal)).ToList();
        Assert.Equal(forgets ? 1 : 0, errors.Count);
        if (forgets) Assert.Contains("GameDB.OnRefreshCoin", errors[0].Text);
        Assert.DoesNotContain("GameDB.OnRefreshCoin", GameStatics.SubscribedEvents());
    }

    [Fact]
    public void AnEventWithoutSubscribers_IsNotRaised_AndOneWithSubscribersReachesThemAll()
    {
        var evt = new StaticEvent<Action<int>>("Test.OnSomething");
        Assert.Null(evt.Handlers);
        int sum = 0;
        Action<int> a = v => sum += v, b = v => sum += 10 * v;
        evt.Add(a);
        evt.Add(b);
        // With v = 2 the handlers add 2 and 10 * 2, which gives 22.
        evt.Handlers?.Invoke(2);
        Assert.Equal(22, sum);
        evt.Remove(a);
        evt.Remove(b);
        Assert.False(evt.HasSubscribers);
        // This event is a local of the test and sits in no static field of the game, yet the reset
        // must empty it.
        evt.Add(a);
        GameStatics.Reset();
        Assert.False(evt.HasSubscribers);
    }

    // ---- one bootstrap ----

    /// <summary>
    /// Game runtimes come from <see cref="GameRuntime.Create"/> only: outside the engine, its tests and the engine-only render
    /// demo, no source file constructs a <see cref="Runtime"/> itself.
    /// </summary>
    [Fact]
    public void NoSourceOutsideTheBootstrap_BuildsARuntime()
    {
        var root = RepositoryRoot();
        // Matched as path prefixes. The closing separator stops a folder entry from covering a
        // sibling whose name merely starts the same way.
        string[] allowed =
        [
            Path.Combine("src", "Backcountry.Engine") + Path.DirectorySeparatorChar,
            Path.Combine("tests", "Backcountry.Engine.Tests") + Path.DirectorySeparatorChar,
            Path.Combine("bench", "Backcountry.RenderDemo") + Path.DirectorySeparatorChar,
            Path.Combine("src", "Backcountry.Game", "GameRuntime.cs"),
        ];
        // Matches "new Runtime(" with or without the namespace, and "Runtime rt = new(". "new
        // RuntimeOptions" does not match, since a parenthesis must follow the name. Comments and
        // strings count as well, because the raw text is searched.
        var construction = new Regex(@"new\s+(Backcountry\.Engine\.Core\.)?Runtime\s*\(|\bRuntime\s+\w+\s*=\s*new\s*\(");
        var offenders = new List<string>();
        foreach (var dir in new[] { "src", "tests", "bench" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, dir), "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, file);
                if (rel.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || rel.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
                if (allowed.Any(a => rel.StartsWith(a, StringComparison.Ordinal))) continue;
                if (construction.IsMatch(File.ReadAllText(file))) offenders.Add(rel);
            }
        Assert.True(offenders.Count == 0, "build game runtimes with GameRuntime.Create: " + string.Join(", ", offenders));
    }

    static string RepositoryRoot()
    {
        // Climbs from the test binaries to the first folder holding the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Backcountry.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Backcountry.slnx was not found above " + AppContext.BaseDirectory);
    }
}
