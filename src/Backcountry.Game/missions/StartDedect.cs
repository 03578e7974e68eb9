using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>The start line: raises <see cref="OnStartLine"/> once when the vehicle enters it.</summary>
public sealed class StartDedect : LineDetector
{
    static readonly StaticEvent<GamePlayEvent> StartLine = new("StartDedect.OnStartLine");

    public static event GamePlayEvent OnStartLine { add => StartLine.Add(value); remove => StartLine.Remove(value); }

    protected override void Raise()
    {
        StartLine.Handlers?.Invoke();
        Log.Info("OnStart");
    }
}
