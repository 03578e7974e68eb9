using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Persistence;

/// <summary>
/// Tells the player when progress is not being saved: a banner in the lower middle of the screen, kept across scenes. A run
/// that saves nothing (another copy of the game holds the data folder, the folder cannot be written, or the disk was
/// full at start-up) shows it on the first scene after the start-up and each time the hub opens; the first failed save
/// of the run (a full disk) shows it once, at once. A preference file found damaged at start-up (entries dropped, or
/// none readable) is told once, on the first scene. Built in the kept scene by <c>Content.Scenes.SaveNoticeBanner</c>.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string ObjectName = "SaveNotice";
    public const float ShowSeconds = 8f;
    const float FadeSeconds = 0.3f;

    /// <summary>
    /// The banner's place, up from the bottom centre in reference pixels: above the speedometer and between the steering
    /// wheel and the pedals of the levels, under the car in the showrooms, under the result cards' titles and sums. Every
    /// screen keeps its title and balance in the top row, so a banner there hid them. Four lines of text fit (the
    /// database notices name the kept copy's file).
    /// </summary>
    public const string BannerName = "SaveNoticeBanner";
    public static Vector2 BannerCentre => new(0, -178);
    public static Vector2 BannerSize => new(430, 92);

    public UiLabel? message;
    /// <summary>The banner (hidden while nothing is told) and the panel that fades it; set by the builder.</summary>
    public UiPanel? panel;
    public GameObject? banner;
    /// <summary>The start-up scene, after which a run that saves nothing is first told, and the hub, where it is told again.</summary>
    public string? startUpScene, hubScene;
    float _left, _shown;
    bool _shownAfterStartUp;

    /// <summary>The text on screen now, or null while hidden.</summary>
    public string? Showing => banner is { ActiveSelf: true } ? message?.Text : null;

    protected override void OnEnable()
    {
        Runtime.Storage.WriteFailed += Storage__OnWriteFailed;
        Runtime.Scenes.SceneLoaded += Scenes__OnSceneLoaded;
        Runtime.Scenes.SceneLoaded += Scenes__OnSceneLoadedTellPrefsDamage;
    }

    protected override void OnDisable()
    {
        Runtime.Storage.WriteFailed -= Storage__OnWriteFailed;
        Runtime.Scenes.SceneLoaded -= Scenes__OnSceneLoaded;
        Runtime.Scenes.SceneLoaded -= Scenes__OnSceneLoadedTellPrefsDamage;
    }

    void Storage__OnWriteFailed(string what) => Show(GameTexts.SaveFailed);

    void Scenes__OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var block = Runtime.Storage.Block;
        if (block == SaveBlock.None || mode != LoadSceneMode.Single || scene.Name == startUpScene) return;
        if (_shownAfterStartUp && scene.Name != hubScene) return;
        _shownAfterStartUp = true;
        Show(block switch
        {
            SaveBlock.OtherInstance => GameTexts.SaveOffOtherCopy,
            SaveBlock.DiskFull => GameTexts.SaveOffDiskFull,
            _ => GameTexts.SaveOffFolder,
        });
    }

    // ---- a damaged preference file: told once, on the first scene (the consent screen, when the damage lost the consent) ----

    bool _prefsDamageTold;
    string? _next;

    void Scenes__OnSceneLoadedTellPrefsDamage(Scene scene, LoadSceneMode mode)
    {
        if (_prefsDamageTold || mode != LoadSceneMode.Single) return;
        _prefsDamageTold = true;
        string? key = Runtime.Prefs.Damage switch
        {
            PreferenceDamage.EntriesLost => GameTexts.PrefsEntriesLost,
            PreferenceDamage.FileLost => GameTexts.PrefsFileLost,
            _ => null,
        };
        if (key is null) return;
        // Another notice on screen keeps its time; this one follows it.
        if (Showing is not null) _next = key;
        else Show(key);
    }

    void Show(string key)
    {
        if (message is null || banner is null) return;
        message.Key = key; // keyed: a language change while it shows rewrites it
        _left = ShowSeconds;
        _shown = 0;
        banner.SetActive(true);
        Apply();
    }

    // ---- the game database's notices ----

    readonly Queue<(string Key, object[] Args)> _databaseNotices = new();

    /// <summary>
    /// Puts a notice about "GAME.db" on screen (a file kept aside, a file another program holds, a write it refused), in
    /// the player's language at the time it shows. Notices wait their turn behind the one showing; one already showing or
    /// waiting is not queued again.
    /// </summary>
    public void ShowDatabaseNotice(string key, params object[] args)
    {
        if (_databaseNotices.Any(n => n.Key == key)) return;
        if (Showing is { } now && message is not null && now == Runtime.Ui.Localization.Format(key, args)) { _left = ShowSeconds; return; }
        _databaseNotices.Enqueue((key, args));
    }

    void ShowNextDatabaseNotice()
    {
        if (banner is { ActiveSelf: true } || !_databaseNotices.TryDequeue(out var next) || message is null || banner is null) return;
        Show(next.Key);
        message.SetKey(next.Key, next.Args);
    }

    protected override void Update()
    {
        ShowNextDatabaseNotice();
        if (banner is not { ActiveSelf: true }) return;
        float dt = Time.UnscaledDeltaTime;
        _shown += dt;
        _left -= dt;
        Apply();
        if (_left <= 0)
        {
            banner.SetActive(false);
            if (_next is not null) { Show(_next); _next = null; }
        }
    }

    void Apply()
    {
        if (panel is not null) panel.Alpha = MathF.Min(MathF.Min(_shown / FadeSeconds, 1), Math.Clamp(_left / FadeSeconds, 0, 1));
    }
}
