using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Replays;

/// <summary>
/// Races the level's personal best: a see-through shade of the player's vehicle named <see cref="ObjectName"/> that
/// drives the best run's poses and touches nothing, and at every line, checkpoint and the finish a split against it
/// ("Ghost +1.24 s": behind it by that much). The ghost keeps to the best run's clock from the start line on (before
/// the player crosses it, the ghost drives up to the line and waits there).
/// </summary>
public sealed class GhostRunner : Behaviour
{
    public const string ObjectName = "Ghost";
    /// <summary>How opaque the ghost is drawn.</summary>
    public const float Alpha = 0.35f;
    /// <summary>Seconds a split stays on the screen.</summary>
    public const float SplitSeconds = 2.5f;

    public ReplayTape? Best;
    public ReplayRecorder? Recorder;
    /// <summary>The split's label (hidden between splits).</summary>
    public UiLabel? SplitLabel;

    GameObject? _shade;
    long _loadStep;
    int _splitsShown;
    float _splitLeft;
    List<ReplayMark> _bestSplits = [];

    /// <summary>The ghost's shade, once the player's vehicle is there to copy.</summary>
    public GameObject? Shade => _shade;

    protected override void Start()
    {
        _loadStep = Time.FixedStepCount;
        _bestSplits = Best?.SplitMarks.ToList() ?? [];
        SplitLabel?.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (Best is null || Recorder is null) return;
        if (_shade is null && Recorder.Player is { } player)
            _shade = VehicleShade.Build(GameObject.Scene, player, ObjectName, Alpha, Color.FromHex("#8FD3FF"));
        if (_shade is null) return;
        var run = Recorder.Current;
        float steps = (Time.FixedStepCount - _loadStep) + Time.FixedStepAlpha;
        int bestStart = Best.StartStep;
        float at = run is not null && run.Marks.Any(m => m.Kind == RunMarkKind.Start)
            ? steps - run.StartStep + bestStart
            : MathF.Min(steps, bestStart > 0 ? bestStart : steps);
        var pose = Best.PoseAt(at * ReplayTape.StepSeconds);
        if (pose.Valid) _shade.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        ShowSplits(run);
    }

    void ShowSplits(ReplayTape? run)
    {
        if (SplitLabel is null) return;
        if (_splitLeft > 0 && (_splitLeft -= Time.UnscaledDeltaTime) <= 0) SplitLabel.GameObject.SetActive(false);
        var tape = run ?? (Recorder!.LastTape is { } last && last.Scene == GameObject.Scene.Name ? last : null);
        if (tape is null) return;
        var splits = tape.SplitMarks.ToList();
        while (_splitsShown < splits.Count)
        {
            int k = _splitsShown++;
            if (k >= _bestSplits.Count) continue;
            float mine = (splits[k].Step - tape.StartStep) * ReplayTape.StepSeconds;
            float theirs = (_bestSplits[k].Step - Best!.StartStep) * ReplayTape.StepSeconds;
            float delta = mine - theirs;
            string signed = (delta >= 0 ? "+" : "−") + MathF.Abs(delta).ToString("0.00", CultureInfo.InvariantCulture);
            SplitLabel.Text = Runtime.Ui.Localization.Get(ReplayTexts.Split).Replace("{0}", signed, StringComparison.Ordinal);
            SplitLabel.Color = delta <= 0 ? Color.FromHex("#3CC47C") : Color.FromHex("#E5484D");
            SplitLabel.GameObject.SetActive(true);
            _splitLeft = SplitSeconds;
        }
    }
}
