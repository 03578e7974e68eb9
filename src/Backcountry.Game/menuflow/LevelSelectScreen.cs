using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// What the four level screens of the menu flow share: a level button per level of the mode (as many as the scene gives
/// <see cref="LockImage"/>) with a lock image over each level beyond the mode's progress, picking an open level stores it as the mode's selected level, Play opens the vehicle screen behind
/// the loading panel. Each mode's screen is a subclass naming its keys, its analytics text and its few differences.
/// </summary>
/// <remarks>
/// The selected level persists: the level scene's Next adds 1 to it and reopens the screen, so when the stored level is
/// open the screen starts with it highlighted and Play shown, and Play starts it without picking. Stored values the
/// screen cannot show are logged and read as the nearest sound value: a negative unlocked level opens level 0 only, a
/// huge one opens every level, a selected level outside the buttons is treated as (and written back as) level 0.
/// </remarks>
public abstract class LevelSelectScreen : Behaviour
{
    public UiLabel? CashbtnTxt;
    public GameObject?[] LockImage = [];
    public GameObject? Playbtn;
    public GameObject? Loading;

    /// <summary>The selection ring of each level button, shown on the selected level only.</summary>
    public GameObject?[] Highlight = [];

    /// <summary>The finished mark of each level button, shown on the levels below the unlocked one.</summary>
    public GameObject?[] Finished = [];

    /// <summary>Names the selected level beside Play ("Level 4"), or says a locked level was picked.</summary>
    public UiLabel? SelectedTxt;

    int _unlocked;
    int _cashShown = MenuLoading.NothingShown;

    /// <summary>Highest open level index, read once when the screen starts.</summary>
    protected int Unlocked => _unlocked;

    /// <summary>The mode's highest open level index.</summary>
    protected abstract IntPref UnlockedKey { get; }

    /// <summary>The mode's selected level index.</summary>
    protected abstract IntPref SelectedKey { get; }

    /// <summary>Start of the analytics event sent on picking an open level; the level index follows.</summary>
    protected abstract string AnalyticsText { get; }

    /// <summary>Whether Play writes the selected level to the log.</summary>
    protected virtual bool LogsSelectedOnPlay => false;

    /// <summary>Whether Back asks for an interstitial before returning to the mode screen.</summary>
    protected virtual bool InterstitialOnBack => false;

    /// <summary>The log line of picking open level <paramref name="levelNo"/>.</summary>
    protected virtual string PickedLog(int levelNo) => levelNo.ToString(CultureInfo.InvariantCulture);

    int LevelCount => LockImage.Length;

    protected override void Start()
    {
        Time.TimeScale = 1;
        _unlocked = UnlockedKey.Read(Runtime.Prefs);
        if (_unlocked < 0)
        {
            Log.Warning($"{GetType().Name}: \"{UnlockedKey}\" holds {_unlocked}; only the first level is open");
            _unlocked = 0;
        }
        for (int i = 0; i <= Math.Min(_unlocked, LevelCount - 1); i++) LockImage[i]?.SetActive(false);
        for (int i = 0; i < Finished.Length; i++) Finished[i]?.SetActive(i < _unlocked);

        int selected = SelectedKey.Read(Runtime.Prefs);
        if (selected < 0 || selected >= Math.Max(LevelCount, 1))
        {
            Log.Warning($"{GetType().Name}: \"{SelectedKey}\" holds {selected}; level 0 is selected");
            selected = 0;
            SelectedKey.Write(Runtime.Prefs, selected);
        }
        Show(selected, open: selected <= _unlocked);
    }

    protected override void Update() => MenuLoading.ShowCash(CashbtnTxt, Runtime.Prefs, ref _cashShown);

    /// <summary>Picks level <paramref name="Levelno"/>: an open one becomes the selected level, a locked one hides Play.</summary>
    public void onLevelSelect(int Levelno)
    {
        if (Levelno > _unlocked)
        {
            Show(Levelno, open: false);
            Log.Info("else");
            return;
        }
        Runtime.Analytics?.LogEvent(AnalyticsText + Levelno.ToString(CultureInfo.InvariantCulture));
        Show(Levelno, open: true);
        SelectedKey.Write(Runtime.Prefs, Levelno);
        Log.Info(PickedLog(Levelno));
    }

    public void Play()
    {
        Loading?.SetActive(true);
        if (LogsSelectedOnPlay) Log.Info(SelectedKey.Read(Runtime.Prefs).ToString(CultureInfo.InvariantCulture));
        AdCalls.instance?.ShowInterstitialFirstSecond();
        MenuLoading.LoadBehind(this, Loading, MenuScenes.VehicleSelection);
    }

    public void Back()
    {
        if (InterstitialOnBack) AdCalls.instance?.ShowInterstitialFirstSecond();
        Runtime.Scenes.Load(MenuScenes.Modes);
    }

    /// <summary>Asks for a rewarded video with the tag "cash".</summary>
    public void RewardVideo() => AdCalls.instance?.RewardVideo("cash");

    /// <summary>Shows Play and the selection ring for an open pick; a locked pick hides Play and names what opens it.</summary>
    void Show(int levelNo, bool open)
    {
        Playbtn?.SetActive(open);
        for (int i = 0; i < Highlight.Length; i++) Highlight[i]?.SetActive(open && i == levelNo);
        if (SelectedTxt is null) return;
        if (open) SelectedTxt.SetKey(Shared.MenuTexts.Level, levelNo + 1);
        else SelectedTxt.SetKey(Shared.SelectionTexts.LockedLevel, _unlocked + 1);
    }
}
