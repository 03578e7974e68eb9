namespace Backcountry.Engine.UI;

/// <summary>
/// An ordered list of actions that widgets call (a button's click, a slider's change, a tween's end).
/// Invoking runs a snapshot of the list, so callbacks may add or remove callbacks while it runs; a callback
/// that throws does not stop the ones after it — the first exception is rethrown once all have run, and the
/// frame loop logs it.
/// </summary>
public sealed class CallbackList
{
    readonly List<(Action action, bool once)> _items = new();
    (Action action, bool once)[] _snapshot = [];

    public int Count => _items.Count;

    /// <summary>Appends <paramref name="action"/>; with <paramref name="once"/> it is removed after its first call.</summary>
    public void Add(Action action, bool once = false) => _items.Add((action, once));

    /// <summary>Removes the first entry of <paramref name="action"/>; false when it was not in the list.</summary>
    public bool Remove(Action action)
    {
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].action == action) { _items.RemoveAt(i); return true; }
        return false;
    }

    public bool Contains(Action action)
    {
        foreach (var (a, _) in _items) if (a == action) return true;
        return false;
    }

    public void Clear() => _items.Clear();

    /// <summary>Replaces the list with one action (a scene binding).</summary>
    public void Set(Action action)
    {
        _items.Clear();
        _items.Add((action, false));
    }

    public void Invoke()
    {
        int n = _items.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new (Action, bool)[Math.Max(n, _snapshot.Length * 2)];
        _items.CopyTo(_snapshot);
        for (int i = 0; i < n; i++) if (_snapshot[i].once) Remove(_snapshot[i].action);
        Exception? first = null;
        for (int i = 0; i < n; i++)
        {
            var action = _snapshot[i].action;
            _snapshot[i] = default;
            try { action(); }
            catch (Exception e) { first ??= e; }
        }
        if (first is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
    }
}

/// <summary>An ordered list of actions taking one argument (a slider's new value).</summary>
public sealed class CallbackList<T>
{
    readonly List<Action<T>> _items = new();
    Action<T>[] _snapshot = [];

    public int Count => _items.Count;
    public void Add(Action<T> action) => _items.Add(action);
    public bool Remove(Action<T> action) => _items.Remove(action);
    public void Clear() => _items.Clear();

    public void Invoke(T value)
    {
        int n = _items.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new Action<T>[Math.Max(n, _snapshot.Length * 2)];
        _items.CopyTo(_snapshot);
        Exception? first = null;
        for (int i = 0; i < n; i++)
        {
            var action = _snapshot[i];
            _snapshot[i] = null!;
            try { action(value); }
            catch (Exception e) { first ??= e; }
        }
        if (first is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
    }
}
