namespace Backcountry.Game.Missions;

/// <summary>The racecourse's pause and continue notifications, which the garage-flow vehicle controller follows.</summary>
public sealed partial class RacecourseMode
{
    static readonly StaticEvent<GamePlayEvent> Pause = new("RacecourseMode.OnPause");
    static readonly StaticEvent<GamePlayEvent> Contunie = new("RacecourseMode.OnContunie");

    /// <summary>Raised when the run is paused: the vehicle is held braked.</summary>
    public static event GamePlayEvent OnPause { add => Pause.Add(value); remove => Pause.Remove(value); }

    /// <summary>Raised when the run carries on: the vehicle is released.</summary>
    public static event GamePlayEvent OnContunie { add => Contunie.Add(value); remove => Contunie.Remove(value); }

    public static void RaisePause() => Pause.Handlers?.Invoke();

    public static void RaiseContunie() => Contunie.Handlers?.Invoke();
}
