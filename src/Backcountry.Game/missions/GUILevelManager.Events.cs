using Backcountry.Engine.Core;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>The numbered levels' pause and continue notifications; the vehicle controller holds the vehicle while paused.</summary>
public sealed partial class GUILevelManager : Behaviour
{
    static readonly StaticEvent<GamePlayEvent> PauseEvent = new("GUILevelManager.OnPause");
    static readonly StaticEvent<GamePlayEvent> ContunieEvent = new("GUILevelManager.OnContunie");

    /// <summary>Raised when the player pauses the level.</summary>
    public static event GamePlayEvent OnPause { add => PauseEvent.Add(value); remove => PauseEvent.Remove(value); }

    /// <summary>Raised when the player continues after a pause.</summary>
    public static event GamePlayEvent OnContunie { add => ContunieEvent.Add(value); remove => ContunieEvent.Remove(value); }

    /// <summary>Raises <see cref="OnPause"/> if anyone listens.</summary>
    internal static void RaisePause() => PauseEvent.Handlers?.Invoke();

    /// <summary>Raises <see cref="OnContunie"/> if anyone listens.</summary>
    internal static void RaiseContunie() => ContunieEvent.Handlers?.Invoke();
}
