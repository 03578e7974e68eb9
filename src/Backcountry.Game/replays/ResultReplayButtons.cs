using Backcountry.Engine.Core;

namespace Backcountry.Game.Replays;

/// <summary>
/// On a result panel: shows its "watch replay" button once the run's tape is there, and its "race this ghost" button
/// when the run set a new best of a level that races ghosts. Looked at every frame the panel is up, since the panel
/// and the recorder hear the finish in either order.
/// </summary>
public sealed class ResultReplayButtons : Behaviour
{
    public GameObject? Watch;
    public GameObject? RaceGhost;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        var recorder = ReplayRecorder.instance;
        bool tape = recorder?.LastTape is { } t && t.Scene == GameObject.Scene.Name && recorder.Current is null;
        Watch?.SetActive(tape);
        RaceGhost?.SetActive(tape && recorder!.LastWasBest && recorder.Kind is { Ghost: true });
    }
}
