using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Missions;

namespace Backcountry.Game.Content.Kits;

/// <summary>The buttons a garage-flow level binds on the furniture <see cref="GarageLevelKit"/> builds.</summary>
public sealed class GarageLevelActions
{
    public Action? Pause, Continue, Restart, Main;
}

/// <summary>What <see cref="GarageLevelKit.Build"/> made, for the level's own manager to take into its fields.</summary>
public sealed class GarageLevelRig
{
    /// <summary>The follow-camera rig on "CamKit" (its camera is a child).</summary>
    public required FollowCameraRig CamKit { get; init; }
    /// <summary>The spawn point "CreatePoint" the vehicle spawner builds the vehicle at.</summary>
    public required GameObject CreatePoint { get; init; }
    /// <summary>The heads-up canvas (labels the level adds: its name, speed, time, damage).</summary>
    public required Transform Hud { get; init; }
    /// <summary>The panels canvas above the heads-up display (pause, results).</summary>
    public required Transform Panels { get; init; }
    /// <summary>The driving controls, hidden while paused and after the finish.</summary>
    public required GameObject panelControls { get; init; }
    /// <summary>The in-level buttons (pause), hidden while paused and after the finish.</summary>
    public required GameObject panelButtons { get; init; }
    /// <summary>The pause panel (continue, restart, main), hidden until paused.</summary>
    public required GameObject panelPause { get; init; }
    /// <summary>The level's name at the top left.</summary>
    public required UiLabel Title { get; init; }
    /// <summary>The on-screen driving widget on <see cref="panelControls"/>.</summary>
    public required direksiyon_v1 Steering { get; init; }
    /// <summary>The speedometer at the bottom centre, on the driving controls.</summary>
    public required CarSpeedReadout Speed { get; init; }
    /// <summary>The damage pop-up under the top of the heads-up display.</summary>
    public required GUIDamageView DamageView { get; init; }
}

/// <summary>
/// The furniture every garage-flow level shares: the chase camera "CamKit", the spawn point, the driving widget
/// (<see cref="direksiyon_v1"/>: steering wheel, tilt or left and right buttons, pedals, gear button), the pause
/// button and pause panel, the speedometer and the damage pop-up, and the canvases for the level's own labels and
/// result panels. The world, the lines and the level's manager are the level's own.
/// </summary>
public static class GarageLevelKit
{
    public const string ResetButtonName = "Click_Reset";

    public const string CamKitName = "CamKit", CreatePointName = "CreatePoint";

    public static GarageLevelRig Build(Scene scene, string title, Vector3 start, float heading, GarageLevelActions actions)
    {
        var camKit = scene.Create(CamKitName);
        camKit.Transform.Position = start + new Vector3(0, 3, 8);
        var rig = camKit.AddComponent<FollowCameraRig>();
        var lens = scene.Create("CamKitLens", camKit.Transform);
        lens.Tag = Camera.MainCameraTag;
        lens.AddComponent<Camera>().FarClip = 600;
        var orbit = camKit.AddComponent<OrbitCameraRig>();
        orbit.Enabled = false;
        camKit.AddComponent<OrbitInput>().Rig = orbit;
        var modes = camKit.AddComponent<CameraModes>();

        var point = scene.Create(CreatePointName);
        point.Transform.Position = start;
        point.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathEx.Deg2Rad);

        var steering = SteeringWidgetKit.Build(scene);
        var controls = steering.GameObject;

        var hud = UiKit.Canvas(scene, "HUD", sortOrder: 6).Transform;
        // The driving keys belong to the vehicle while driving: the heads-up buttons never take the focus.
        UiNavigation.SkipBranch(hud.GameObject);
        var buttons = UiKit.Node(hud, "panelButtons", new Vector2(0, 0), new Vector2(1, 1), UiAnchor.TopLeft);
        // The buttons call through actions at the click: the trailer maps bind them once their manager exists, after this.
        UiKit.IconButton(buttons.Transform, "Click_Pause", "pause", new Vector2(52, 48), 64, () => actions.Pause?.Invoke());
        // Under it the on-screen reset: whatever vehicle is the player's now, back on its wheels as R puts it.
        UiKit.IconButton(buttons.Transform, ResetButtonName, "retry", new Vector2(52, 124), 64,
            () => scene.Runtime.FindWithTag("Player")?.GetComponent<VehicleRecovery>()?.RequestReset());
        // Under that the camera button, its mode's name beside it.
        var camButton = UiKit.IconButton(buttons.Transform, CameraKit.ButtonName, "camera", new Vector2(52, 200), 64);
        camButton.OnClick.Add(camButton.GameObject.AddComponent<CamSelectButton>().OnClick);
        var pill = UiKit.Node(buttons.Transform, "CamNamePill", new Vector2(160, 200), new Vector2(132, 34), UiAnchor.TopLeft);
        UiKit.Sprite(pill, "rounded_small", new Color(0.06f, 0.07f, 0.09f, 0.62f));
        modes.NameLabel = UiKit.Label(pill.Transform, CamSelecter.NameLabel, "", Vector2.Zero, new Vector2(124, 30), 20, "bold", anchor: UiAnchor.Center);
        modes.NameLabel.ShrinkToFit = true;
        // Left-aligned beside the pause button: the label's box starts just right of it.
        var titleLabel = UiKit.Label(hud, "LevelTitle", title, new Vector2(310, 48), new Vector2(400, 48), 30, "display",
            TextAlign.Left, anchor: UiAnchor.TopLeft);
        titleLabel.Outline = UiKit.Palette.TextShadow;
        // The speedometer goes with the driving controls: every pause and result panel hides them, and it must not
        // show through those panels' dim layer.
        var speed = SpeedPanel(controls.Transform);
        var damage = DamagePopUp(hud);

        ResetNotice.Build(scene);
        var panels = UiKit.Canvas(scene, "Panels", sortOrder: 20).Transform;
        var pause = UiKit.PausePanel(panels, "panelPause", "Click_Contunie", "Click_Restart", "Click_Main",
            () => actions.Continue?.Invoke(), () => actions.Restart?.Invoke(), () => actions.Main?.Invoke());
        // Escape pauses, and resumes once paused, as the two buttons do (neither is up behind a result panel).
        BackKey.Bind(scene.Create(nameof(BackKey)), "Click_Contunie", "Click_Pause").Pauses = true;

        return new GarageLevelRig
        {
            CamKit = rig, CreatePoint = point, Hud = hud, Panels = panels,
            panelControls = controls, panelButtons = buttons, panelPause = pause, Title = titleLabel,
            Steering = steering, Speed = speed, DamageView = damage,
        };
    }

    /// <summary>The speed panel at the bottom centre, between the steering and the pedals: the number large, the unit under it.</summary>
    static CarSpeedReadout SpeedPanel(Transform hud)
    {
        var panel = UiKit.Node(hud, "SpeedPanel", new Vector2(0, -70), new Vector2(200, 116), UiAnchor.Bottom);
        UiKit.Sprite(panel, "rounded", new Color(0.05f, 0.06f, 0.08f, 0.62f));
        var digits = UiKit.Label(panel.Transform, "Speed", "0", new Vector2(0, 44), new Vector2(190, 78), 80, "display", anchor: UiAnchor.Top);
        var unit = UiKit.Label(panel.Transform, "SpeedUnit", "km/h", new Vector2(0, -18), new Vector2(190, 26), 20, "bold",
            color: new Color(1, 1, 1, 0.75f), anchor: UiAnchor.Bottom);
        unit.Key = DriveCanvas.SpeedUnitKey;
        var readout = panel.AddComponent<CarSpeedReadout>();
        readout.Label = digits;
        return readout;
    }

    /// <summary>The damage pop-up: a large red caption under the top edge, hidden until a hit and faded out after it.</summary>
    static GUIDamageView DamagePopUp(Transform hud)
    {
        var label = UiKit.Label(hud, "GUIDamageView", "", new Vector2(0, 130), new Vector2(640, 76), 60, "display", anchor: UiAnchor.Top);
        label.Color = UiKit.Palette.Danger;
        label.Outline = new Color(0, 0, 0, 0.55f);
        HudColorKit.Widget(label, Shared.HudRole.Danger, 60);
        var go = label.GameObject;
        UiRect.Of(go).Alpha = 0;
        var tween = go.AddComponent<TweenAlpha>();
        tween.From = 1;
        tween.To = 0;
        tween.Delay = 0.8f;
        tween.Duration = 0.9f;
        tween.IgnoreTimeScale = false;
        tween.Enabled = false;
        var view = go.AddComponent<GUIDamageView>();
        view.tAlpha = tween;
        tween.OnFinished.Add(view.finishTween);
        return view;
    }
}
