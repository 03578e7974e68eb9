using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// The mode screen ("Modes"): six mode buttons, each storing its mode value and loading the mode's next scene behind
/// the loading panel. Transport, derby and stunt start locked; a lock key of 1 opens its button when the screen
/// starts, and a video watched here (the advertising component writes the key and raises
/// <see cref="AdCalls.OnModeUnlocked"/>) opens it while the screen shows.
/// </summary>
public sealed class ModeSelection : Behaviour
{
    /// <summary>The lock keys of the three lockable buttons, by lock index (transport, derby, stunt).</summary>
    [ImmutableCache]
    public static readonly IntPref[] LockKeys = [PrefKeys.Mode3, PrefKeys.Mode4, PrefKeys.Mode5];

    public GameObject? Loading;
    public GameObject?[] lockimg = new GameObject?[3];
    public GameObject?[] WatchAdbtn = new GameObject?[3];
    public UiButton? transprtatnmode;
    public UiButton? derbymode;
    public UiButton? stuntmode;

    /// <summary>The cash pill every menu screen carries; refreshed only when the balance changes.</summary>
    public UiLabel? CashTxt;

    int _cashShown = MenuLoading.NothingShown;

    protected override void OnEnable() => AdCalls.OnModeUnlocked += AdCalls__OnModeUnlocked;

    protected override void Start() => checkmodes();

    protected override void Update() => MenuLoading.ShowCash(CashTxt, Runtime.Prefs, ref _cashShown);

    protected override void OnDisable() => AdCalls.OnModeUnlocked -= AdCalls__OnModeUnlocked;

    /// <summary>Opens every lockable button whose key holds 1; the others stay as the scene set them.</summary>
    public void checkmodes()
    {
        Log.Info("checkmodes");
        UiButton?[] buttons = [transprtatnmode, derbymode, stuntmode];
        for (int i = 0; i < LockKeys.Length; i++)
        {
            if (LockKeys[i].Read(Runtime.Prefs) != 1) continue;
            At(lockimg, i)?.SetActive(false);
            At(WatchAdbtn, i)?.SetActive(false);
            if (buttons[i] is { } b) b.Interactable = true;
        }
    }

    public void checkpointslvl() => Go(null, GameMode.Checkpoint, MenuScenes.CheckpointLevels);

    public void FreeMode() => Go("FreeMode", GameMode.Free, MenuScenes.VehicleSelection);

    public void Transportaion() => Go("Transportaion", GameMode.Transport, MenuScenes.TransportLevels);

    public void DerbyMode() => Go("DerbyMode", GameMode.Derby, MenuScenes.DerbyLevels);

    /// <summary>The garage flow's free drive map; it spawns the scene-loading service's vehicle and switches no music.</summary>
    public void NewMode() => Go(null, GameMode.FreeDriveMap, MenuScenes.FreeDrive);

    public void ParkMode() => Go("ParkMode", GameMode.Parking, MenuScenes.ParkingLevels);

    public void back() => Runtime.Scenes.Load(MenuScenes.MainMenu);

    /// <summary>Asks for a rewarded video with the button's tag (the lock key of the mode it opens).</summary>
    public void Locked(string modes)
    {
        AdCalls.instance?.RewardVideo(modes);
        Log.Info(modes);
    }

    void AdCalls__OnModeUnlocked(string tag) => checkmodes();

    void Go(string? analyticsEvent, int mode, string scene)
    {
        if (analyticsEvent is not null) Runtime.Analytics?.LogEvent(analyticsEvent);
        PrefKeys.ModeValue.Write(Runtime.Prefs, mode);
        MenuLoading.LoadBehind(this, Loading, scene);
    }

    static GameObject? At(GameObject?[] items, int i) => i < items.Length ? items[i] : null;
}
