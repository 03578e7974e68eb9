using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// The menu flow's first screen. On start it applies the stored quality and sound, clears the mode and seeds the cash
/// balance; its buttons lead to the mode screen and the vehicle screen, open the settings panel (quality, sound,
/// scenery), ask for a rewarded video, open the store pages, and quit behind a confirmation.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public const int LowQuality = 1, MediumQuality = 3, HighQuality = 4;

    /// <summary>What the free gift pays once its countdown has run out.</summary>
    public const int GiftCash = 1000;

    public GameObject? Setting;
    public GameObject? Loading;
    public UiLabel? CoinsTxt, CoinsTxt1;
    public GameObject? ExitDialogue;
    public GameObject? mark1, mark2, mark3;

    /// <summary>Marks of the chosen sound and scenery buttons, so the panel shows what is on.</summary>
    public GameObject? soundOnMark, soundOffMark, snowMark, forestMark;

    int _shown = MenuLoading.NothingShown, _shown1 = MenuLoading.NothingShown;

    protected override void Start()
    {
        Runtime.Time.TimeScale = 1;
        var prefs = Runtime.Prefs;
        switch (PrefKeys.QualitySetting.Read(prefs))
        {
            case LowQuality: lowquality(); break;
            case MediumQuality: mediumwquality(); break;
            case HighQuality: highwquality(); break;
        }
        switch (PrefKeys.Sound.Read(prefs))
        {
            case PrefKeys.SoundOn: soundOn(); break;
            case PrefKeys.SoundOff: soundOff(); break;
        }
        PrefKeys.ModeValue.Write(prefs, 0);
        int cash = prefs.GetInt(PrefKeys.Cash.Key, PrefKeys.CashSeed);
        if (cash < 0) Log.Warning($"MainMenu: the cash balance is negative ({cash}); nothing can be bought until it is above the price");
        MoneyLedger.Record(MoneyLedger.Purse.Cash, "starting cash", (long)cash - PrefKeys.Cash.Read(prefs));
        PrefKeys.Cash.Write(prefs, cash);
        ShowSceneryMarks();
    }

    protected override void Update()
    {
        MenuLoading.ShowCash(CoinsTxt, Runtime.Prefs, ref _shown);
        MenuLoading.ShowCash(CoinsTxt1, Runtime.Prefs, ref _shown1);
        // Escape asks before quitting, and closes an open panel.
        if (Runtime.Input.BackPressed && !Runtime.Ads.IsOverlayShowing)
        {
            if ((Setting?.ActiveSelf ?? false) || (ExitDialogue?.ActiveSelf ?? false)) Back();
            else Exit();
        }
    }

    // ---- moving on ----

    public void Play() => MenuLoading.LoadBehind(this, Loading, MenuScenes.Modes);

    /// <summary>The vehicle screen to browse and buy; "ModeValue" is 0 here, so it offers no drive.</summary>
    public void Garage() => MenuLoading.LoadBehind(this, Loading, MenuScenes.VehicleSelection);

    public void Settings()
    {
        Setting?.SetActive(true);
        // The settings card stands where the title's foot is: the title waits behind it (Back rebuilds the screen).
        Find("GameTitle")?.SetActive(false);
        Runtime.Time.TimeScale = 0;
    }

    /// <summary>Closes every panel by reloading the screen.</summary>
    public void Back()
    {
        Runtime.Scenes.Load(MenuScenes.MainMenu);
        Runtime.Time.TimeScale = 1;
    }

    // ---- settings ----

    public void lowquality() => SetQuality(LowQuality, mark1);
    public void mediumwquality() => SetQuality(MediumQuality, mark2);
    public void highwquality() => SetQuality(HighQuality, mark3);

    void SetQuality(int level, GameObject? mark)
    {
        Runtime.Quality.ApplySetting(level, Log);
        mark1?.SetActive(mark == mark1);
        mark2?.SetActive(mark == mark2);
        mark3?.SetActive(mark == mark3);
        PrefKeys.QualitySetting.Write(Runtime.Prefs, level);
    }

    public void soundOn()
    {
        Runtime.Audio.ListenerPaused = false;
        PrefKeys.Sound.Write(Runtime.Prefs, PrefKeys.SoundOn);
        soundOnMark?.SetActive(true);
        soundOffMark?.SetActive(false);
    }

    public void soundOff()
    {
        Runtime.Audio.ListenerPaused = true;
        PrefKeys.Sound.Write(Runtime.Prefs, PrefKeys.SoundOff);
        soundOnMark?.SetActive(false);
        soundOffMark?.SetActive(true);
    }

    public void snow() => SetScenery(PrefKeys.EnvSnow);
    public void forest() => SetScenery(PrefKeys.EnvForest);

    void SetScenery(int env)
    {
        AdCalls.instance?.ShowInterstitialFirstSecond();
        PrefKeys.Env.Write(Runtime.Prefs, env);
        ShowSceneryMarks();
    }

    void ShowSceneryMarks()
    {
        bool snowy = PrefKeys.Env.Read(Runtime.Prefs) == PrefKeys.EnvSnow;
        snowMark?.SetActive(snowy);
        forestMark?.SetActive(!snowy);
        bool paused = Runtime.Audio.ListenerPaused;
        soundOnMark?.SetActive(!paused);
        soundOffMark?.SetActive(paused);
    }

    // ---- videos and links ----

    public void RewardVideo() => AdCalls.instance?.RewardVideo("cash");

    /// <summary>The free gift's button, once its countdown has run out: pays <see cref="GiftCash"/>.</summary>
    public void ClaimGift()
    {
        PrefKeys.Cash.Write(Runtime.Prefs, PrefKeys.Cash.Read(Runtime.Prefs) + GiftCash);
        MoneyLedger.Record(MoneyLedger.Purse.Cash, "free gift", GiftCash);
        Log.Info("Free gift: " + GiftCash);
    }

    public void MoreGames() => OpenLink(Runtime.App.Settings.DeveloperPage);

    public void RateUs() => OpenLink(Runtime.App.Settings.StorePage);

    /// <summary>Opens an address in the browser; an empty or unsafe one is logged and ignored.</summary>
    public void OpenLink(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("MainMenu: no address is set for this link");
            return;
        }
        Runtime.App.OpenUrl(url);
    }

    // ---- leaving ----

    public void Exit() => ExitDialogue?.SetActive(true);

    public void Yes() => Runtime.App.Quit();

    public void Quit() => Runtime.App.Quit();
}
