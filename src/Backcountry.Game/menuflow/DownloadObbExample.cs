using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// The start-up controller: counts the launch ("OC"), makes sure the store's expansion file is present (fetching
/// it and looking again every 2 seconds while it is not), then loads the hub "Main" with a progress bar.
/// Its pending steps die when it is disabled.
/// </summary>
/// <remarks>
/// The bar shows the whole wait, not only the hub's load: it creeps towards a quarter while the files are prepared,
/// fills to <see cref="WaitShare"/> over the delay before the load, and the load's own progress fills the rest. It never
/// moves back. The recheck writes its log line for the first few checks and then once a minute, so a long wait does not
/// fill the log.
/// </remarks>
public sealed class DownloadObbExample : Behaviour
{
    public const float LoadDelaySeconds = 3f;
    public const float RecheckSeconds = 2f;
    const string Rule = "-----------------------------------";

    /// <summary>Share of the bar the wait before the hub's load fills; the load fills the rest.</summary>
    public const float WaitShare = 0.7f;
    /// <summary>Share of the bar the preparing of the files creeps towards while it lasts.</summary>
    const float PrepareShare = 0.25f;
    /// <summary>Rechecks logged one by one before the log line is thinned to once a minute.</summary>
    const int LoggedRechecks = 3;

    /// <summary>How often the expansion file has been looked for again.</summary>
    public int Rechecks => _rechecks;

    enum Phase { Idle, Preparing, Waiting, Loading }
    Phase _phase;
    float _phaseTime, _phaseFrom;
    int _rechecks;

    public UiProgressBar? loadingBar;

    /// <summary>What the player reads under the bar while the controller waits or loads.</summary>
    public UiLabel? statusText;

    public bool enLoadingBar;
    public AsyncOperation? asycSceneLoader;
    public string expPath = "";

    protected override void Awake() => PrefKeys.OC.Write(Runtime.Prefs, PrefKeys.OC.Read(Runtime.Prefs) + 1);

    protected override void Start()
    {
        var folder = Runtime.Expansion.GetExpansionFolder();
        if (folder is null) return; // no expansion folder: the scene stays as it is
        expPath = folder;

        var mainPath = Runtime.Expansion.GetMainPath(expPath);
        var patchPath = Runtime.Expansion.GetPatchPath(expPath);
        Log.Info(Rule);
        Log.Info("Main Path : " + mainPath);
        Log.Info("Patch Path : " + patchPath);
        Log.Info("Exp Path :" + expPath);
        Log.Info(Rule);

        if (mainPath is not null) WaitThenLoad();
        else
        {
            if (statusText is not null) statusText.Key = Shared.GameTexts.Preparing;
            Enter(Phase.Preparing);
            Runtime.Expansion.Fetch();
            Invoke(invokeStartScene, RecheckSeconds);
        }
    }

    protected override void Update()
    {
        _phaseTime += Time.DeltaTime;
        if (loadingBar is null) return;
        float value = _phase switch
        {
            Phase.Preparing => _phaseFrom + (PrepareShare - _phaseFrom) * (1 - MathF.Exp(-_phaseTime / 3f)),
            Phase.Waiting => _phaseFrom + (WaitShare - _phaseFrom) * Math.Clamp(_phaseTime / LoadDelaySeconds, 0, 1),
            Phase.Loading when enLoadingBar && asycSceneLoader is not null => WaitShare + (1 - WaitShare) * asycSceneLoader.Progress,
            _ => loadingBar.Value,
        };
        loadingBar.Value = MathF.Max(loadingBar.Value, value);
    }

    void Enter(Phase phase)
    {
        _phase = phase;
        _phaseTime = 0;
        _phaseFrom = loadingBar?.Value ?? 0;
    }

    void WaitThenLoad()
    {
        Enter(Phase.Waiting);
        Invoke(GoMain, LoadDelaySeconds);
    }

    protected override void OnDisable() => CancelInvokes();

    public void invokeStartScene()
    {
        _rechecks++;
        const int perMinute = (int)(60 / RecheckSeconds);
        if (_rechecks <= LoggedRechecks) Log.Info("## invokeStartScene");
        else if (_rechecks % perMinute == 0) Log.Info($"## invokeStartScene (still waiting for the expansion file after {_rechecks} checks)");
        if (Runtime.Expansion.GetMainPath(expPath) is not null) WaitThenLoad();
        else Invoke(invokeStartScene, RecheckSeconds);
    }

    public void GoMain()
    {
        if (statusText is not null) statusText.Key = "LOADING";
        Enter(Phase.Loading);
        asycSceneLoader = Runtime.Scenes.LoadAsync(SceneLoader.MainScene);
        enLoadingBar = asycSceneLoader is not null;
    }
}
