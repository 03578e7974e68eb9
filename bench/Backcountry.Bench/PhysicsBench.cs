using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Vehicles;
using Backcountry.Game;
using Backcountry.Game.Content.Dev;
using Backcountry.Game.Content.Kits.Vehicles;

namespace Backcountry.Bench;

/// <summary>
/// Physics figures on the test track, headless: frames per second at 1/60 s frames and milliseconds per fixed step,
/// first with the player's vehicle alone driving up the road, then with a trailer in tow and six AI vehicles
/// chasing the player. Each run also reports the bytes allocated per frame on the simulating thread over the
/// measured frames, the autopilot that drives the player included, and in how many frames anything was allocated;
/// the steady state of driving should allocate nothing. The measured frames follow a warm-up of one second of
/// driving, or <c>--warmup SECONDS</c>: the physics engine's pooled lists (contacts, islands) grow to the size a
/// scene needs during its first minutes, so a long warm-up shows the steady state alone.
/// </summary>
public static class PhysicsBench
{
    public static int RunPhysicsBench(string[] args)
    {
        float seconds = Option(args, "--seconds", 20), warmup = Option(args, "--warmup", 1);
        Run("test track, one vehicle", seconds, warmup, crowd: false);
        Run("test track, vehicle + trailer + six AI", seconds, warmup, crowd: true);
        return 0;
    }

    static float Option(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? float.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    static void Run(string title, float seconds, float warmup, bool crowd)
    {
        using var rt = GameRuntime.Create(new RuntimeOptions { EchoLog = false });
        rt.Scenes.Register(TestTrackScene.Name, s =>
        {
            TestTrackScene.Build(s);
            if (crowd) AddCrowd(s);
        });
        var load = Stopwatch.StartNew();
        rt.Scenes.Load(TestTrackScene.Name);
        rt.Frame(0);
        load.Stop();
        var player = rt.FindWithTag("Player")!;
        if (crowd) Couple(rt, player);
        // The player laps the road: out to the far marker, round the hill and back to the start.
        var route = new[] { new Vector3(0, 0, -50), new Vector3(40, 0, -40), new Vector3(45, 0, 45), new Vector3(0, 0, 100) };
        var autopilot = new AutopilotDriver();
        int leg = 0;
        var body = player.GetComponent<Rigidbody>();
        void Drive()
        {
            var d = route[leg] - player.Transform.Position; d.Y = 0;
            if (d.Length() < 6) leg = (leg + 1) % route.Length;
            autopilot.Drive(rt.Input, player.Transform, body, route[leg], 1f / 60f);
        }
        for (int f = 0; f < (int)(warmup * 60); f++) { Drive(); rt.Frame(1f / 60f); }

        int frames = (int)(seconds * 60);
        long steps0 = rt.Time.FixedStepCount;
        var physics0 = rt.Physics.StepTime;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        int allocatingFrames = 0;
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Drive();
            rt.Frame(1f / 60f);
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocatingFrames++;
        }
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        int collections = GC.CollectionCount(0) - gc0;
        long steps = rt.Time.FixedStepCount - steps0;

        double physicsMs = (rt.Physics.StepTime - physics0).TotalMilliseconds;
        double fps = frames / clock.Elapsed.TotalSeconds;
        double msPerStep = clock.Elapsed.TotalMilliseconds / Math.Max(1, steps);
        Console.WriteLine($"{title}: load {load.Elapsed.TotalMilliseconds:F0} ms; {fps:F0} frames/s headless " +
                          $"({fps / 60:F0}x real time); {msPerStep:F3} ms per fixed step with the whole frame; physics step alone " +
                          $"{physicsMs / Math.Max(1, steps):F3} ms; " +
                          $"allocated {allocated / (double)frames:F1} bytes per frame, in {allocatingFrames} of {frames} frames " +
                          $"(gen0 collections {collections}); " +
                          $"player at {player.Transform.Position}, exceptions {rt.ExceptionCount}");
    }

    static void AddCrowd(Scene scene)
    {
        for (int k = 0; k < 6; k++)
        {
            var info = VehicleTemplates.All[k % VehicleTemplates.All.Count];
            var car = VehicleTemplates.Build(scene, info);
            car.GameObject.Name = "AI_" + k;
            car.GameObject.Tag = "enemy";
            float x = -30 + k * 12, z = 20 + (k % 2) * 15;
            var map = TestTrackScene.BuildHeightmap();
            float h = map.SampleHeight(x + map.Size / 2, z + map.Size / 2);
            car.Transform.Position = new Vector3(x, h + 0.6f, z);
            car.GameObject.AddComponent<AiDriver>();
        }
    }

    static void Couple(Runtime rt, GameObject player)
    {
        VehicleTemplates.ShowHitchPins(player, true);
        var trailer = rt.Find("Trailer")!;
        var pin = player.Transform.FindDeep("JointPin")!;
        TrailerTemplate.PlaceBehind(trailer, pin.Position, player.Transform.Rotation);
        trailer.GetComponent<HingeJoint>()!.ConnectedBody = player.GetComponent<Rigidbody>();
        foreach (var ai in rt.FindObjectsOfType<AiDriver>()) ai.Target = player.Transform;
    }
}
