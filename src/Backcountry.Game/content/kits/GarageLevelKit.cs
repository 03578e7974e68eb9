using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;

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
}

/// <summary>
/// The furniture every garage-flow level shares: the chase camera "CamKit", the spawn point, the driving controls,
/// the pause button and pause panel, and the canvases for the level's own labels and result panels. The world, the
/// lines and the level's manager are the level's own.
/// </summary>
public static class GarageLevelKit
{
    public const string CamKitName = "CamKit", CreatePointName = "CreatePoint";

    public static GarageLevelRig Build(Scene scene, string title, Vector3 start, float heading, GarageLevelActions actions)
    {
        var camKit = scene.Create(CamKitName);
        camKit.Transform.Position = start + new Vector3(0, 3, 8);
        var rig = camKit.AddComponent<FollowCameraRig>();
        var lens = scene.Create("CamKitLens", camKit.Transform);
        lens.Tag = Camera.MainCameraTag;
        lens.AddComponent<Camera>().FarClip = 600;

        var point = scene.Create(CreatePointName);
        point.Transform.Position = start;
        point.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathEx.Deg2Rad);

        var controls = DriveControls.Build(scene);
        controls.Name = "panelControls";

        var hud = UiKit.Canvas(scene, "HUD", sortOrder: 6).Transform;
        var buttons = UiKit.Node(hud, "panelButtons", new Vector2(0, 0), new Vector2(1, 1), UiAnchor.TopLeft);
        UiKit.IconButton(buttons.Transform, "Click_Pause", "pause", new Vector2(52, 48), 64, actions.Pause);
        var titleLabel = UiKit.Label(hud, "LevelTitle", title, new Vector2(110, 48), new Vector2(420, 48), 30, "display",
            TextAlign.Left, anchor: UiAnchor.TopLeft);
        titleLabel.Outline = UiKit.Palette.TextShadow;

        var panels = UiKit.Canvas(scene, "Panels", sortOrder: 20).Transform;
        var pause = UiKit.PausePanel(panels, "panelPause", "Click_Contunie", "Click_Restart", "Click_Main",
            actions.Continue, actions.Restart, actions.Main);

        return new GarageLevelRig
        {
            CamKit = rig, CreatePoint = point, Hud = hud, Panels = panels,
            panelControls = controls, panelButtons = buttons, panelPause = pause, Title = titleLabel,
        };
    }
}
