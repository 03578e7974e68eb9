using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;

namespace Backcountry.Game.Persistence;

/// <summary>
/// The object named "DATABASE" that carries the game database across scenes. The content registers its template under
/// <see cref="GameDB.ObjectName"/> when the runtime is made; screens that need the database call <see cref="Ensure"/>.
/// </summary>
public static class DatabaseObject
{
    /// <summary>Makes the database object from its registered template unless one named "DATABASE" exists; returns the database.</summary>
    public static GameDB? Ensure(RuntimeCore runtime)
    {
        var existing = runtime.FindIncludingInactive(GameDB.ObjectName);
        if (existing is not null) return existing.GetComponent<GameDB>();
        var template = runtime.Resources.Load(GameDB.ObjectName);
        if (template is null)
        {
            runtime.Log.Error($"No \"{GameDB.ObjectName}\" template is registered; the game database is not made");
            return null;
        }
        return runtime.Instantiate(template).GetComponent<GameDB>();
    }
}
