using Backcountry.Engine.Core;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>The mission maps' end notification; the vehicle controller keeps the vehicle braked from then on.</summary>
public sealed partial class MissionGUI : Behaviour
{
    static readonly StaticEvent<GamePlayEvent> EndMissionsEvent = new("MissionGUI.OnEndMissions");

    /// <summary>Raised once, when the last mission of the map has ended.</summary>
    public static event GamePlayEvent OnEndMissions { add => EndMissionsEvent.Add(value); remove => EndMissionsEvent.Remove(value); }

    /// <summary>Raises <see cref="OnEndMissions"/> if anyone listens.</summary>
    internal static void RaiseEndMissions() => EndMissionsEvent.Handlers?.Invoke();
}
