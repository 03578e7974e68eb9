/*
 * Checks how scene changes requested through SceneLoader's static methods are carried out, and how
 * the music follows them. A call only records a request in static members; the update of a loader
 * in the running scene picks it up, shows its overlay and starts the load. World builds the
 * runtime for this, with small scenes that each hold a loader and a database object that carries
 * the MusicManager. Tests therefore make a request, run frames with Settle, and then look at the
 * active scene and the tune.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Loading;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Persistence;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Menuflow;

public class SceneLoaderTests
{
    /// <summary>
    /// T1_99 and T1_100 stand at the upper end of the level numbers, and LandSpace_02 is neither
    /// the hub nor a numbered level. T1_142 is left out on purpose, as a test asks for it in vain.
    /// </summary>
    static readonly string[] Scenes = ["Main", "T1_07", "T1_99", "T1_100", "LandSpace_02", "FreeDrive_1"];

    /// <summary>A runtime whose scenes each hold a scene loader (overlay hidden), started in <paramref name="first"/> with the database made from its template.</summary>
    static (Runtime rt, MusicManager music) World(TempDataFolder dir, string first, bool withLoader = true)
    {
        var rt = NewRuntime(dir.Path);
        foreach (var name in Scenes) rt.Scenes.Register(name, s => AddLoader(s));
        rt.Scenes.Register("NoLoader", s => s.Create("Nothing"));
        DatabaseTemplate.Register(rt);
        rt.Scenes.Load(withLoader ? first : "NoLoader");
        rt.RunFrames(1);
        // The database is made once a scene is running, and the frames after it let the
        // MusicManager on the same object start before it is handed to the test.
        DatabaseTemplate.EnsureDatabase(rt);
        rt.RunFrames(2);
        return (rt, rt.Find(GameDB.ObjectName)!.GetComponent<MusicManager>()!);
    }

    static SceneLoader AddLoader(Scene s)
    {
        var loader = s.Create("SceneLoader").AddComponent<SceneLoader>();
        var overlay = s.Create("loaderParent");
        // The overlay starts hidden, so finding it active later proves that the loader showed it.
        overlay.SetActive(false);
        loader.loaderParent = overlay;
        return loader;
    }

    /// <summary>
    /// The frames an asynchronous load takes, plus a few for the update that picks up the request
    /// and for the new scene to start.
    /// </summary>
    static void Settle(Runtime rt) => rt.RunFrames(SceneManager.AsyncLoadFrames + 4);

    /// <summary>
    /// Two digits are a minimum, not a fixed width: 7 is padded to T1_07, while 100 keeps its three
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(1, "T1_01")]
    [InlineData(7, "T1_07")]
    [InlineData(12, "T1_12")]
    [InlineData(100, "T1_100")]
    public void LevelSceneName_HasAtLeastTwoDigits(int level, string scene) => Assert.Equal(scene, SceneLoader.LevelSceneName(level));

    [Fact]
    public void OpenLavel_LoadsTheNumberedLevel_ShowsTheOverlay_AndSwitchesToTheDrivingTune()
    {
        using var dir = new TempDataFolder();
        var (rt, music) = World(dir, "Main");
        using var _ = rt;
        Assert.Equal(0, music.stichSound);
        Assert.True(music.audioSource!.IsPlaying);

        SceneLoader.OpenLavel(7);
        // The tune changes within the call itself, before any frame; the overlay and the cleared
        // request need the loader's next update.
        Assert.Equal(1, music.stichSound);
        Assert.Same(music.gamePlayClip, music.audioSource.Clip);
        rt.RunFrames(1);
        Assert.True(rt.Scenes.ActiveScene.Find("loaderParent")!.ActiveSelf);
        Assert.False(SceneLoader.openlevel);
        Settle(rt);

        Assert.Equal("T1_07", rt.ActiveScene.Name);
        Assert.Equal(7, SceneLoader._levelNo);
        Assert.True(music.audioSource.IsPlaying);
    }

    /// <summary>
    /// From 99 the next number is 100, still a level, so the driving tune 1 stays. After 100 there
    /// is none, so the hub opens with tune 0.
    /// </summary>
    [Theory]
    [InlineData(99, "T1_100", 1)]
    [InlineData(100, "Main", 0)]
    public void NextLevel_OpensTheNextNumber_OrTheHubAfterTheLast(int current, string expectedScene, int expectedTune)
    {
        using var dir = new TempDataFolder();
        var (rt, music) = World(dir, "LandSpace_02");
        using var _ = rt;
        // NextLevel counts on from the level opened last, so that level has to be opened first.
        SceneLoader.OpenLavel(current);
        Settle(rt);

        SceneLoader.NextLevel();
        Settle(rt);

        Assert.Equal(expectedScene, rt.ActiveScene.Name);
        Assert.Equal(expectedTune, music.stichSound);
        Assert.True(music.audioSource!.IsPlaying);
    }

    [Fact]
    public void RestartLevel_ReloadsTheActiveScene_AndLeavesTheMusic()
    {
        using var dir = new TempDataFolder();
        var (rt, music) = World(dir, "LandSpace_02");
        using var _ = rt;
        // The reloaded scene has the same name, so only comparing the scene objects shows that it
        // was really loaded again.
        var before = rt.ActiveScene;

        SceneLoader.RestartLevel();
        rt.Frame(1f / 60f); // the loader's update names the scene it restarts
        Assert.Equal("LandSpace_02", SceneLoader.scenename);
        Settle(rt);

        Assert.Equal("LandSpace_02", rt.ActiveScene.Name);
        Assert.NotSame(before, rt.ActiveScene);
        Assert.Equal(0, music.stichSound);
    }

    [Fact]
    public void RequestsRecordedBeforeOneUpdate_StartInOrder_LevelThenHubThenNamedScene()
    {
        using var dir = new TempDataFolder();
        var (rt, _) = World(dir, "Main");
        using var __ = rt;
        int mark = rt.Log.Count;

        // The requests are made in the reverse of the expected order, which shows that the
        // loader's own order decides and not the order of the calls.
        SceneLoader.OpenLevelName("FreeDrive_1");
        SceneLoader.GoMain();
        SceneLoader.OpenLavel(7);
        rt.RunFrames(1);
        Assert.False(SceneLoader.openlevel || SceneLoader.gomain || SceneLoader.openlevelname);
        rt.RunFrames(40);

        // Takes the name between the quotes of each scene line in the log: "Scene 'Main'" split at
        // the quote gives Main as its second piece.
        var loads = rt.Log.Lines.Skip(mark).Select(l => l.Text).Where(t => t.StartsWith("Scene '")).Select(t => t.Split('\'')[1]).ToArray();
        Assert.Equal(["T1_07", "Main", "FreeDrive_1"], loads);
    }

    [Fact]
    public void Request_WaitsUntilASceneWithALoaderRuns()
    {
        using var dir = new TempDataFolder();
        var (rt, _) = World(dir, "Main", withLoader: false);
        using var __ = rt;
        SceneLoader.OpenLavel(7);
        Settle(rt);
        Assert.Equal("NoLoader", rt.ActiveScene.Name);
        // Without a loader no update consumes the request, so the flag stays set until a scene
        // that has one is running.
        Assert.True(SceneLoader.openlevel);

        rt.Scenes.Load("LandSpace_02");
        Settle(rt);
        Assert.Equal("T1_07", rt.ActiveScene.Name);
    }

    [Fact]
    public void UnknownLevel_IsLogged_AndNothingElseHappens()
    {
        using var dir = new TempDataFolder();
        var (rt, _) = World(dir, "Main");
        using var __ = rt;
        var before = rt.ActiveScene;
        SceneLoader.OpenLavel(142); // the levels end at 100
        Settle(rt);
        Assert.Same(before, rt.ActiveScene);
        Assert.True(LogHas(rt, "'T1_142' couldn't be loaded"));
        Assert.False(before.Find("SceneLoader")!.GetComponent<SceneLoader>()!.enPbar);
        // Find passes over inactive objects, so null here means that the overlay was never left
        // showing.
        Assert.Null(before.Find("loaderParent"));
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void WithMusicOff_SwitchesChangeNothing_AndTurningItOnPlaysTheLoadedClip()
    {
        using var dir = new TempDataFolder();
        var (rt, music) = World(dir, "LandSpace_02");
        using var _ = rt;
        SceneLoader.OpenLavel(7);
        Settle(rt);
        Assert.Equal(1, music.stichSound);

        GameDB.instance!._SetMusic(false);
        Assert.False(music.musicStatus);
        Assert.False(music.audioSource!.IsPlaying);
        SceneLoader.GoMain();
        Settle(rt);
        Assert.Equal("Main", rt.ActiveScene.Name);
        // With the music off the switch to the hub's tune is skipped, so the tune stays at 1 even
        // though Main is active.
        Assert.Equal(1, music.stichSound);
        Assert.False(music.audioSource.IsPlaying);

        GameDB.instance._SetMusic(true);
        Assert.True(music.audioSource.IsPlaying);
        // Turning the music on resumes the clip already loaded, the driving one, and does not
        // choose one to suit the scene.
        Assert.Same(music.gamePlayClip, music.audioSource.Clip);
        Assert.True(LogHas(rt, "MUSIC False"));
        Assert.True(LogHas(rt, "MUSIC True"));
    }

    [Fact]
    public void SoundEffectsSetting_LeavesTheMusicAlone()
    {
        using var dir = new TempDataFolder();
        var (rt, music) = World(dir, "Main");
        using var _ = rt;
        GameDB.instance!._SetSFX(false);
        Assert.True(music.musicStatus);
        Assert.True(music.audioSource!.IsPlaying);
    }
}
