using Backcountry.Engine.Core;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// Builds its object's children the first time the object is shown, so a scene holding many inactive levels loads
/// only the skeleton of each and pays for a level's props, meshes and colliders when that level is chosen.
/// </summary>
public sealed class LazyDecor : Behaviour
{
    /// <summary>Builds the decoration under the given parent; run once.</summary>
    public Action<Transform>? Build;

    public bool IsBuilt { get; private set; }

    protected override void Awake() => BuildNow();

    /// <summary>Builds at once if not built yet (tests and the reachability check build levels without showing them).</summary>
    public void BuildNow()
    {
        if (IsBuilt || Build is null) return;
        IsBuilt = true;
        Build(Transform);
    }
}
