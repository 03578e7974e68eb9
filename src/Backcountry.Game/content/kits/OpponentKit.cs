using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// Derby opponents: a vehicle of the showroom repainted in a hostile colour that chases and rams the player.
/// </summary>
/// <remarks>
/// The hits: the opponent's body collider "COLL" is tagged "enemy", so entering the player's health trigger
/// (<see cref="ObjectiveKit.PlayerHealth"/>) is a hit on the player (−3); its "HitZone", an untagged trigger a little
/// larger than its body, carries the opponent's <see cref="HealthSystem"/> (its parent is the vehicle), and the
/// player's body collider (tagged "Player") entering it is a hit on the opponent (−10). One contact is one hit each
/// way, however it was made; the two triggers meeting count nothing, being untagged. The opponent's root is tagged
/// "enemy" too; every tagged part goes with the vehicle, so the derby is won once the wrecked vehicles are gone. Its health bar is a widget on a small canvas of its own under the vehicle,
/// kept over the vehicle on screen (<see cref="OverheadBar"/>): the toolkit's canvases are screen-space only, and the
/// bar then lives and goes with its vehicle. A red marker above it shows on the derby's minimap only.
/// </remarks>
public static class OpponentKit
{
    /// <summary>Hostile paints, one per opponent in turn.</summary>
    [ImmutableCache]
    public static readonly Color[] Paints =
    [
        Color.FromHex("#B3202A"), Color.FromHex("#1E1E24"), Color.FromHex("#6B1020"), Color.FromHex("#D4461F"), Color.FromHex("#3B2F4A"),
    ];

    /// <summary>The showroom vehicles the opponents are drawn from, in turn (every kind but the heavy hauler).</summary>
    [ImmutableCache]
    static readonly string[] Models = ["Pickup_01", "Jeep_03", "SUV_02", "Buggy_06", "Monster_04"];

    /// <summary>
    /// Builds opponent <paramref name="index"/> ("Opponent_" + index) under <paramref name="parent"/> at
    /// <paramref name="spawnPoint"/>, chasing <paramref name="player"/> (or, when null, the level controller's chosen
    /// vehicle, found when the opponent starts). Opponents differ by index in vehicle, paint, speed, how far ahead
    /// they aim, how long they back away after a hit and how long they wait at the start.
    /// </summary>
    public static GameObject Spawn(Scene scene, Transform? parent, Transform spawnPoint, int index, Transform? player = null)
    {
        int k = Math.Abs(index);
        var info = VehicleTemplates.Find(Models[k % Models.Length]) ?? VehicleTemplates.All[0];
        var car = VehicleTemplates.Build(scene, info, parent);
        var root = car.GameObject;
        root.Name = "Opponent_" + index;
        root.Tag = "enemy";
        root.Transform.SetPositionAndRotation(spawnPoint.Position, spawnPoint.Rotation);
        if (VehicleTemplates.BodyMaterial(root) is { } paint) paint.Color = Paints[k % Paints.Length];
        var layout = info.Layout;
        if (root.Transform.Find("COLL") is { } coll) coll.GameObject.Tag = "enemy";

        // The hit zone and the opponent's health.
        var zone = scene.Create("HitZone", root.Transform);
        zone.Layer = Layers.Vehicle;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = layout.BodySize + new Vector3(0.8f, 0.6f, 0.8f);
        box.Center = layout.BodyCenter;
        box.IsTrigger = true;
        var health = zone.AddComponent<HealthSystem>();
        health.isEnemy = true;
        float top = layout.BodyCenter.Y + layout.BodySize.Y * 0.5f;
        health.destroyParticles = ObjectiveKit.WreckEffect(scene, root.Transform, top);
        health.HealthBar = HealthBar(scene, root.Transform, new Vector3(0, top + 1.6f, 0));

        // The chase, varied per opponent.
        root.AddComponent<AiDriver>();
        var driver = root.AddComponent<OpponentDriver>();
        driver.Player = player;
        driver.ChargeSpeed = 11f + (k * 7 % 5) * 1.5f;           // 11–17 m/s
        driver.Lead = (k * 3 % 4) * 0.25f;                       // 0–0.75 s ahead
        driver.BackOffSeconds = 1.1f + (k * 5 % 4) * 0.25f;      // 1.1–1.85 s
        driver.BackOffSteer = k % 2 == 0 ? 1f : -1f;
        driver.StartDelay = 0.8f + (k % 3) * 0.7f;               // 0.8–2.2 s

        // Its marker on the derby's minimap.
        var marker = scene.Create("MapMarker", root.Transform);
        marker.Layer = MiniMap.MarkerLayer;
        marker.Transform.LocalPosition = new Vector3(0, 6, 0);
        var r = marker.AddMesh(MiniMap.ArrowMesh(MiniMap.MarkerLength), new Material("MapEnemy", Color.FromHex("#E5484D")) { Unlit = true });
        r.CastShadows = false;
        return root;
    }

    /// <summary>
    /// The health bar over a vehicle: a canvas under <paramref name="vehicle"/> holding a dark track and the red fill
    /// (returned: its fill amount is the health / 100), kept at <paramref name="offset"/> above the vehicle on screen.
    /// </summary>
    public static UiSprite HealthBar(Scene scene, Transform vehicle, Vector3 offset)
    {
        var canvasObject = scene.Create("HealthCanvas", vehicle);
        canvasObject.Layer = Layers.UI;
        UiRect.Of(canvasObject);
        canvasObject.AddComponent<UiCanvas>().SortOrder = -1; // under the level's own panels
        var anchor = UiKit.Node(canvasObject.Transform, "HealthBarAnchor", Vector2.Zero, new Vector2(96, 16), UiAnchor.Center);
        var follow = anchor.AddComponent<OverheadBar>();
        follow.Target = vehicle;
        follow.Offset = offset;
        var shown = UiKit.Fill(anchor.Transform, "HealthBarFrame");
        follow.Shown = shown;
        UiKit.Sprite(shown, "rounded", new Color(0, 0, 0, 0.6f)).BorderScale = 0.2f;
        var fillObject = UiKit.Fill(shown.Transform, "HealthBar", 3);
        var fill = UiKit.Sprite(fillObject, "rounded", Color.FromHex("#E5484D"));
        fill.BorderScale = 0.15f;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillAmount = 1f;
        return fill;
    }
}
