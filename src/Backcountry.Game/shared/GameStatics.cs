using System.Reflection;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Shared;

/// <summary>
/// Marks the method that puts a type's static fields back to their starting values. <see cref="GameStatics.Reset"/>
/// finds every such method of the game by itself, so a new type with statics only has to carry one.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StaticResetAttribute : Attribute;

/// <summary>
/// Marks a static field that the reset leaves alone on purpose: a table or cache whose contents are fixed for the
/// whole process (computed from constants), so no run can leave anything behind in it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ImmutableCacheAttribute : Attribute;

/// <summary>
/// The game's process-wide state — static <c>instance</c> fields, request flags and class-wide events — put back to
/// its starting values, so that each new runtime (a run of the game, a test, a bench pass) starts clean.
/// </summary>
/// <remarks>
/// Two kinds of statics are reset: every <see cref="StaticEvent{THandler}"/> (each registers itself when created) and
/// every field a type's <see cref="StaticResetAttribute"/> method restores. A reflection test fails on any static
/// mutable field of the game that the reset does not restore and that is not an <see cref="ImmutableCacheAttribute"/>.
/// </remarks>
public static class GameStatics
{
    [ImmutableCache] static readonly List<IStaticEvent> Events = new();
    [ImmutableCache] static readonly Lazy<Action[]> TypeResets = new(FindTypeResets);

    internal static void Track(IStaticEvent e)
    {
        lock (Events) Events.Add(e);
    }

    /// <summary>Drops every event subscriber and restores every type's statics.</summary>
    public static void Reset()
    {
        foreach (var e in Snapshot()) e.Clear();
        foreach (var reset in TypeResets.Value) reset();
    }

    /// <summary>
    /// After <paramref name="scene"/> unloaded: a component of it (or a destroyed one) still subscribed to a class-wide
    /// event forgot to detach when it was disabled. Each is dropped from the event, so it is never called again, and
    /// logged as an error naming its type.
    /// </summary>
    public static void DropSubscribersOf(Scene scene, Log log)
    {
        foreach (var e in Snapshot())
        {
            if (!e.HasSubscribers) continue;
            foreach (var c in e.RemoveSubscribersOf(scene))
                log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' was still subscribed to {e.Name} when scene '{scene.Name}' unloaded; it should detach when disabled.");
        }
    }

    /// <summary>Names of the events that have subscribers right now (diagnostics and tests).</summary>
    public static IReadOnlyList<string> SubscribedEvents() => Snapshot().Where(e => e.HasSubscribers).Select(e => e.Name).ToArray();

    static IStaticEvent[] Snapshot()
    {
        lock (Events) return Events.ToArray();
    }

    static Action[] FindTypeResets()
    {
        var resets = new List<Action>();
        foreach (var type in typeof(GameStatics).Assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.GetCustomAttribute<StaticResetAttribute>() is null) continue;
                if (m.GetParameters().Length != 0 || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition)
                    throw new InvalidOperationException($"{type.Name}.{m.Name}: a [StaticReset] method takes nothing and returns nothing.");
                resets.Add(m.CreateDelegate<Action>());
            }
        return resets.ToArray();
    }
}
