/*
 * Checks how vehicle paint and wheel tuning get from stored preferences and on-screen controls to
 * the body material and the wheel colliders. Component tests use Open, which writes preferences,
 * builds a small scene with vehicles from the templates and runs two frames. Tests of the real
 * tuning scene use OpenTuning, which names the vehicle in the static SceneLoader.active_car before
 * loading, then work its sliders and buttons by name. Tuning values are positions from 0 to 1 that
 * the components turn into physical sizes and forces. Paint and tuning are stored per vehicle
 * name, and runtimes opened on one temporary folder share that store.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Garage;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Garage;

/// <summary>Vehicle paint and wheel tuning: the components on the templates, the swatches and the "Tuning" scene.</summary>
public class PaintTuningTests
{
    const string SceneName = "PaintFixture";

    static Runtime Open(TempDataFolder dir, Action<Scene> build, Action<Runtime>? prefs = null)
    {
        var rt = NewRuntime(dir.Path);
        // Must come before the load: the paint and tuning components pick up their stored values
        // when the scene starts.
        prefs?.Invoke(rt);
        rt.Scenes.Register(SceneName, s => build(s));
        rt.Scenes.Load(SceneName);
        rt.RunFrames(2);
        return rt;
    }

    /// <summary>
    /// The template lookup is by name, and the built root object carries the same name, which is
    /// how the tests find the vehicle again.
    /// </summary>
    static VehicleController Build(Scene s, string name, Transform? parent = null) =>
        VehicleTemplates.Build(s, VehicleTemplates.Find(name)!, parent);

    [Fact]
    public void UntouchedVehicles_KeepTheirFactoryPaintAndWheelsToTheLastBit()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, s =>
        {
            foreach (var info in VehicleTemplates.All) Build(s, info.Name);
        });
        // The data folder is new, so nothing is stored and every vehicle has to show its
        // template's values. The comparisons have no tolerance on purpose: a factory value turned
        // into a slider position and back could come out slightly different, and that must not
        // reach the wheels.
        foreach (var info in VehicleTemplates.All)
        {
            var root = rt.Find(info.Name)!;
            var l = info.Layout;
            var paint = root.GetComponent<CarColorPalet>()!;
            Assert.InRange(paint.ColorPalet.Length, 8, 12);
            Assert.Equal(info.Paint, VehicleTemplates.BodyMaterial(root)!.Color);
            Assert.Equal(paint.defaultColorIndex, paint.saveindex);
            var wheels = root.GetComponentsInChildren<WheelCollider>();
            Assert.Equal(4, wheels.Length);
            foreach (var wc in wheels)
            {
                Assert.Equal(l.WheelRadius, wc.Tuning.Radius);
                Assert.Equal(l.WheelRadius, wc.Radius);
                Assert.Equal(l.SpringLength, wc.SpringLength);
                Assert.Equal(l.EffectiveSpringMaxForce, wc.SpringMaxForce);
                Assert.Equal(0f, wc.RimOffset);
                // The drawn wheel's scale is the radius itself, so it has to match the collider.
                Assert.Equal(l.WheelRadius, wc.Visual!.Transform.LocalScale.X);
            }
        }
    }

    [Fact]
    public void Swatches_PaintOnlyTheShownVehicle_AndEachKeepsItsColourAfterPaging()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, s =>
        {
            // Its garageMode is left alone, unlike that of the two show cars, and that is what
            // keeps the swatches off it.
            var driven = Build(s, "SUV_02"); // a vehicle in a level never follows the swatches
            _ = driven;
            foreach (var name in new[] { "Jeep_03", "Buggy_06" })
            {
                var holder = s.Create("Show_" + name);
                var car = Build(s, name, holder.Transform);
                car.GetComponent<CarColorPalet>()!.garageMode = true;
                // Only the Jeep's holder starts active. The Buggy is built under an inactive
                // parent, so it has to be looked up with FindIncludingInactive.
                holder.SetActive(name == "Jeep_03");
            }
            PaintKit.Swatches(UiKit.Canvas(s).Transform, new(300, -150));
        });
        var jeep = rt.FindIncludingInactive("Jeep_03")!.GetComponent<CarColorPalet>()!;
        var buggy = rt.FindIncludingInactive("Buggy_06")!.GetComponent<CarColorPalet>()!;
        var suv = rt.Find("SUV_02")!.GetComponent<CarColorPalet>()!;
        void Click(int k) => rt.Find("GUICarColorButton_" + k)!.GetComponent<UiButton>()!.Click();
        // Hides one holder before showing the other, so two show cars are never active together,
        // then runs a frame so that the swatches can follow the change.
        void Page(string show, string hide)
        {
            rt.FindIncludingInactive("Show_" + hide)!.SetActive(false);
            rt.FindIncludingInactive("Show_" + show)!.SetActive(true);
            rt.RunFrames(1);
        }

        Click(3);
        rt.RunFrames(1);
        // One click has to show up in four places: the body material, the preference under the
        // Jeep's name, the colour of the swatch and the ring around it. The other two vehicles
        // must keep their factory paint.
        Assert.Equal(CarColorPalet.ToColor(jeep.ColorPalet[3]), jeep.carBody!.Color);
        Assert.Equal(3, PrefKeys.PaintColor("Jeep_03", 0).Read(rt.Prefs));
        Assert.Equal(jeep.carBody.Color, rt.Find("PaintSwatches")!.GetComponent<PaintSwatches>()!.ColorOf(3));
        Assert.True(rt.Find("GUICarColorButton_3Ring")!.ActiveSelf);
        Assert.Equal(VehicleTemplates.Find("SUV_02")!.Paint, suv.carBody!.Color);
        Assert.Equal(VehicleTemplates.Find("Buggy_06")!.Paint, buggy.carBody!.Color);

        Page("Buggy_06", "Jeep_03");
        // No frame runs between this click and the check, so the paint has to change within the
        // click itself.
        Click(5);
        Assert.Equal(CarColorPalet.ToColor(buggy.ColorPalet[5]), buggy.carBody.Color);
        Assert.Equal(CarColorPalet.ToColor(jeep.ColorPalet[3]), jeep.carBody.Color);

        Page("Jeep_03", "Buggy_06");
        // The Jeep was inactive while the Buggy was painted; coming back must show its own colour
        // 3 and not the 5 chosen last.
        Assert.Equal(CarColorPalet.ToColor(jeep.ColorPalet[3]), jeep.carBody.Color);
        Assert.Equal(3, jeep.saveindex);
        Assert.Equal(5, PrefKeys.PaintColor("Buggy_06", 0).Read(rt.Prefs));
        Assert.Equal(VehicleTemplates.Find("SUV_02")!.Paint, suv.carBody.Color);

        // A swatch past the shown palette is hidden; the Jeep's palette has 10 colours.
        rt.RunFrames(1);
        Assert.False(rt.FindIncludingInactive("GUICarColorButton_10")!.ActiveSelf);
        Assert.True(rt.Find("GUICarColorButton_9")!.ActiveSelf);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    [InlineData(int.MaxValue)]
    public void StoredPaintOutsideThePalette_ShowsTheDefaultAndIsLogged(int stored)
    {
        using var dir = new TempDataFolder();
        // The cases are just below the first index, 10, and the largest int. Each must fall back
        // to the default, index 1 for this vehicle, without indexing the palette out of range.
        using var rt = Open(dir, s => Build(s, "Pickup_01"), r => PrefKeys.PaintColor("Pickup_01", 0).Write(r.Prefs, stored));
        var paint = rt.Find("Pickup_01")!.GetComponent<CarColorPalet>()!;
        Assert.Equal(1, paint.saveindex);
        Assert.Equal(VehicleTemplates.Find("Pickup_01")!.Paint, paint.carBody!.Color);
        Assert.True(LogHas(rt, "outside its palette"));
    }

    [Fact]
    public void SpawnedVehicle_ShowsTheStoredColourUnderItsName_AndFollowsARename()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, s => Build(s, "Jeep_03"), r =>
        {
            // Two names get different colours, 4 and 2, so the colour shown tells which name was
            // used for the lookup.
            PrefKeys.PaintColor("Jeep_03", 0).Write(r.Prefs, 4);
            PrefKeys.PaintColor("Renamed", 0).Write(r.Prefs, 2);
        });
        var paint = rt.Find("Jeep_03")!.GetComponent<CarColorPalet>()!;
        Assert.Equal(CarColorPalet.ToColor(paint.ColorPalet[4]), paint.carBody!.Color);
        paint.GameObject.Name = "Renamed";
        // The rename alone is not what the test relies on: this call reads the preference again
        // under the object's current name.
        paint.ExternalRefreshColor();
        Assert.Equal(CarColorPalet.ToColor(paint.ColorPalet[2]), paint.carBody.Color);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void RadiusSlider_AtItsEnds_GivesTheRangesEnds_OnWheelsAndTyres(float position)
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, s => Build(s, "Monster_04"));
        var t = rt.Find("Monster_04")!.GetComponent<MechanicTuning>()!;
        t.wheelRadius = position;
        rt.RunFrames(1);
        // maxRadius is the span added to minRadius, not the largest radius: radius = minRadius +
        // position × maxRadius. For a factory radius of 1 the ends would be 0.8 and 1.3, so
        // minRadius is 0.8 and maxRadius 0.5.
        float expected = position == 0 ? t.minRadius : t.minRadius + t.maxRadius;
        Assert.Equal(expected, t.CurrentRadius, 5);
        // The radius has to agree in the tuning record, the live collider and the drawn tyre, or
        // the wheel would look a different size from the one it rolls on.
        foreach (var wc in t.Wc)
        {
            Assert.Equal(expected, wc.Tuning.Radius, 5);
            Assert.Equal(expected, wc.Radius, 5);
            Assert.Equal(expected, wc.Visual!.Transform.LocalScale.Y, 5);
        }
        // The range visibly changes the wheels: from 0.8 to 1.3 times the factory tyre.
        float factory = VehicleTemplates.Find("Monster_04")!.Layout.WheelRadius;
        Assert.Equal(position == 0 ? 0.8f * factory : 1.3f * factory, expected, 4);
    }

    [Fact]
    public void SpringStrengthAlone_TouchesOnlyTheSpringForce()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, s => Build(s, "Pickup_01"));
        var t = rt.Find("Pickup_01")!.GetComponent<MechanicTuning>()!;
        // ToArray takes the values now. Without it the query would run only when read below and
        // return the tunings already changed.
        var before = t.Wc.Select(w => w.Tuning).ToArray();
        // RadiusApplications counts how often a radius was applied, so the test compares against
        // this starting count and not against zero.
        int restarts = t.RadiusApplications;

        t.springStrength = 1f;
        rt.RunFrames(2);

        Assert.Equal(restarts, t.RadiusApplications);
        for (int k = 0; k < t.Wc.Count; k++)
        {
            // Copies the old tuning with only the spring force replaced, so comparing whole values
            // also catches a change to any other field. Position 1 gives minSpringStrength plus
            // the full maxSpringStrength span.
            var expected = before[k] with { SpringMaxForce = t.minSpringStrength + t.maxSpringStrength };
            Assert.Equal(expected, t.Wc[k].Tuning);
        }

        // A new radius is applied once in the next frame; the three idle frames after it must
        // leave the count alone.
        t.wheelRadius = 0.9f;
        rt.RunFrames(1);
        Assert.Equal(restarts + 1, t.RadiusApplications);
        rt.RunFrames(3);
        Assert.Equal(restarts + 1, t.RadiusApplications); // nothing changed since: nothing applied again
    }

    [Theory]
    [InlineData(7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, -1f)] // -1: the factory position
    public void StoredTuningOutsideItsRange_IsClampedAndLogged(float stored, float expected)
    {
        using var dir = new TempDataFolder();
        // The stored name is the vehicle's tuning key plus a suffix for the value, so the
        // preference has to be written with the same key the component uses.
        var key = VehicleFinish.TuningKey("Jeep_03");
        using var rt = Open(dir, s => Build(s, "Jeep_03"), r => PrefKeys.SpringLength(key, 0).Write(r.Prefs, stored));
        var t = rt.Find("Jeep_03")!.GetComponent<MechanicTuning>()!;
        // 7 is clamped to 1 and -3 to 0. NaN has no nearest end, so it gives the factory position,
        // which differs per vehicle and is read from MDefault; -1 in the test data only marks that
        // case.
        Assert.Equal(expected < 0 ? t.MDefault.springLength : expected, t.springLength);
        // The repaired position must also reach the wheel, not just the field.
        Assert.Equal(t.CurrentSpringLength, t.Wc[0].SpringLength);
        Assert.True(LogHas(rt, "outside 0–1"));
    }

    // ---- the "Tuning" scene ----

    static Runtime OpenTuning(TempDataFolder dir, string car = "Pickup_01")
    {
        var rt = NewRuntime(dir.Path);
        // This is static and outlives a runtime, so it is set on every open, before the load that
        // reads it. Otherwise the vehicle of an earlier test would appear.
        SceneLoader.active_car = car;
        rt.Scenes.Load(TuningScene.Name);
        rt.RunFrames(3);
        return rt;
    }

    /// <summary>
    /// The three helpers look objects up by name on every call, so they work with whichever runtime
    /// and scene are current and throw if the object is missing.
    /// </summary>
    static UiSlider Slider(Runtime rt, string name) => rt.Find(name)!.GetComponent<UiSlider>()!;
    static void Click(Runtime rt, string name) => rt.Find(name)!.GetComponent<UiButton>()!.Click();
    static MechanicTuning Tuned(Runtime rt, string car = "Pickup_01") => rt.Find(car)!.GetComponent<MechanicTuning>()!;

    [Fact]
    public void TuningScene_AttachesTheHubsVehicle_SlidersAtItsPositions_AndASliderMovesTheWheels()
    {
        using var dir = new TempDataFolder();
        using var rt = OpenTuning(dir);
        var t = Tuned(rt);
        var gui = GUITuning.instance!;
        Assert.Same(t, gui.MTuning);
        Assert.True(gui.enableTuning);
        // The sliders show positions from 0 to 1, not metres or newtons, so they are compared with
        // the positions in MDefault.
        Assert.Equal(t.MDefault.wheelRadius, Slider(rt, "SLD_WheelRadius").Value);
        Assert.Equal(t.MDefault.springStrength, Slider(rt, "SLD_SpringStrength").Value);
        // Attaching did not write anything back.
        Assert.False(rt.Prefs.HasKey(VehicleFinish.TuningKey("Pickup_01") + "wheelRadius"));

        // Position 1 gives the whole maxOffset. Unlike the radius, no minimum is added.
        Slider(rt, "SLD_WheelOffset").Value = 1f;
        rt.RunFrames(2);
        Assert.Equal(t.maxOffset, t.Wc[0].RimOffset, 5);
        // The drawn wheel moves out with the rim.
        var wc = t.Wc[0];
        // The absolute values make the check hold for a wheel on either side of the vehicle, where
        // outward is +X or -X.
        Assert.Equal(MathF.Abs(wc.Transform.LocalPosition.X) + t.maxOffset, MathF.Abs(wc.Visual!.Transform.LocalPosition.X), 4);
    }

    [Fact]
    public void Exit_KeepsTheStoredTuning_Save_StoresItAndSaysSo_AndDefaultsRestoreTheFactory()
    {
        using var dir = new TempDataFolder();
        string radiusKey = VehicleFinish.TuningKey("Pickup_01") + "wheelRadius";
        // Each block disposes its runtime before the next opens the same folder, so values can
        // pass between them only through stored preferences. The steps build on each other:
        // nothing stored after Exit, 0.9 stored after Save, factory positions after SetDefaults.
        using (var rt = OpenTuning(dir))
        {
            Slider(rt, "SLD_WheelRadius").Value = 0.9f;
            rt.RunFrames(2);
            // Confirms that the slider did reach the component, so the missing key after Exit
            // means the edit was dropped and not that it never happened.
            Assert.Equal(0.9f, Tuned(rt).wheelRadius);
            Click(rt, "Exit");
            rt.RunFrames(2);
            Assert.False(rt.Prefs.HasKey(radiusKey));
        }
        using (var rt = OpenTuning(dir))
        {
            var t = Tuned(rt);
            Assert.Equal(t.MDefault.wheelRadius, Slider(rt, "SLD_WheelRadius").Value);
            Slider(rt, "SLD_WheelRadius").Value = 0.9f;
            Slider(rt, "SLD_SpringLength").Value = 0.25f;
            rt.RunFrames(2);
            Click(rt, "Save");
            rt.RunFrames(1);
            // The fallback of -1 lies outside the 0 to 1 range, so a missing key cannot pass for a
            // saved value.
            Assert.Equal(0.9f, rt.Prefs.GetFloat(radiusKey, -1));
            Assert.Equal("Settings saved", rt.Find("messagePanel")!.GetComponentInChildren<UiLabel>()!.Text);
        }
        using (var rt = OpenTuning(dir))
        {
            var t = Tuned(rt);
            Assert.Equal(0.9f, Slider(rt, "SLD_WheelRadius").Value);
            Assert.Equal(0.25f, Slider(rt, "SLD_SpringLength").Value);
            // Checks the whole way back: the stored position 0.9 is loaded and turned into a
            // radius by the same minimum-plus-span formula.
            Assert.Equal(0.9f * t.maxRadius + t.minRadius, t.Wc[0].Tuning.Radius, 5);

            // Save is not clicked here, yet the preference is checked next: SetDefaults has to
            // store the factory positions itself as well as move the sliders and wheels.
            Click(rt, "SetDefaults");
            rt.RunFrames(2);
            Assert.Equal(t.MDefault.wheelRadius, rt.Prefs.GetFloat(radiusKey, -1));
            Assert.Equal(t.MDefault.wheelRadius, Slider(rt, "SLD_WheelRadius").Value);
            Assert.Equal(t.MDefault.springLength, Slider(rt, "SLD_SpringLength").Value);
            // Exact on purpose, so the factory radius returns without any rounding left from the
            // position formula.
            Assert.Equal(VehicleTemplates.Find("Pickup_01")!.Layout.WheelRadius, t.Wc[0].Tuning.Radius);
        }
        // Another vehicle's tuning is its own.
        using (var rt = OpenTuning(dir, "Jeep_03"))
            Assert.Equal(Tuned(rt, "Jeep_03").MDefault.wheelRadius, Slider(rt, "SLD_WheelRadius").Value);
    }

    [Fact]
    public void TuningScene_WithAnUnknownVehicle_ShowsTheDefaultOneAndLogsIt()
    {
        using var dir = new TempDataFolder();
        using var rt = OpenTuning(dir, "NoSuchCar");
        // The scene still has to be usable, so the default vehicle must be there with its tuning
        // component, and the log must name the one that was asked for.
        Assert.NotNull(rt.Find(SceneLoader.DefaultCar)!.GetComponent<MechanicTuning>());
        Assert.True(LogHas(rt, "no vehicle template 'NoSuchCar'"));
    }

    [Fact]
    public void RadiusChanger_AppliesItsOwnSpringFormulas_AndStoresNothing()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, s =>
        {
            var car = Build(s, "Buggy_06");
            var rc = new radiusChanger
            {
                wheelRadius = 0.5f, minRadius = 0.3f, maxRadius = 0.4f,
                springLength = 0.1f, minSpringLength = 0.2f,
                minSpringStrength = 8000f, maxOffset = 0.2f,
            };
            // The colliders are handed over before the component joins the scene, so its list is
            // complete when it first applies its values.
            foreach (var w in car.Wheels) rc.Wc.Add(w.Collider);
            s.Create("Changer").AddComponent(rc);
        });
        var changer = rt.Find("Changer")!.GetComponent<radiusChanger>()!;
        var wc = changer.Wc[0];
        Assert.Equal(0.5f, wc.Tuning.Radius, 5);
        Assert.Equal(0.3f, wc.SpringLength, 5);
        // Changed while running, so the next frame has to pick it up. At 0.75 the force is twice
        // minSpringStrength, 16000.
        changer.springStrength = 0.75f;
        rt.RunFrames(1);
        Assert.Equal(8000f * 2f, wc.SpringMaxForce, 1);
        // These keys belong to the vehicle's stored tuning. The changer alters the same wheels but
        // must leave all four unwritten, or its values would come back as the Buggy's own tuning.
        foreach (var suffix in new[] { "wheelRadius", "springLength", "springStrength", "wheelOfset" })
            Assert.False(rt.Prefs.HasKey(VehicleFinish.TuningKey("Buggy_06") + suffix));
    }
}
