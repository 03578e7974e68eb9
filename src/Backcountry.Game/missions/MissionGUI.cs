using System.Globalization;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Loading;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>
/// The mission manager of a mission map: counts the missions still open on <see cref="missionLB"/>, shows a short
/// notice for each completed and each failed mission, pays the completed ones, and when the last mission has ended
/// shows the result table. The trailers report through <see cref="instance"/>: a success as
/// <see cref="On_MissionEndPanel"/> then <see cref="CheckMissions"/>, a failure as <see cref="On_MissionError"/> then
/// <see cref="CheckMissions"/>, so the ended mission is counted before the end check runs.
/// </summary>
public sealed partial class MissionGUI : Behaviour
{
    public GUIPanel_MissionSuccess? missionEndPanel;
    public GUIPanel_MissionError? missionErrorPanel;
    public GameObject? controlPanel;
    public GameObject? pausePanel;
    public GameObject? buttonsPanel;
    public UiLabel? missionLB;
    /// <summary>Missions in the map; counts down as missions end.</summary>
    public int missionCount;
    public GUIPanel_MissionResult? _GUIPanel_MissionResult;

    /// <summary>The number of missions at start.</summary>
    public int total;
    public int successCount;
    public int errorCount;
    /// <summary>Set once the result table has been shown.</summary>
    public bool endgame;
    /// <summary>Coins paid by completed missions.</summary>
    public int totalbonus;

    /// <summary>The mission manager of the current scene.</summary>
    public static MissionGUI? instance;

    [StaticReset]
    static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        total = missionCount;
        ShowCount();
    }

    /// <summary>A trailer reached its own end point: counts it, shows the notice and pays the mission's coins.</summary>
    public void On_MissionEndPanel(MissionKit kit)
    {
        successCount++;
        missionEndPanel?.OpenPanel(kit);
        GameDB.instance?._AddCoin(kit.successCoin);
        MoneyLedger.Record(MoneyLedger.Purse.Coins, "mission reward", kit.successCoin, once: "mission reward");
        totalbonus += kit.successCoin;
    }

    /// <summary>A mission's cargo touched the ground: counts the failure and shows the notice.</summary>
    public void On_MissionError()
    {
        errorCount++;
        missionErrorPanel?.OpenPanel();
        GameSounds.Play(Runtime, Runtime.Audio.Clips.FailJingle, 0.7f, Engine.Audio.AudioBus.Jingle);
    }

    /// <summary>One mission has ended: counts it down and, after the last one, shows the result table once.</summary>
    public void CheckMissions()
    {
        missionCount--;
        ShowCount();
        if (missionCount > 0 || endgame) return;
        RaiseEndMissions();
        controlPanel?.SetActive(false);
        buttonsPanel?.SetActive(false);
        // The table takes the screen: a notice still up would show through its dim layer.
        missionEndPanel?.Close();
        missionErrorPanel?.Close();
        _GUIPanel_MissionResult?.GameObject.SetActive(true);
        _GUIPanel_MissionResult?.EndMission(total, successCount, errorCount, totalbonus);
        GameSounds.Outcome(Runtime, success: successCount > 0, paid: totalbonus > 0);
        endgame = true;
    }

    public void ClickPause()
    {
        Runtime.Audio.GamePaused = true;
        pausePanel?.SetActive(true);
        controlPanel?.SetActive(false);
        buttonsPanel?.SetActive(false);
    }

    public void ClickContunie()
    {
        Runtime.Audio.GamePaused = false;
        pausePanel?.SetActive(false);
        controlPanel?.SetActive(true);
        buttonsPanel?.SetActive(true);
    }

    public void ClickRestart()
    {
        Log.Info("Yes");
        SceneLoader.RestartLevel();
    }

    public void ClickMain()
    {
        // Leaving is a natural break: show an interstitial if one is waiting, never ask for a new one here.
        if (AdCalls.instance?.interstitial is { IsLoaded: true } ad) ad.Show();
        SceneLoader.GoMain();
    }

    void ShowCount()
    {
        missionLB?.SetKey(MissionTexts.MissionsOpen, missionCount);
    }
}
