namespace Backcountry.Game.Missions;

// The pause and continue notifications of a numbered level (the garage-flow vehicle controller listens).
public sealed partial class GUILevelManager
{
    static readonly StaticEvent<GamePlayEvent> Pause = new("GUILevelManager.OnPause");
    static readonly StaticEvent<GamePlayEvent> Contunie = new("GUILevelManager.OnContunie");

    /// <summary>Raised when the player pauses; the vehicle is held braked.</summary>
    public static event GamePlayEvent OnPause { add => Pause.Add(value); remove => Pause.Remove(value); }

    /// <summary>Raised when the player continues after a pause; the vehicle is released.</summary>
    public static event GamePlayEvent OnContunie { add => Contunie.Add(value); remove => Contunie.Remove(value); }

    /// <summary>Raises <see cref="OnPause"/> if anyone listens.</summary>
    public static void RaisePause() => Pause.Handlers?.Invoke();

    /// <summary>Raises <see cref="OnContunie"/> if anyone listens.</summary>
    public static void RaiseContunie() => Contunie.Handlers?.Invoke();
}
