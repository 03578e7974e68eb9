/*
 * Tests two menu screens, a level list and a vehicle chooser, in a scene built by hand from plain
 * objects and labels. Fixture stores integer preferences, loads that scene and runs two frames;
 * the tests then call the screens' button methods directly. Results are read from object
 * visibility, label text and the preferences, which are the state shared with the screens. The
 * scenes these screens ask for are not in the build, so an attempt to leave is seen only in the
 * log.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;
using Backcountry.Game.Loading;
using Backcountry.Game.Menuflow;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Menuflow;

/// <summary>The level screen and the vehicle chooser of the older scene sequence, each alone in a small scene.</summary>
public class LegacyScreensTests
{
    sealed class Fixture : IDisposable
    {
        readonly TempDataFolder _dir = new();
        public readonly Runtime Rt;

        public Fixture(Action<Scene> build, params (string key, int value)[] prefs)
        {
            Rt = NewRuntime(_dir.Path);
            // Must come before the scene load, since the screens take cash, selection and
            // ownership from these values when they start.
            foreach (var (key, value) in prefs) Rt.Prefs.SetInt(key, value);
            Rt.Scenes.Register("LegacyFixture", s => build(s), inBuildOrder: false);
            Rt.Scenes.Load("LegacyFixture");
            Rt.RunFrames(2);
        }

        /// <summary>
        /// The -999 default marks a missing key, so a stored 0 can be told from nothing stored.
        /// </summary>
        public int Pref(string key) => Rt.Prefs.GetInt(key, -999);

        public void Dispose()
        {
            // The runtime goes first because it was opened on the folder that is disposed next.
            Rt.Dispose();
            _dir.Dispose();
        }
    }

    static GameObject Part(Scene s, string name, bool active = true)
    {
        var go = s.Create(name);
        go.SetActive(active);
        return go;
    }

    static UiLabel Label(Scene s, string name) => s.Create(name).AddComponent<UiLabel>();

    /// <summary>
    /// The seeded unlockedlevel and the checked UnlockedLevel differ in case. The seeded 7 opens no
    /// further levels, and the checked key reads 0.
    /// </summary>
    [Fact]
    public void Levelselection_OpensOnlyLevel0_WritesUnlockedLevel0_AndLoadsTheLegacyScenesAtOnce()
    {
        Levelselection screen = null!;
        using var f = new Fixture(s =>
        {
            screen = s.Create("Levelselection").AddComponent<Levelselection>();
            screen.LockImage = [.. Enumerable.Range(0, 10).Select(i => Part(s, "Lock_" + i))];
            screen.Playbtn = Part(s, "Playbtn");
            screen.CashbtnTxt = Label(s, "CashbtnTxt");
        }, ("Cash", 4321), ("SelectedLevel", 5), ("unlockedlevel", 7));

        // The unlocked field is never loaded: only level 0 opens, whatever the checkpoint mode's progress.
        Assert.Equal([false, true, true, true, true, true, true, true, true, true], screen.LockImage.Select(l => l!.ActiveSelf));
        Assert.Equal(0, f.Pref("UnlockedLevel"));
        Assert.Equal("4,321", screen.CashbtnTxt!.Text);
        Assert.DoesNotContain(f.Rt.Analytics!.Events, e => e.Name.Contains("LevelNo"));

        // Level 2 is locked, so choosing it hides Play and leaves the seeded SelectedLevel of 5.
        // Level 0 is open, so choosing it shows Play and stores 0.
        screen.onLevelSelect(2);
        Assert.False(screen.Playbtn!.ActiveSelf);
        Assert.Equal(5, f.Pref("SelectedLevel"));
        screen.onLevelSelect(0);
        Assert.True(screen.Playbtn.ActiveSelf);
        Assert.Equal(0, f.Pref("SelectedLevel"));

        // Neither legacy scene is in the build: each load is refused with a log line and the screen stays.
        screen.Play();
        screen.Back();
        f.Rt.RunFrames(1);
        Assert.Equal("LegacyFixture", f.Rt.ActiveScene.Name);
        Assert.True(f.Rt.Log.Contains(MenuScenes.LegacyLevels) && f.Rt.Log.Contains(MenuScenes.LegacyCarSelection));
    }

    /// <summary>
    /// carprice and mycar are matched by index, so they must stay the same length. The buttons and
    /// the lock start visible and the message hidden, so the screen itself has to hide what doesn't
    /// apply.
    /// </summary>
    car1active BuildChooser(Scene s)
    {
        var c = s.Create("car1active").AddComponent<car1active>();
        c.carprice = [0, 6000, 9000];
        c.mycar = [Part(s, "Car_0"), Part(s, "Car_1"), Part(s, "Car_2")];
        c.Carprices = Label(s, "Carprices");
        c.Cashtxt = Label(s, "Cashtxt");
        (c.NextBtn, c.PreviousBtn, c.Lockimg, c.Buycar, c.Selectbtn) =
            (Part(s, "NextBtn"), Part(s, "PreviousBtn"), Part(s, "Lockimg"), Part(s, "Buycar"), Part(s, "Selectbtn"));
        c.Textobj = Part(s, "Textobj", active: false);
        return c;
    }

    /// <summary>
    /// With 8000 in cash, vehicle 1 at 6000 can be bought and vehicle 2 at 9000 can't, so one walk
    /// through the list covers both outcomes.
    /// </summary>
    [Fact]
    public void car1active_BrowsesBuysAndChooses_AsTheVehicleScreen_WithItsOwnDifferences()
    {
        car1active c = null!;
        using var f = new Fixture(s => c = BuildChooser(s), ("Cash", 8000), ("Car0", 1));
        Assert.Equal(0, c.Current);
        Assert.True(c.mycar[0]!.ActiveSelf && !c.mycar[1]!.ActiveSelf);
        Assert.False(c.PreviousBtn!.ActiveSelf || c.Lockimg!.ActiveSelf || c.Buycar!.ActiveSelf || c.Textobj!.ActiveSelf);
        Assert.True(c.NextBtn!.ActiveSelf && c.Selectbtn!.ActiveSelf);

        c.Nxtbtn(); // vehicle 1: locked, 6000
        Assert.Equal(1, c.Current);
        Assert.True(c.Lockimg.ActiveSelf && c.Buycar.ActiveSelf && c.PreviousBtn.ActiveSelf);
        Assert.False(c.Selectbtn.ActiveSelf);
        Assert.Equal("6,000", c.Carprices!.Text);
        // The key was not seeded, so reading 0 and not -999 shows that the screen stored vehicle
        // 0, and that moving on to a locked vehicle left it alone.
        Assert.Equal(0, f.Pref("SelectedVehicle"));

        c.Nxtbtn(); // vehicle 2: 9000, too dear: only the message shows
        c.Buy_car();
        Assert.True(c.Textobj.ActiveSelf);
        Assert.Equal(8000, f.Pref("Cash"));
        Assert.False(c.NextBtn.ActiveSelf);
        c.Nxtbtn(); // nothing further that way
        Assert.Equal(2, c.Current);

        c.Prvbtn();
        // 8000 - 6000 leaves 2000. The purchase also marks Car1 as owned and makes it the selected
        // vehicle.
        c.Buy_car();
        Assert.Equal((2000, 1, 1), (f.Pref("Cash"), f.Pref("Car1"), f.Pref("SelectedVehicle")));
        Assert.True(c.Selectbtn.ActiveSelf);
        Assert.False(c.Textobj.ActiveSelf || c.Buycar.ActiveSelf || c.Lockimg.ActiveSelf);

        // The hidden cash button pays on every press.
        c.Buycoin();
        c.Buycoin();
        // Each press adds 5000, so 2000 + 2 × 5000 = 12000.
        Assert.Equal(12000, f.Pref("Cash"));
        f.Rt.RunFrames(1);
        Assert.Equal("12,000", c.Cashtxt!.Text);

        c.Select();
        f.Rt.RunFrames(1);
        Assert.True(f.Rt.Log.Contains(MenuScenes.LegacyLevelSelection));
    }

    /// <summary>
    /// Car0 is not seeded, so its absence afterwards shows that the screen didn't write it. Vehicle
    /// 2 is the last in the list, which is why Next is hidden and Previous is shown.
    /// </summary>
    [Fact]
    public void car1active_NeverWritesCar0_AndStartsOnTheStoredVehicle()
    {
        car1active c = null!;
        using var f = new Fixture(s => c = BuildChooser(s), ("SelectedVehicle", 2), ("Car2", 1), ("ModeValue", 0));
        Assert.Equal(2, c.Current);
        Assert.False(f.Rt.Prefs.HasKey("Car0"));
        Assert.True(c.Selectbtn!.ActiveSelf); // no browse-only mode here
        Assert.True(c.PreviousBtn!.ActiveSelf);
        Assert.False(c.NextBtn!.ActiveSelf);
    }
}
