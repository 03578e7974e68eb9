using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>The finish line: raises <see cref="OnFinishLine"/> once when the vehicle enters it.</summary>
public sealed class FinishDedect : LineDetector
{
    static readonly StaticEvent<GamePlayEvent> FinishLine = new("FinishDedect.OnFinishLine");

    public static event GamePlayEvent OnFinishLine { add => FinishLine.Add(value); remove => FinishLine.Remove(value); }

    protected override void Raise()
    {
        FinishLine.Handlers?.Invoke();
        Log.Info("OnFinish");
    }
}
