using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// The level screen of the older scene sequence (<see cref="MenuScenes.LegacyLevelSelection"/>): the level family's
/// rules without analytics, interstitials, a time-scale reset or a reward video. Its unlocked field is never loaded,
/// so only level 0 is open: the start hides that lock and writes 0 to "UnlockedLevel". An open pick writes
/// "SelectedLevel"; Play loads the legacy "Levels" at once, Back the legacy "Car Selection".
/// </summary>
public sealed class Levelselection : Behaviour
{
    public UiLabel? CashbtnTxt;
    public GameObject?[] LockImage = [];
    public GameObject? Playbtn;
    /// <summary>The highest open level; nothing ever sets it, so it stays 0.</summary>
    public int unlockedlevel;

    int _cashShown = MenuLoading.NothingShown;

    protected override void Start()
    {
        for (int i = 0; i <= Math.Min(unlockedlevel, LockImage.Length - 1); i++)
        {
            LockImage[i]?.SetActive(false);
            PrefKeys.LegacyUnlockedLevel.Write(Runtime.Prefs, i);
        }
    }

    protected override void Update() => MenuLoading.ShowCash(CashbtnTxt, Runtime.Prefs, ref _cashShown);

    /// <summary>Picks level <paramref name="Levelno"/>: an open one becomes "SelectedLevel", a locked one hides Play.</summary>
    public void onLevelSelect(int Levelno)
    {
        if (Levelno > unlockedlevel)
        {
            Playbtn?.SetActive(false);
            Log.Info("else");
            return;
        }
        Playbtn?.SetActive(true);
        PrefKeys.SelectedLevel.Write(Runtime.Prefs, Levelno);
        Log.Info(Levelno.ToString(CultureInfo.InvariantCulture));
    }

    public void Play() => Runtime.Scenes.Load(MenuScenes.LegacyLevels);

    public void Back() => Runtime.Scenes.Load(MenuScenes.LegacyCarSelection);
}
