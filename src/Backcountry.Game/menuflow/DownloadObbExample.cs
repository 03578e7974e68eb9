using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// The start-up controller: counts the launch ("OC"), makes sure the store's expansion file is present (fetching
/// it and looking again every 2 seconds while it is not), then loads the hub "Main" with a progress bar.
/// Its pending steps die when it is disabled.
/// </summary>
public sealed class DownloadObbExample : Behaviour
{
    public const float LoadDelaySeconds = 3f;
    public const float RecheckSeconds = 2f;
    const string Rule = "-----------------------------------";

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

        if (mainPath is not null) Invoke(GoMain, LoadDelaySeconds);
        else
        {
            if (statusText is not null) statusText.Text = "Preparing game files";
            Runtime.Expansion.Fetch();
            Invoke(invokeStartScene, RecheckSeconds);
        }
    }

    protected override void Update()
    {
        if (enLoadingBar && loadingBar is not null && asycSceneLoader is not null) loadingBar.Value = asycSceneLoader.Progress;
    }

    protected override void OnDisable() => CancelInvokes();

    public void invokeStartScene()
    {
        Log.Info("## invokeStartScene");
        if (Runtime.Expansion.GetMainPath(expPath) is not null) Invoke(GoMain, LoadDelaySeconds);
        else Invoke(invokeStartScene, RecheckSeconds);
    }

    public void GoMain()
    {
        if (statusText is not null) statusText.Text = "Loading";
        asycSceneLoader = Runtime.Scenes.LoadAsync(SceneLoader.MainScene);
        enLoadingBar = asycSceneLoader is not null;
    }
}
