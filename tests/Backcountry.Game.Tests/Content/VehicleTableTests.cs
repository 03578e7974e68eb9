using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Garage;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Loading;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Shared;
using Xunit.Abstractions;

namespace Backcountry.Game.Tests.Content;

/// <summary>The vehicle table: every row complete, the shipped rows where the saves expect them, and a new vehicle as one row.</summary>
public class VehicleTableTests(ITestOutputHelper output)
{
    /// <summary>A seventh vehicle on the jeep's body and running gear, with figures of its own.</summary>
    static readonly VehicleInfo Ranger = VehicleTable.Find("Jeep_03")! with
    {
        Name = "Ranger_07", Title = "Ridge Ranger", HubCoins = 48000, MenuCash = 24000, LevelBonus = 700,
        Palette = [0x204060FF, 0xA0A0A0FF, 0xE0C020FF, 0x7A3B2EFF], DefaultColor = 2,
    };

    [Fact]
    public void EveryShippedRow_IsComplete()
    {
        GameStatics.Reset();
        Assert.Empty(VehicleTable.Problems(VehicleTable.All));
        foreach (var v in VehicleTable.All) Assert.Equal(v.Palette[v.DefaultColor], Pack(v.Paint));
    }

    /// <summary>
    /// The saves name the shipped vehicles by place ("DEFCAR", "SelectedVehicle", "Car" + index) and by name ("cars",
    /// "&lt;name&gt;_Color"), and the prices and factory paints are part of what a player has seen: none of them moves.
    /// </summary>
    [Fact]
    public void ShippedVehicles_KeepTheirPlacesNamesPricesAndFactoryPaint()
    {
        GameStatics.Reset();
        (string Name, int Coins, int Cash, int Bonus, int DefaultColor)[] shipped =
        [
            ("Jeep_03", 0, 0, 250, 0), ("Pickup_01", 15000, 6000, 300, 1), ("SUV_02", 22000, 9000, 350, 2),
            ("Monster_04", 30000, 12000, 500, 0), ("Military_05", 42000, 16000, 600, 1), ("Buggy_06", 36000, 20000, 400, 0),
        ];
        Assert.Equal(shipped, VehicleTable.All.Select(v => (v.Name, v.HubCoins, v.MenuCash, v.LevelBonus, v.DefaultColor)));
        Assert.Equal([true, true, true, true, true, false], VehicleTable.All.Select(VehicleRigs.FrontEngine));
    }

    public static TheoryData<string, Func<VehicleInfo, VehicleInfo>, string> BrokenRows() => new()
    {
        { "no palette", v => v with { Palette = [] }, "no paint palette" },
        { "default colour past the palette", v => v with { DefaultColor = v.Palette.Length }, "outside its palette" },
        { "negative default colour", v => v with { DefaultColor = -1 }, "outside its palette" },
        { "negative price", v => v with { MenuCash = -5 }, "negative price" },
        { "no level bonus", v => v with { LevelBonus = 0 }, "no level bonus" },
        { "no title", v => v with { Title = " " }, "no title" },
        { "a name with a blank", v => v with { Name = "Ranger 07" }, "the name must be" },
        { "a body nobody draws", v => v with { Body = (VehicleBody)99 }, "none of the drawn bodies" },
        { "a name already taken", v => v with { Name = "SUV_02" }, "more than one row" },
    };

    [Theory]
    [MemberData(nameof(BrokenRows))]
    public void TheCheck_NamesWhatARowLacks_AndExtendRefusesIt(string what, Func<VehicleInfo, VehicleInfo> breakRow, string problem)
    {
        int shipped = VehicleTable.Count;
        var broken = breakRow(Ranger);
        var problems = VehicleTable.Problems([.. VehicleTable.All, broken]).ToList();
        Assert.True(problems.Any(p => p.Contains(problem, StringComparison.Ordinal)), $"{what}: {string.Join("; ", problems)}");

        using var rt = GameFixture.NewRuntime(null);
        Assert.Throws<ArgumentException>(() => VehicleTable.Extend(rt, broken));
        Assert.Equal(shipped, VehicleTable.Count);
    }

    [Fact]
    public void AnExtraRow_LastsForItsScope_AndTheResetDropsOneLeftOpen()
    {
        GameStatics.Reset();
        int shipped = VehicleTable.Count;
        using (var rt = GameFixture.NewRuntime(null))
        {
            using (VehicleTable.Extend(rt, Ranger))
            {
                Assert.Equal(shipped + 1, VehicleTable.Count);
                Assert.Same(Ranger, rt.Resources.Load(VehicleTemplates.Folder + Ranger.Name)!.Data);
            }
            Assert.Equal(shipped, VehicleTable.Count);
            VehicleTable.Extend(rt, Ranger); // never disposed
        }
        using var next = GameFixture.NewRuntime(null);
        Assert.Equal(shipped, VehicleTable.Count);
        Assert.Null(VehicleTable.Find(Ranger.Name));
    }

    /// <summary>
    /// Adding a vehicle is one row: with a seventh row every scene of the build loads and runs without an error (the
    /// numbered levels sampled), the hub and the menu flow offer it at its prices, every mode of the level scene drives
    /// it, and a garage-flow map spawns it in its factory paint.
    /// </summary>
    [Fact]
    public void ASeventhVehicle_IsOneRow_EveryScreenAndLevelSceneBuildsAndOffersIt()
    {
        using var dir = new TempDataFolder();
        using var rt = GameFixture.NewRuntime(dir.Path);
        using var extra = VehicleTable.Extend(rt, Ranger);
        int seventh = VehicleTable.Count - 1;
        PrefKeys.DefaultCar.Write(rt.Prefs, seventh);
        PrefKeys.SelectedVehicle.Write(rt.Prefs, seventh);
        PrefKeys.Car(seventh).Write(rt.Prefs, 1);

        // The hub: the seventh vehicle on the turntable with its coins and bonus, and the one the garage flow drives.
        Load(rt, SceneLoader.MainScene);
        var hub = rt.FindObjectOfType<global::Backcountry.Game.Garage.Garage>()!;
        Assert.Equal(VehicleTable.All.Select(v => v.Name), hub.carList.Select(c => c.Name));
        Assert.Equal(Ranger.HubCoins, hub.carList[seventh].price);
        Assert.Equal("+700", hub.levelBonusLB!.Text);
        Assert.Equal(Ranger.Name, SceneLoader.active_car);

        // The menu flow's vehicle screen shows it, owned, at its cash price.
        Load(rt, MenuScenes.VehicleSelection);
        var screen = rt.FindObjectOfType<VehicleSelection>()!;
        Assert.Equal(VehicleTable.Count, screen.Cars.Length);
        Assert.Equal(Ranger.MenuCash, screen.carprice[seventh]);
        Assert.True(screen.Cars[seventh]!.ActiveSelf);

        // Every mode of the level scene drives it.
        foreach (int mode in new[] { GameMode.Checkpoint, GameMode.Free, GameMode.Transport, GameMode.Derby, GameMode.Parking })
        {
            PrefKeys.ModeValue.Write(rt.Prefs, mode);
            Load(rt, MenuScenes.GamePlay);
            var gp = rt.FindObjectOfType<GamePlay>()!;
            Assert.Equal(VehicleTable.Count, gp.Cars.Length);
            Assert.True(gp.Cars[seventh].ActiveSelf && gp.Cars[seventh].Tag == "Player", $"mode {mode}: the seventh vehicle is not the player's");
        }

        // A garage-flow map spawns it, in its factory paint and with its level bonus.
        Load(rt, "FreeDrive_1");
        var spawned = rt.FindObjectsOfType<CarColorPalet>().Single(p => p.GameObject.Name == Ranger.Name && p.GameObject.ActiveInHierarchy);
        Assert.Equal(Ranger.Paint, spawned.carBody!.Color);
        Assert.Equal(Ranger.LevelBonus, spawned.GameObject.GetComponent<global::Backcountry.Game.Missions.CarDamage>()!.LevelBonus);

        // And every other scene of the build.
        var rest = rt.Scenes.BuildOrder.Where(n => !Sampled(n) || n is "T1_01" or "T1_100").ToList();
        foreach (var name in rest) Load(rt, name);
        output.WriteLine($"{rest.Count} scenes of the build loaded with seven vehicles: {string.Join(", ", rest)}");
    }

    static bool Sampled(string scene) =>
        scene.StartsWith(SceneLoader.LevelScenePrefix, StringComparison.Ordinal) && scene.Length > 3 && scene[3..].All(char.IsAsciiDigit);

    /// <summary>Loads a scene and runs a second of it: no exception and no error on the way.</summary>
    void Load(Runtime rt, string scene)
    {
        int mark = rt.Log.Count, exceptions = rt.ExceptionCount;
        Assert.True(rt.Scenes.Load(scene), $"no scene {scene}");
        rt.RunFrames(60);
        var errors = rt.Log.Lines.Skip(mark).Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        foreach (var e in errors) output.WriteLine($"{scene}: {e}");
        Assert.True(errors.Count == 0 && rt.ExceptionCount == exceptions, $"{scene} with a seventh vehicle: {string.Join(" | ", errors)}");
    }

    static uint Pack(Engine.Rendering.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return ((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8) | a;
    }
}
