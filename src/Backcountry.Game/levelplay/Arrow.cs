using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

// The direction arrow: aimed at the transport destination at start, turned to its target every frame.
/// <summary>The direction arrow on the vehicle: turns to its target every frame.</summary>
public sealed class Arrow : Behaviour
{
    int levelnum;
    GamePlay? _gameplay;
    public Transform? endpoint;
    public bool modechecked;

    protected override void Start()
    {
        _gameplay = Runtime.FindObjectOfType<GamePlay>();
        if (PrefKeys.ModeValue.Read(Runtime.Prefs) != GameMode.Transport) return;
        levelnum = PrefKeys.TpSelectedLevel.Read(Runtime.Prefs);
        var ends = _gameplay?.Transportatnendpoint;
        // An index outside the array or an empty slot leaves endpoint unchanged instead of
        // throwing.
        if (ends is not null && levelnum >= 0 && levelnum < ends.Length && ends[levelnum] is { } end) endpoint = end.Transform;
        Log.Info("TPLevel num" + levelnum.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + (endpoint?.GameObject.Name ?? "none"));
    }

    protected override void Update()
    {
        if (endpoint is null || endpoint.GameObject.IsDestroyed) return;
        Transform.LookAt(endpoint.Position);
    }
}
