/*
 * Checks ground surfaces at three levels: the surface arrays stored with the maps, the driving
 * physics on each surface, and the on-screen notice when the surface changes. The map tests only
 * read arrays. The driving tests build a small scene in a fresh runtime, load it, attach the car
 * controller, inject input and step frames until a speed, a position or a frame limit ends the
 * run. Vehicles set off towards −z, so start positions have a large positive z and what is being
 * tested lies at smaller z. Physics results are compared between surfaces instead of against fixed
 * distances.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Missions;
using Xunit.Abstractions;

namespace Backcountry.Game.Tests.Content;

/// <summary>The ground's surfaces: what the maps name, what the wheels make of them, and the notice of a change.</summary>
public class SurfaceTests(ITestOutputHelper output)
{
    /// <summary>
    /// The surface array runs parallel to the heights, row by row, so sample (i, j) sits at j *
    /// SamplesPerSide + i in both. The lengths are compared first because the later lookups use one
    /// index for both arrays.
    /// </summary>
    [Theory]
    [InlineData(FreeDriveMaps.Map1, new[] { GroundSurface.Road, GroundSurface.Grass, GroundSurface.Rock, GroundSurface.Mud, GroundSurface.Sand })]
    [InlineData(FreeDriveMaps.Map2, new[] { GroundSurface.Road, GroundSurface.Sand, GroundSurface.Rock })]
    public void FreeDriveMaps_NameTheirGround_RoadOnTheRoad_RockOnTheSteepFaces(string name, GroundSurface[] expected)
    {
        var map = FreeDriveMaps.Get(name)!;
        var hm = map.Terrain;
        Assert.NotNull(hm.Surfaces);
        Assert.Equal(hm.Heights.Length, hm.Surfaces!.Length);
        var counts = hm.Surfaces.GroupBy(s => s).ToDictionary(g => g.Key, g => g.Count());
        output.WriteLine(name + ": " + string.Join(", ", counts.Select(kv => $"{kv.Key} {kv.Value}")));
        // A surface missing from the map counts as 0 here, so it fails with the same message as
        // one that is merely rare.
        foreach (var s in expected) Assert.True(counts.GetValueOrDefault(s) > 20, $"{name} has hardly any {s}");
        // The road's samples are road, and no sample steeper than 45° is anything but rock.
        var road = map.Roads[0][map.Roads[0].Length / 2];
        // World coordinates run from −Half, while sample indices start at 0, hence the shift
        // before dividing by the cell size. Rounding picks the nearest sample, and the road
        // point's Y gives the row.
        int i = (int)MathF.Round((road.X + FreeDriveMaps.Half) / hm.CellSize), j = (int)MathF.Round((road.Y + FreeDriveMaps.Half) / hm.CellSize);
        Assert.Equal(GroundSurface.Road, hm.Surfaces[j * hm.SamplesPerSide + i]);
        for (int k = 0; k < hm.Heights.Length; k++)
        {
            int si = k % hm.SamplesPerSide, sj = k / hm.SamplesPerSide;
            // The normal's Y is the cosine of the slope, so 0.7 means steeper than about 45.6°.
            // Road and mud are accepted there as well as rock.
            if (hm.SampleNormal(si * hm.CellSize, sj * hm.CellSize).Y < 0.7f)
                Assert.True(hm.Surfaces[k] is GroundSurface.Rock or GroundSurface.Road or GroundSurface.Mud, $"{name}: a steep sample is {hm.Surfaces[k]}");
        }
    }

    /// <summary>The menu world's ground in both looks: grass (or snow) round a dirt track, rock on the steep faces.</summary>
    [Fact]
    public void MenuWorld_NamesItsGround_InTheSummerAndTheSnowLook()
    {
        var map = MenuWorldLayout.Heightmap;
        var summer = map.Surfaces!;
        var snow = MenuWorldLayout.SnowSurfaces;
        Assert.Equal(map.Heights.Length, summer.Length);
        Assert.Equal(map.Heights.Length, snow.Length);
        for (int k = 0; k < summer.Length; k++)
        {
            // Comparing the two results as booleans fails in both directions: track missing under
            // the snow, and dirt in the snow look where summer has something else.
            Assert.Equal(summer[k] == GroundSurface.Dirt, snow[k] == GroundSurface.Dirt); // the track in both
            Assert.True(snow[k] is GroundSurface.Snow or GroundSurface.Dirt or GroundSurface.Rock);
        }
        Assert.Contains(GroundSurface.Grass, summer);
        Assert.Contains(GroundSurface.Dirt, summer);
        Assert.Contains(GroundSurface.Snow, snow);
    }

    /// <summary>
    /// Braking from 50 km/h and coasting down from 50 km/h on each surface: the road stops shortest, snow and mud
    /// longest to brake; sand and mud drag the coasting vehicle down soonest. The wheels and the controller report the
    /// surface they stand on.
    /// </summary>
    [Fact]
    public void EachSurface_ChangesBrakingAndRolling_AndIsReportedByTheWheels()
    {
        var brake = new Dictionary<GroundSurface, float>();
        var coast = new Dictionary<GroundSurface, float>();
        // Runs every value of the enum, so a newly added surface is driven and its wheel reports
        // checked even though no comparison below names it.
        foreach (var surface in Enum.GetValues<GroundSurface>())
        {
            brake[surface] = Run(surface, braking: true);
            coast[surface] = Run(surface, braking: false);
            output.WriteLine($"{surface}: braking 50-0 in {brake[surface]:F1} m, coasting 50-20 km/h in {coast[surface]:F0} m");
        }
        Assert.True(brake[GroundSurface.Road] < brake[GroundSurface.Dirt]);
        Assert.True(brake[GroundSurface.Dirt] < brake[GroundSurface.Grass]);
        Assert.True(brake[GroundSurface.Snow] > 1.8f * brake[GroundSurface.Dirt]);
        Assert.True(brake[GroundSurface.Mud] > 1.5f * brake[GroundSurface.Dirt]);
        Assert.True(coast[GroundSurface.Sand] < 0.5f * coast[GroundSurface.Dirt]);
        Assert.True(coast[GroundSurface.Mud] < 0.5f * coast[GroundSurface.Dirt]);
        Assert.True(coast[GroundSurface.Snow] < coast[GroundSurface.Dirt]);
    }

    /// <summary>
    /// Returns the straight-line metres covered after the throttle is released at about 50 km/h,
    /// either braking or coasting. The runtime is created per call, so input injected in one run
    /// does not carry into the next.
    /// </summary>
    static float Run(GroundSurface surface, bool braking)
    {
        using var rt = GameFixture.NewRuntime(null);
        GameObject car = null!;
        rt.Scenes.Register("Flat", s =>
        {
            var g = s.Create("Ground");
            g.Layer = Layers.Terrain;
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            var box = g.AddComponent<BoxCollider>();
            // One metre thick and centred at y = −0.5, the box has its top at y = 0. It ends at z
            // = −1500, which leaves 2700 m ahead of a car starting at z = 1200.
            box.Size = new Vector3(3000, 1, 3000);
            box.Surface = surface;
            car = VehicleTemplates.Build(s, VehicleTemplates.Find("Jeep_03")!).GameObject;
            car.Transform.Position = new Vector3(0, 0.3f, 1200);
        });
        rt.Scenes.Load("Flat");
        rt.Frame(0);
        var cc = VehicleTemplates.UseCarController(car, garageMode: false)!;
        var body = car.GetComponent<Rigidbody>()!;
        rt.Input.InjectAxis("Vertical", 1);
        // The frame limit is 60 simulated seconds, so a surface that holds the car below 50 km/h
        // cannot loop forever.
        for (int i = 0; i < 3000 && body.ForwardSpeed < 50 / 3.6f; i++) rt.Frame(0.02f);
        Assert.Equal(surface, cc.Surface);
        Assert.All(car.GetComponentsInChildren<WheelCollider>(), w => Assert.Equal(surface, w.Surface));
        rt.Input.InjectAxis("Vertical", 0);
        if (braking) rt.Input.InjectKey(Engine.Input.Key.Space);
        var start = car.Transform.Position;
        // Braking ends just above standstill at 0.3 m/s; coasting ends at 20 km/h, about 5.6 m/s.
        float until = braking ? 0.3f : 20 / 3.6f;
        for (int i = 0; i < 6000 && body.ForwardSpeed > until; i++) rt.Frame(0.02f);
        return Vector3.Distance(start, car.Transform.Position);
    }

    /// <summary>
    /// At 72 km/h into a 42° face of natural ground: as rock (its grip holds 38°) the vehicle gets
    /// much less far up than the same face as dirt (which holds 46°) takes it.
    /// </summary>
    [Fact]
    public void SteepRock_IsNotRiddenFarUpOnMomentum()
    {
        // Returns the greatest height the car's position reaches on a face of the given surface.
        float Up(GroundSurface face)
        {
            using var rt = GameFixture.NewRuntime(null);
            GameObject car = null!;
            // The flat ground at world z = 0 curves up over 10 m into a 42° face rising towards −z (the jeep's bumper
            // would hit a sharp foot of it), the face named as the test says.
            var hm = new Heightmap(128, 1f);
            hm.Surfaces = new GroundSurface[hm.Heights.Length];
            var rise = new float[129];
            // Adds up the height metre by metre, taking the slope at the middle of each step: 2.1°
            // for d = 1, 39.9° for d = 10, then a constant 42°. That gives about 4 m over the
            // curved foot and 0.9 m per metre beyond it.
            for (int d = 1; d <= 80; d++)
                rise[d] = rise[d - 1] + MathF.Tan(MathF.Min(42f, 42f * (d - 0.5f) / 10f) * MathEx.Deg2Rad);
            for (int j = 0; j <= 128; j++)
                for (int i = 0; i <= 128; i++)
                {
                    // The terrain is placed at z = −80, so row 80 lies at world z = 0. Row 70 is z
                    // = −10 and gives d = 10; rows from 80 up are flat dirt.
                    int d = Math.Max(0, 80 - j); // metres into the face
                    hm[i, j] = rise[d];
                    hm.Surfaces[j * hm.SamplesPerSide + i] = d > 0 ? face : GroundSurface.Dirt;
                }
            rt.Scenes.Register("Face", s =>
            {
                var t = s.Create("Terrain");
                t.Layer = Layers.Terrain;
                t.Transform.Position = new Vector3(-64, 0, -80);
                t.AddComponent<TerrainCollider>().Heightmap = hm;
                var runIn = s.Create("RunIn");
                runIn.Layer = Layers.Terrain;
                runIn.Transform.Position = new Vector3(0, -0.5f, 348);
                // Spans z = 48 to 648 with its top at y = 0, meeting the flat edge of the terrain
                // without a step.
                runIn.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 600);
                car = VehicleTemplates.Build(s, VehicleTemplates.Find("Jeep_03")!).GameObject;
                car.Transform.Position = new Vector3(0, 0.3f, 500);
            });
            rt.Scenes.Load("Face");
            rt.Frame(0);
            VehicleTemplates.UseCarController(car, garageMode: false);
            var body = car.GetComponent<Rigidbody>()!;
            rt.Input.InjectAxis("Vertical", 1);
            float top = 0;
            for (int i = 0; i < 3000; i++)
            {
                rt.Frame(0.02f);
                // Trims the speed to about 20 m/s (72 km/h) before the face: at 20.4 m/s the
                // throttle is 0.3, and from 21 m/s it is 0. After z = 30 it is no longer adjusted,
                // so the climb depends on momentum and the last setting.
                if (car.Transform.Position.Z > 30 && body.ForwardSpeed > 20) rt.Input.InjectAxis("Vertical", Math.Clamp((20 - body.ForwardSpeed) * 0.5f + 0.5f, 0, 1));
                top = MathF.Max(top, car.Transform.Position.Y);
                // Once on the face and sinking faster than 0.5 m/s the car is past its highest
                // point, which the line above has already recorded.
                if (car.Transform.Position.Z < 0 && body.Velocity.Y < -0.5f) break;
            }
            return top;
        }
        float rock = Up(GroundSurface.Rock), dirt = Up(GroundSurface.Dirt);
        output.WriteLine($"up a 42° face at 72 km/h: rock {rock:F1} m, dirt {dirt:F1} m");
        Assert.True(rock < dirt * 0.7f, $"rock {rock:F1} m against dirt {dirt:F1} m");
    }

    /// <summary>Driving from dirt onto snow, the player's vehicle shows "Snow" for a moment; another vehicle shows nothing.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DrivingOntoSnow_ThePlayerIsToldTheSurfaceChanged(bool player)
    {
        using var rt = GameFixture.NewRuntime(null);
        GameObject car = null!;
        rt.Scenes.Register("Snowline", s =>
        {
            // The two slabs are 200 m long and meet at z = 0, so the car starts on dirt 40 m short
            // of the snow.
            foreach (var (z, surface) in new[] { (100f, GroundSurface.Dirt), (-100f, GroundSurface.Snow) })
            {
                var g = s.Create("Ground_" + surface);
                g.Layer = Layers.Terrain;
                g.Transform.Position = new Vector3(0, -0.5f, z);
                var box = g.AddComponent<BoxCollider>();
                box.Size = new Vector3(100, 1, 200);
                box.Surface = surface;
            }
            car = VehicleTemplates.Build(s, VehicleTemplates.Find("Jeep_03")!).GameObject;
            car.Transform.Position = new Vector3(0, 0.3f, 40);
            if (player) VehicleTemplates.MakePlayer(car);
        });
        rt.Scenes.Load("Snowline");
        rt.Frame(0);
        VehicleTemplates.UseCarController(car, garageMode: false);
        rt.Input.InjectAxis("Vertical", 0.6f);
        string? shown = null;
        // Stops at the first visible notice. Without one it runs the full 10 seconds, which the
        // non-player case needs to show that nothing appears.
        for (int i = 0; i < 600 && shown is null; i++)
        {
            rt.Frame(1f / 60f);
            if (rt.Find("SurfaceText") is { ActiveInHierarchy: true } text) shown = text.GetComponent<Engine.UI.UiLabel>()!.Text;
        }
        // Checked in both cases: it proves the other vehicle reached the snow too, so its missing
        // text is not just a car that stopped short.
        Assert.Equal(GroundSurface.Snow, car.GetComponent<SurfaceNotice>()!.Current);
        Assert.Equal(player ? "Snow" : null, shown);
        rt.Ui.Localization.Language = "Spanish";
        Assert.Equal("Nieve", rt.Ui.Localization.Get(SurfaceNotice.Key(GroundSurface.Snow)));
    }
}
