using System.Numerics;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Levelplay;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>The derby in "GamePlyN": a rival the player drives on into keeps taking damage, not only when first met.</summary>
public class DerbyPushTests
{
    [Fact]
    public void PushingARivalOn_DamagesItEverySecond_WhileEasingOffDoesNot()
    {
        using var l = new Level(("ModeValue", 4), ("DSelectedLevel", 0));
        l.Rt.RunSeconds(0.5f);
        var rival = l.Rt.Find("Opponent_0")!;
        rival.GetComponent<OpponentDriver>()!.Enabled = false;
        rival.GetComponent<AiDriver>()!.Enabled = false;
        var health = rival.Transform.Find("HitZone")!.GameObject.GetComponent<HealthSystem>()!;
        var car = l.Gp.Cars[l.Gp.ChosenVehicle].GetComponent<VehicleController>()!;

        // Nose to nose with the rival, inside its hit zone; then the throttle held into it.
        var front = rival.Transform.TransformPoint(new Vector3(0, 0, -4.2f));
        car.Transform.Position = front;
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * rival.Transform.Rotation;
        car.Body!.Velocity = Vector3.Zero;
        l.Rt.Input.InjectAxis("Vertical", 1);
        l.Rt.RunSeconds(3.5f);
        float pushed = health.AImaxHealth;
        // The meeting is one hit; three seconds of pushing are three more.
        Assert.InRange(pushed, 50f, 70f);

        l.Rt.Input.InjectAxis("Vertical", 0);
        l.Rt.RunSeconds(2f);
        Assert.Equal(pushed, health.AImaxHealth);
        l.Rt.Input.ClearInjectedAxis("Vertical");
    }
}

/// <summary>The derby arenas in "GamePlyN": the player's vehicle is in the driving camera's view from the first frame drawn.</summary>
public class DerbyStartViewTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<int> Arenas() => LevelTables.Derby();

    [Theory]
    [MemberData(nameof(Arenas))]
    public void PlayersVehicle_IsInTheChaseCamerasView_FromTheFirstFrame(int n)
    {
        using var l = new Level(0, ("ModeValue", 4), ("DSelectedLevel", n));
        for (int frame = 0; frame < 60; frame++)
        {
            // Frame 0 switches the scene in and draws it before any start has run.
            l.Rt.Frame(1 / 60f);
            var gp = l.Rt.FindObjectOfType<GamePlay>()!;
            var car = gp.Cars[gp.ChosenVehicle];
            var camera = gp.cam!.GetComponent<Engine.Rendering.Camera>()!;
            var p = car.Transform.Position;
            var screen = camera.WorldToScreenPoint(p);
            float ground = Game.Content.Levels.MenuWorldLayout.GroundHeight(p.X, p.Z);
            string where = $"arena {n}, frame {frame}: car at {p} (ground {ground:F1}), camera at {camera.Transform.Position}, on screen {screen}";
            if (frame % 10 == 0) output.WriteLine(where);
            Assert.True(car.ActiveInHierarchy, where);
            Assert.True(Vector3.Distance(camera.Transform.Position, p) < 25, where);
            Assert.True(screen.Z > 0 && screen.X >= 0 && screen.Y >= 0 && screen.X <= l.Rt.Screen.Width && screen.Y <= l.Rt.Screen.Height, where);
            Assert.InRange(p.Y - ground, -0.5f, 2.5f);
            // What the screen's cameras would draw this frame holds the vehicle's body.
            var drawn = new HashSet<Engine.Rendering.MeshRenderer>();
            foreach (var cam in l.Rt.Render.CamerasByDepth())
            {
                var queue = new Engine.Rendering.RenderQueue();
                queue.Build(cam);
                foreach (var item in queue.Opaque.Concat(queue.Transparent))
                    if (item.Batch is { } b) drawn.UnionWith(b.Members); else drawn.Add(item.Renderer);
            }
            var bodies = car.GetComponentsInChildren<Engine.Rendering.MeshRenderer>();
            Assert.True(bodies.Any(drawn.Contains), $"{where}: none of the vehicle's {bodies.Count()} meshes is drawn; cameras {string.Join(", ", l.Rt.Render.CamerasByDepth().Select(c => c.GameObject.Name))}");
        }
    }
}

/// <summary>The derby in "GamePlyN": a rival high-centred on an obstacle, its wheels in the air, is set back on its wheels rather than left out of reach.</summary>
public class DerbyBeachedRivalTests
{
    [Fact]
    public void RivalBeachedOnAnObstacle_IsSetBackOnItsWheels_WithinSeconds()
    {
        using var l = new Level(("ModeValue", 4), ("DSelectedLevel", 0));
        l.Rt.RunSeconds(0.5f);
        var rival = l.Rt.Find("Opponent_0")!;
        var car = rival.GetComponent<VehicleController>()!;
        // A block under its belly, taller than its wheels reach: dropped onto it, it hangs with all four in the air.
        var at = rival.Transform.Position;
        float ground = Game.Content.Levels.MenuWorldLayout.GroundHeight(at.X, at.Z);
        Game.Content.Kits.WorldKit.Solid(rival.Scene, rival.Transform.Parent!, "Block", at with { Y = ground + 0.6f }, new Vector3(1.3f, 1.2f, 2.4f), rival.Transform.EulerAngles.Y);
        rival.Transform.Position = at with { Y = ground + 2f };
        car.Body!.Velocity = Vector3.Zero;
        int Down() => car.Wheels.Count(w => w.Collider.IsGrounded);
        l.Rt.RunSeconds(1.5f);
        Assert.True(Down() < 3, $"the rival is not beached on the block at {at}: {Down()} wheels down at {rival.Transform.Position}, box at {l.Rt.Find("Block")?.Transform.Position}");

        l.Rt.RunSeconds(OpponentDriver.BeachedSeconds + 1.5f);
        var p = rival.Transform.Position;
        Assert.True(Down() >= 3, $"still beached after {OpponentDriver.BeachedSeconds + 3} s: {Down()} wheels down at {p}");
        Assert.True(new Vector2(p.X - at.X, p.Z - at.Z).Length() > 1f || p.Y < ground + 0.5f, $"still on the block at {p}");
    }
}
