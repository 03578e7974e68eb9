using Backcountry.Engine.Core;

namespace Backcountry.Game.Shared;

/// <summary>
/// Every change of the two balances — the garage flow's coins in "GAME.db" and the menu flow's "Cash" preference —
/// named by the rule that made it. Each place that pays or charges records here what it pays or charges, in the same
/// frame as the write; a reader that wants the entries (the monkey) switches <see cref="Keeping"/> on, drains them
/// after each frame and checks that every change of a balance is what they add up to. With nobody reading, nothing
/// is kept.
/// </summary>
public static class MoneyLedger
{
    public enum Purse { Coins, Cash }

    /// <summary>
    /// One payment (positive) or charge (negative). <paramref name="Once"/> names a payment that may be made only once
    /// per visit of a scene (a level's reward for one finish), null for one that may repeat.
    /// </summary>
    public readonly record struct Entry(Purse Purse, string Rule, long Amount, string? Once);

    /// <summary>The entries not yet drained; null while nobody reads them.</summary>
    static List<Entry>? _entries;

    /// <summary>Whether entries are kept for a reader.</summary>
    public static bool Keeping
    {
        get => _entries is not null;
        set => _entries = value ? _entries ?? new() : null;
    }

    /// <summary>Records that <paramref name="rule"/> changes <paramref name="purse"/> by <paramref name="amount"/>.</summary>
    public static void Record(Purse purse, string rule, long amount, string? once = null)
    {
        var entries = _entries;
        if (entries is null || amount == 0) return;
        lock (entries) entries.Add(new Entry(purse, rule, amount, once));
    }

    /// <summary>The entries recorded since the last drain, oldest first.</summary>
    public static Entry[] Drain()
    {
        var entries = _entries;
        if (entries is null) return [];
        lock (entries)
        {
            var all = entries.ToArray();
            entries.Clear();
            return all;
        }
    }

    [StaticReset]
    static void Reset() => _entries = null;
}
