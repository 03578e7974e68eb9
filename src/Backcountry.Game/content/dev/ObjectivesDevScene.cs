using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Dev;

/// <summary>
/// A test ground for the level scene's objective pieces, on the test track's hills: the player's jeep at the start with
/// the derby health bar and the direction arrow (aimed at the repair crate), a line of coins up the road, a repair crate, two opponents waiting up the road, the
/// minimap, and the checkpoint, coin and finish effects played one after another in front of the start ("Showcase";
/// keys 1–5 play them at once). Escape returns to the hub.
/// </summary>
public static class ObjectivesDevScene
{
    public const string Name = "ObjectivesDev";

    public static void Build(Scene scene)
    {
        var layout = TestTrackLayout.Generate();
        var env = scene.Environment;
        env.FogColor = layout.FogColor;
        env.FogStart = layout.FogStart;
        env.FogEnd = layout.FogEnd;

        var terrain = scene.Create("Terrain");
        terrain.Tag = "ground";
        terrain.Layer = Layers.Terrain;
        terrain.Transform.Position = layout.TerrainOrigin;
        TerrainRenderers.Create(terrain.Transform, layout.Terrain!, new Material("Ground"), MeshBuilder.TerrainStepFor(scene.Runtime.Quality));
        terrain.AddComponent<TerrainCollider>().Heightmap = layout.Terrain;

        var hud = UiKit.Canvas(scene, "HudCanvas", sortOrder: 2);
        var healthPanel = UiKit.Node(hud.Transform, "PlayerHealth", new Vector2(150, 40), new Vector2(240, 26));
        UiKit.Sprite(healthPanel, "rounded", new Color(0, 0, 0, 0.55f)).BorderScale = 0.25f;
        var healthFill = UiKit.Sprite(UiKit.Fill(healthPanel.Transform, "HealthBar", 4), "rounded", UiKit.Palette.Success);
        healthFill.BorderScale = 0.2f;
        healthFill.FillMethod = UiFillMethod.Horizontal;

        var effects = scene.Create("Effects");
        var checkpointEffects = ObjectiveKit.CheckpointEffects(scene, effects.Transform);
        var coinEffect = ObjectiveKit.CoinEffect(scene, effects.Transform);

        var car = VehicleTemplates.Build(scene, VehicleTemplates.Find("Jeep_03")!);
        VehicleTemplates.MakePlayer(car.GameObject);
        var start = layout.Points["Start"];
        car.Transform.Position = start.Position;
        car.Transform.EulerAngles = new Vector3(0, start.Heading, 0);
        // The race's triggers and the derby's health at once (a level would keep only its mode's).
        var race = car.GameObject.AddComponent<checkpoint>();
        race.checkpointparticles = checkpointEffects;
        race.CoinParticles = coinEffect;
        ObjectiveKit.PlayerHealth(car.GameObject, healthFill);

        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = car.Transform.Position + new Vector3(0, 3, 8);
        cam.AddComponent<Camera>().FarClip = 500;
        cam.AddComponent<VehicleCamera>().target = car;

        var props = scene.Create("Pieces");
        for (int i = 0; i < 5; i++)
        {
            float z = TestTrackLayout.Start.Y - 14 - i * 9;
            ObjectiveKit.Coin(scene, props.Transform, layout.OnGround(TestTrackLayout.RoadX(z), z), "Coin_" + i);
        }
        var power = ObjectiveKit.PowerUp(scene, props.Transform, layout.OnGround(TestTrackLayout.RoadX(84) + 6, 84), "Power1");
        var arrow = ObjectiveKit.DirectionArrow(scene, car.Transform);
        arrow.endpoint = power.Transform;
        arrow.GameObject.SetActive(true);
        for (int i = 0; i < 2; i++)
        {
            float z = TestTrackLayout.Start.Y - 55;
            var spawn = scene.Create("OpponentSpawn_" + i, props.Transform);
            spawn.Transform.Position = layout.OnGround(TestTrackLayout.RoadX(z) + (i == 0 ? -5 : 5), z, 0.6f);
            spawn.Transform.EulerAngles = new Vector3(0, 180, 0);
            OpponentKit.Spawn(scene, props.Transform, spawn.Transform, i, car.Transform);
        }

        var showcase = scene.Create("Showcase").AddComponent<EffectShowcase>();
        showcase.Effects = [.. checkpointEffects, coinEffect];
        showcase.Anchor = car.Transform;

        DriveControls.Build(scene, car);
        ObjectiveKit.MiniMap(scene).SetActive(true);
        SceneLoaderKit.Build(scene, UiKit.Canvas(scene, "LoaderCanvas", sortOrder: 10).Transform);
        scene.Create("BackToHub").AddComponent<BackToHub>();
    }
}

/// <summary>Plays the effects one after another ahead of <see cref="Anchor"/>, to its left; keys 1–5 play one at once.</summary>
public sealed class EffectShowcase : Behaviour
{
    [ImmutableCache] static readonly Engine.Input.Key[] Keys = [Engine.Input.Key.D1, Engine.Input.Key.D2, Engine.Input.Key.D3, Engine.Input.Key.D4, Engine.Input.Key.D5];

    public GameObject[] Effects = [];
    public Transform? Anchor;
    /// <summary>Seconds between two effects.</summary>
    public float Interval = 2.5f;

    float _next = 0.5f;
    int _index;

    protected override void Update()
    {
        for (int i = 0; i < Keys.Length && i < Effects.Length; i++)
            if (Runtime.Input.GetKeyDown(Keys[i])) Show(i);
        _next -= Time.DeltaTime;
        if (_next > 0 || Effects.Length == 0) return;
        _next = Interval;
        Show(_index);
        _index = (_index + 1) % Effects.Length;
    }

    void Show(int i)
    {
        var effect = Effects[i];
        // Ahead and to the left of the vehicle, where the follow camera sees past it.
        if (Anchor is not null) effect.Transform.Position = Anchor.Position + Anchor.Forward * 16 - Anchor.Right * 6 + new Vector3(0, i == 4 ? 1.3f : -0.5f, 0);
        if (effect.GetComponent<ParticleBurst>() is { PlayOnEnable: false } burst) burst.Play();
        else
        {
            effect.SetActive(false);
            effect.SetActive(true);
        }
    }
}
