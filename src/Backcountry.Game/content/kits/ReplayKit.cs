using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Replays;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The replays' pieces of the screen: the result panels' "watch replay" and "race this ghost" buttons, the replay
/// viewer over the level, and the ghost with its split label.
/// </summary>
public static class ReplayKit
{
    public const string WatchButton = "WatchReplay", RaceGhostButton = "RaceGhost", SplitLabel = "GhostSplit";

    /// <summary>The height of a standard banner, which the viewer's bar and the result panels' row keep clear of.</summary>
    const float BannerHeight = 50;

    /// <summary>
    /// The two replay buttons in a row under the card of the result panel <paramref name="panel"/> (a panel filling the
    /// screen): watch opens the viewer over the level, race-the-ghost runs <paramref name="restart"/>. With
    /// <paramref name="at"/> the row is centred there instead (in the card, or just under it where a banner holds the
    /// foot of the screen).
    /// </summary>
    public static void ResultButtons(GameObject panel, Action restart, (Transform Parent, Vector2 Center)? at = null)
    {
        var row = at is { } place
            ? UiKit.Node(place.Parent, "ReplayButtons", place.Center, new Vector2(600, 52), UiAnchor.Center)
            : UiKit.Node(panel.Transform, "ReplayButtons", new Vector2(0, -36), new Vector2(600, 52), UiAnchor.Bottom);
        var watch = UiKit.SecondaryButton(row.Transform, WatchButton, "", new Vector2(-150, 0), new Vector2(280, 50), () => OpenViewer(panel), UiAnchor.Center)
            .Keyed(ReplayTexts.Watch);
        var race = UiKit.PrimaryButton(row.Transform, RaceGhostButton, "", new Vector2(150, 0), new Vector2(280, 50), restart, UiAnchor.Center)
            .Keyed(ReplayTexts.RaceGhost);
        var buttons = panel.AddComponent<ResultReplayButtons>();
        buttons.Watch = watch.GameObject;
        buttons.RaceGhost = race.GameObject;
        watch.GameObject.SetActive(false);
        race.GameObject.SetActive(false);
    }

    /// <summary>Whether a banner shows at the foot of the screen.</summary>
    static bool BannerAtFoot(RuntimeCore runtime) =>
        runtime.Service<Advertising>()?.VisibleBanners.Any(b => b.Position is AdPosition.Bottom or AdPosition.BottomLeft or AdPosition.BottomRight) == true;

    /// <summary>Plays the level of <paramref name="panel"/> again from its start (game time running again).</summary>
    public static void Reload(GameObject panel)
    {
        panel.Runtime.Time.TimeScale = 1;
        panel.Runtime.Scenes.Load(panel.Scene.Name);
    }

    /// <summary>Opens the viewer on the last run over the level, hiding <paramref name="panel"/> until it is closed.</summary>
    public static ReplayViewer? OpenViewer(GameObject? panel)
    {
        if (ReplayRecorder.instance?.LastTape is not { } tape) return null;
        var scene = panel?.Scene ?? ReplayRecorder.instance.Runtime.Scenes.ActiveScene;
        var canvas = UiKit.Canvas(scene, ReplayViewer.ObjectName, sortOrder: 700);
        var viewer = canvas.GameObject.AddComponent<ReplayViewer>();
        viewer.Tape = tape;
        viewer.Panel = panel;
        var c = canvas.Transform;

        var top = UiKit.Node(c, "ReplayTop", new Vector2(0, 36), new Vector2(1280, 72), UiAnchor.Top);
        UiKit.Sprite(top, "white", UiKit.Palette.Shade);
        UiKit.Label(top.Transform, "ReplayTitle", "", new Vector2(182, 0), new Vector2(300, 48), 34, "bold", TextAlign.Left, UiKit.Palette.Gold, UiAnchor.Left)
            .Keyed(ReplayTexts.Title);
        viewer.TimeLabel = UiKit.Label(top.Transform, "ReplayTime", "", new Vector2(0, 0), new Vector2(320, 44), 28, "bold", anchor: UiAnchor.Center);
        viewer.CameraLabel = UiKit.Label(top.Transform, "ReplayCameraName", "", new Vector2(-300, 0), new Vector2(220, 40), 24,
            color: UiKit.Palette.TextMuted, align: TextAlign.Right, anchor: UiAnchor.Right);
        UiKit.SecondaryButton(top.Transform, "ReplayClose", "", new Vector2(-64, 0), new Vector2(110, 52), viewer.Close, UiAnchor.Right).Keyed(ReplayTexts.Close);

        // A banner at the foot of the screen (the menu flow's) is drawn over every canvas: the bar stands above it.
        float lift = BannerAtFoot(canvas.GameObject.Runtime) ? BannerHeight : 0;
        var bar = UiKit.Node(c, "ReplayBar", new Vector2(0, -84 - lift), new Vector2(1280, 168), UiAnchor.Bottom);
        UiKit.Sprite(bar, "white", UiKit.Palette.Shade);
        var seekNode = UiKit.Node(bar.Transform, "ReplaySeek", new Vector2(0, 36), new Vector2(1120, 22), UiAnchor.Top);
        var seek = seekNode.AddComponent<UiSlider>();
        seek.FillColor = UiKit.Palette.Primary;
        viewer.SeekBar = seek;
        Marks(seekNode.Transform, tape, 1120);
        UiKit.Label(bar.Transform, "ReplayLegend", "", new Vector2(-300, 64), new Vector2(520, 24), 16, align: TextAlign.Left,
            color: UiKit.Palette.TextMuted, anchor: UiAnchor.Top).Keyed(ReplayTexts.Legend);
        UiKit.Label(bar.Transform, "ReplayKeys", "", new Vector2(300, 64), new Vector2(520, 24), 16, align: TextAlign.Right,
            color: UiKit.Palette.TextMuted, anchor: UiAnchor.Top).Keyed(ReplayTexts.Keys);

        (string name, string key, float x, float width, Action click)[] buttons =
        [
            ("ReplaySlower", ReplayTexts.Slower, -470, 150, viewer.Slower),
            ("ReplayStepBack", ReplayTexts.StepBack, -300, 170, viewer.StepBack),
            ("ReplayPlayPause", ReplayTexts.Pause, -110, 190, viewer.TogglePlay),
            ("ReplayStepForward", ReplayTexts.StepForward, 80, 170, viewer.StepForward),
            ("ReplayFaster", ReplayTexts.Faster, 250, 150, viewer.Faster),
            ("ReplayCamera", ReplayTexts.Camera, 470, 170, viewer.NextCamera),
        ];
        foreach (var (name, key, x, width, click) in buttons)
        {
            var button = name == "ReplayPlayPause"
                ? UiKit.PrimaryButton(bar.Transform, name, "", new Vector2(x, -44), new Vector2(width, 56), click, UiAnchor.Bottom)
                : UiKit.SecondaryButton(bar.Transform, name, "", new Vector2(x, -44), new Vector2(width, 56), click, UiAnchor.Bottom).Keyed(key);
            if (name == "ReplayPlayPause") viewer.PlayLabel = button.GetComponentInChildren<UiLabel>();
        }
        viewer.SpeedLabel = UiKit.Label(bar.Transform, "ReplaySpeed", "1×", new Vector2(365, -44), new Vector2(70, 44), 26, "bold",
            color: UiKit.Palette.Gold, anchor: UiAnchor.Bottom);
        return viewer;
    }

    /// <summary>The timeline's marks on the seek bar: a gold tick per line or checkpoint, a red one per hit.</summary>
    static void Marks(Transform seek, ReplayTape tape, float width)
    {
        if (tape.StepCount == 0) return;
        int n = 0;
        foreach (var mark in tape.Marks)
        {
            bool hit = mark.Kind == RunMarkKind.Hit;
            if (mark.Kind is RunMarkKind.Failed or RunMarkKind.Paused or RunMarkKind.Resumed) continue;
            float x = width * mark.Step / tape.StepCount - width / 2;
            var tick = UiKit.Node(seek, "ReplayMark_" + mark.Kind + "_" + ++n, new Vector2(x, hit ? 18 : -18), new Vector2(hit ? 4 : 3, hit ? 14 : 16), UiAnchor.Center);
            UiKit.Sprite(tick, "white", hit ? UiKit.Palette.Danger : UiKit.Palette.Gold);
        }
    }

    /// <summary>The ghost of <paramref name="best"/> in <paramref name="scene"/>, with its split label at the top of the screen, clear of the result cards.</summary>
    public static void SpawnGhost(Scene scene, ReplayTape best, ReplayRecorder recorder)
    {
        var canvas = UiKit.Canvas(scene, "GhostCanvas", sortOrder: 60);
        var runner = canvas.GameObject.AddComponent<GhostRunner>();
        runner.Best = best;
        runner.Recorder = recorder;
        var label = UiKit.Label(canvas.Transform, SplitLabel, "", new Vector2(0, 32), new Vector2(420, 44), 32, "bold", anchor: UiAnchor.Top);
        label.Outline = UiKit.Palette.TextShadow;
        runner.SplitLabel = label;
    }
}
