using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// The garage flow's scene-loading service. The static operations only record a request (and switch the music);
/// the next frame's update of whichever <see cref="SceneLoader"/> is present starts the load, shows the loading
/// overlay and follows the progress. The request fields outlive every scene; <see cref="GameStatics.Reset"/> clears them.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    public const string MainScene = "Main";
    public const string LevelScenePrefix = "T1_";
    public const string DefaultCar = "Jeep_03";

    /// <summary>The loading overlay, shown when a load starts.</summary>
    public GameObject? loaderParent;
    public UiProgressBar? progressBar;

    public AsyncOperation? asyLoader;
    public bool enPbar;

    /// <summary>Number of the numbered level being opened or played.</summary>
    public static int _levelNo;
    public static bool openlevel;
    public static bool gomain;
    public static bool openlevelname;
    public static string scenename = "";

    /// <summary>The vehicle the garage flow spawns in its maps.</summary>
    public static string active_car = DefaultCar;

    /// <summary>Highest level number; Next after it returns to the hub.</summary>
    public static int MaxLevel = 100;

    /// <summary>The runtime the static requests act in (the active scene's name, the music on "DATABASE").</summary>
    internal static Runtime? CurrentRuntime;

    internal static void ResetStatics()
    {
        _levelNo = 0;
        openlevel = gomain = openlevelname = false;
        scenename = "";
        active_car = DefaultCar;
        MaxLevel = 100;
        CurrentRuntime = null;
    }

    /// <summary>The scene of numbered level <paramref name="levelNo"/>: "T1_" and at least two digits.</summary>
    public static string LevelSceneName(int levelNo) => LevelScenePrefix + levelNo.ToString("00", CultureInfo.InvariantCulture);

    protected override void Awake() => CurrentRuntime = Runtime;

    protected override void Update()
    {
        if (openlevel)
        {
            ShowOverlay();
            openlevel = false;
            StartLoad(LevelSceneName(_levelNo));
            SetProgress();
        }
        else if (enPbar) SetProgress();

        if (gomain)
        {
            ShowOverlay();
            StartLoad(MainScene);
            gomain = false;
        }

        if (openlevelname)
        {
            openlevelname = false;
            ShowOverlay();
            StartLoad(scenename);
        }
    }

    // ---- requests ----

    public static void OpenLavel(int level)
    {
        _levelNo = level;
        openlevel = true;
        Music()?.OpenGamePlay();
    }

    public static void NextLevel()
    {
        if (_levelNo == MaxLevel)
        {
            GoMain();
            return;
        }
        _levelNo += 1;
        openlevel = true;
    }

    public static void RestartLevel()
    {
        scenename = CurrentRuntime?.ActiveScene.Name ?? "";
        openlevelname = true;
    }

    public static void GoMain()
    {
        gomain = true;
        Music()?.OpenMainMenu();
    }

    public static void OpenLevelName(string name)
    {
        scenename = name;
        openlevelname = true;
        Music()?.OpenGamePlay();
    }

    // ---- helpers ----

    static MusicManager? Music() => CurrentRuntime?.Find(Persistence.GameDB.ObjectName)?.GetComponent<MusicManager>();

    void ShowOverlay() => loaderParent?.SetActive(true);

    void StartLoad(string name)
    {
        var op = Runtime.Scenes.LoadAsync(name);
        if (op is null)
        {
            // An unknown scene is logged by the scene manager; the overlay goes away again unless a load is running.
            if (asyLoader is null || asyLoader.IsDone) loaderParent?.SetActive(false);
            return;
        }
        asyLoader = op;
        enPbar = true;
    }

    void SetProgress()
    {
        if (progressBar is not null && asyLoader is not null) progressBar.Value = asyLoader.Progress;
    }
}
