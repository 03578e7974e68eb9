namespace Backcountry.Game.Missions;

// The end-of-missions notification. The vehicle controller listens to it and keeps the vehicle braked from then on.
public sealed partial class MissionGUI
{
    static readonly StaticEvent<GamePlayEvent> EndMissions = new("MissionGUI.OnEndMissions");

    /// <summary>Raised once, when the last mission of the map has ended.</summary>
    public static event GamePlayEvent OnEndMissions { add => EndMissions.Add(value); remove => EndMissions.Remove(value); }

    /// <summary>Raises <see cref="OnEndMissions"/> if anyone listens.</summary>
    public static void RaiseEndMissions() => EndMissions.Handlers?.Invoke();
}
