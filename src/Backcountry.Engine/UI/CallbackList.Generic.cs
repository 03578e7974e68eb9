/*
 * Invoking runs a copy of the list, so actions may add or remove entries meanwhile; those changes
 * count from the next call.
 */
namespace Backcountry.Engine.UI;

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
        // Growth at least doubles: 4 slots and 5 actions give 8.
        if (_snapshot.Length < n) _snapshot = new Action<T>[Math.Max(n, _snapshot.Length * 2)];
        _items.CopyTo(_snapshot);
        Exception? first = null;
        for (int i = 0; i < n; i++)
        {
            var action = _snapshot[i];
            // Cleared so the reused array does not keep a removed action alive.
            _snapshot[i] = null!;
            try { action(value); }
            catch (Exception e) { first ??= e; }
        }
        // Keeps the first failure's stack trace; later exceptions are dropped.
        if (first is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
    }
}
