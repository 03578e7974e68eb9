namespace Backcountry.Game;

/// <summary>
/// Clears every process-wide field the game keeps (static instances and events), so that a new runtime
/// starts clean. Every static the game declares registers its reset here.
/// </summary>
public static class GameStatics
{
    static readonly List<Action> Resets = new();

    /// <summary>Adds a reset; call from a static constructor or module initialiser of the type holding the static.</summary>
    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void Reset()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
