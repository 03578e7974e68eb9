using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Loading;

/// <summary>
/// The garage flow's scene-loading service. The static operations only record a request (and switch the music);
/// the next frame's update of whichever <see cref="SceneLoader"/> is present starts the load, shows the loading
/// overlay and follows the progress. The request fields outlive every scene; <see cref="GameStatics.Reset"/> clears them.
/// </summary>
/// <remarks>
/// The static operations reach no runtime of their own: the music switch goes to the <see cref="MusicManager"/>
/// listening on <see cref="OnMusicRequest"/> (the one on "DATABASE"), and a restart names the active scene when the
/// next update carries it out.
/// </remarks>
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

    /// <summary>A restart was asked for: the next update sets <see cref="scenename"/> to the active scene's name.</summary>
    static bool _restartActive;

    /// <summary>Which tune a request asks for: true the driving tune, false the menu tune.</summary>
    public delegate void MusicRequestHandler(bool gamePlay);

    static readonly StaticEvent<MusicRequestHandler> MusicRequest = new("SceneLoader.OnMusicRequest");

    /// <summary>Raised by the requests that switch the music; the music switcher on "DATABASE" listens.</summary>
    public static event MusicRequestHandler OnMusicRequest
    {
        add => MusicRequest.Add(value);
        remove => MusicRequest.Remove(value);
    }

    [StaticReset]
    static void ResetStatics()
    {
        _levelNo = 0;
        openlevel = gomain = openlevelname = _restartActive = false;
        scenename = "";
        active_car = DefaultCar;
        MaxLevel = 100;
    }

    /// <summary>The scene of numbered level <paramref name="levelNo"/>: "T1_" and at least two digits.</summary>
    public static string LevelSceneName(int levelNo) => LevelScenePrefix + levelNo.ToString("00", CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (_restartActive)
        {
            _restartActive = false;
            scenename = Runtime.ActiveScene.Name;
        }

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
        MusicRequest.Handlers?.Invoke(true);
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
        _restartActive = true;
        openlevelname = true;
    }

    public static void GoMain()
    {
        gomain = true;
        MusicRequest.Handlers?.Invoke(false);
    }

    public static void OpenLevelName(string name)
    {
        scenename = name;
        _restartActive = false;
        openlevelname = true;
        MusicRequest.Handlers?.Invoke(true);
    }

    // ---- helpers ----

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
