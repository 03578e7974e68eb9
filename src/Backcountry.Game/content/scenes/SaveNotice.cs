using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// Tells the player when progress is not being saved: a banner across the top of the screen, kept across scenes. A run
/// that saves nothing (another copy of the game holds the data folder, or the folder cannot be written) shows it on the
/// first scene after the start-up and each time the hub opens; the first failed save of the run (a full disk) shows it
/// once, at once.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string ObjectName = "SaveNotice";
    public const float ShowSeconds = 8f;
    const float FadeSeconds = 0.3f;

    public UiLabel? message;
    UiPanel? _panel;
    GameObject? _banner;
    float _left, _shown;
    bool _shownAfterStartUp;

    /// <summary>The text on screen now, or null while hidden.</summary>
    public string? Showing => _banner is { ActiveSelf: true } ? message?.Text : null;

    /// <summary>Builds the banner in the scene kept across loads.</summary>
    public static SaveNotice Create(RuntimeCore runtime)
    {
        var scene = runtime.Scenes.Persistent;
        var canvas = UiKit.Canvas(scene, ObjectName, sortOrder: 900);
        var notice = canvas.GameObject.AddComponent<SaveNotice>();
        var banner = UiKit.Node(canvas.Transform, "SaveNoticeBanner", new Vector2(0, 44), new Vector2(980, 64), UiAnchor.Top);
        notice._panel = banner.AddComponent<UiPanel>();
        UiKit.Sprite(banner, "rounded", Color.FromHex("#5A1E1E").WithAlpha(0.94f));
        notice.message = UiKit.Label(banner.Transform, "SaveNoticeText", "", Vector2.Zero, new Vector2(940, 56), 24, anchor: UiAnchor.Center);
        notice.message.Wrap = true;
        notice._banner = banner;
        banner.SetActive(false);
        return notice;
    }

    protected override void OnEnable()
    {
        Runtime.Storage.WriteFailed += Storage__OnWriteFailed;
        Runtime.Scenes.SceneLoaded += Scenes__OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        Runtime.Storage.WriteFailed -= Storage__OnWriteFailed;
        Runtime.Scenes.SceneLoaded -= Scenes__OnSceneLoaded;
    }

    void Storage__OnWriteFailed(string what) => Show(GameTexts.SaveFailed);

    void Scenes__OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var block = Runtime.Storage.Block;
        if (block == SaveBlock.None || mode != LoadSceneMode.Single || scene.Name == Content.Scenes.StartupScene.Name) return;
        if (_shownAfterStartUp && scene.Name != Loading.SceneLoader.MainScene) return;
        _shownAfterStartUp = true;
        Show(block == SaveBlock.OtherInstance ? GameTexts.SaveOffOtherCopy : GameTexts.SaveOffFolder);
    }

    void Show(string key)
    {
        if (message is null || _banner is null) return;
        message.Text = Runtime.Ui.Localization.Get(key);
        _left = ShowSeconds;
        _shown = 0;
        _banner.SetActive(true);
        Apply();
    }

    protected override void Update()
    {
        if (_banner is not { ActiveSelf: true }) return;
        float dt = Time.UnscaledDeltaTime;
        _shown += dt;
        _left -= dt;
        Apply();
        if (_left <= 0) _banner.SetActive(false);
    }

    void Apply()
    {
        if (_panel is not null) _panel.Alpha = MathF.Min(MathF.Min(_shown / FadeSeconds, 1), Math.Clamp(_left / FadeSeconds, 0, 1));
    }
}
