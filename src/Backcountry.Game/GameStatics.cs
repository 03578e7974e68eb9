namespace Backcountry.Game;

/// <summary>
/// Clears every process-wide field the game keeps (static instances, events and request flags), so that a new
/// runtime starts clean. The list below names each type that holds such statics, one call per type.
/// </summary>
public static class GameStatics
{
    static readonly List<Action> Resets = new();

    /// <summary>Adds a reset for a type not yet in the list of <see cref="Reset"/>.</summary>
    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void Reset()
    {
        Persistence.GameDB.ResetStatics();
        Persistence.SqliteDatabase.ResetShared();
        Menuflow.SceneLoader.ResetStatics();

        Action[] others;
        lock (Resets) others = Resets.ToArray();
        foreach (var r in others) r();
    }
}
