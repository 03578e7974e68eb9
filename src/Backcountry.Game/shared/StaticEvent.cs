using Backcountry.Engine.Core;

namespace Backcountry.Game.Shared;

/// <summary>The parts of a class-wide event that <see cref="GameStatics"/> needs, whatever its handler type.</summary>
interface IStaticEvent
{
    string Name { get; }
    bool HasSubscribers { get; }
    void Clear();

    /// <summary>Removes the handlers whose component lives in <paramref name="scene"/> (or is destroyed); returns their components.</summary>
    List<Component> RemoveSubscribersOf(Scene scene);
}

/// <summary>
/// A class-wide notification of the game (start and finish lines, damage, coin refresh, sound settings, …).
/// Subscribers attach when enabled and detach when disabled; <see cref="Handlers"/> is null while nobody listens, so
/// <c>evt.Handlers?.Invoke(…)</c> raises it only when it has at least one subscriber. Every instance registers with
/// <see cref="GameStatics"/>, whose reset drops all handlers, and a subscriber left behind by an unloaded scene is
/// dropped and reported.
/// </summary>
/// <remarks>
/// Declare one as a private static field and expose it as an event with the game's delegate type:
/// <code>
/// static readonly StaticEvent&lt;RefreshCoinHandler&gt; RefreshCoin = new("GameDB.OnRefreshCoin");
/// public static event RefreshCoinHandler OnRefreshCoin { add => RefreshCoin.Add(value); remove => RefreshCoin.Remove(value); }
/// </code>
/// Adding and removing are safe from any thread (the racecourse clock raises from its worker).
/// </remarks>
public sealed class StaticEvent<THandler> : IStaticEvent where THandler : Delegate
{
    readonly object _gate = new();
    THandler? _handlers;

    public StaticEvent(string name)
    {
        Name = name;
        GameStatics.Track(this);
    }

    /// <summary>"Type.Event", for log lines.</summary>
    public string Name { get; }

    /// <summary>The combined handlers, or null when nobody is subscribed.</summary>
    public THandler? Handlers => Volatile.Read(ref _handlers);

    public bool HasSubscribers => Handlers is not null;

    public void Add(THandler? handler)
    {
        if (handler is null) return;
        lock (_gate) _handlers = (THandler?)Delegate.Combine(_handlers, handler);
    }

    public void Remove(THandler? handler)
    {
        if (handler is null) return;
        lock (_gate) _handlers = (THandler?)Delegate.Remove(_handlers, handler);
    }

    public void Clear()
    {
        lock (_gate) _handlers = null;
    }

    List<Component> IStaticEvent.RemoveSubscribersOf(Scene scene)
    {
        var stale = new List<Component>();
        lock (_gate)
        {
            if (_handlers is null) return stale;
            foreach (var d in _handlers.GetInvocationList())
            {
                if (OwnerOf(d.Target) is not { } owner) continue;
                if (!owner.IsDestroyed && owner.GameObject.Scene != scene) continue;
                _handlers = (THandler?)Delegate.Remove(_handlers, d);
                stale.Add(owner);
            }
        }
        return stale;
    }

    /// <summary>The component a handler belongs to: its target, or the component a lambda's closure captured.</summary>
    static Component? OwnerOf(object? target)
    {
        if (target is Component c) return c;
        if (target is null) return null;
        foreach (var f in target.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            if (f.GetValue(target) is Component captured) return captured;
        return null;
    }
}
