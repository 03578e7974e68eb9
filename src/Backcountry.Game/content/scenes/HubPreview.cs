using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Dev;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// The small stand-in for the garage hub: makes the database object when none exists, shows the coin balance
/// (refreshed by the database's coin event) and the music and sound switches, and leads to the menu flow.
/// </summary>
public sealed class HubPreview : Behaviour
{
    public const string MenuFlowScene = "MainMenu";

    public UiLabel? CoinsTxt;
    public UiLabel? musicLabel;
    public UiLabel? soundLabel;
    public UiLabel? levelLabel;
    public SceneChange? sceneChange;

    GameDB? _db;

    protected override void Awake() => _db = DatabaseTemplate.EnsureDatabase(Runtime);

    protected override void OnEnable() => GameDB.OnRefreshCoin += GameDB__OnRefreshCoin;

    protected override void Start() => Refresh();

    protected override void OnDisable() => GameDB.OnRefreshCoin -= GameDB__OnRefreshCoin;

    public void ToggleMusic()
    {
        if (_db is null) return;
        _db._SetMusic(!_db._GetMusic());
        Refresh();
    }

    public void ToggleSound()
    {
        if (_db is null) return;
        _db._SetSFX(!_db._GetSFX());
        Refresh();
    }

    /// <summary>Switches to the next language the game ships; every screen follows the choice.</summary>
    public void ToggleLanguage()
    {
        var loc = Runtime.Ui.Localization;
        var languages = loc.Languages.Order(StringComparer.Ordinal).ToList();
        int i = languages.IndexOf(loc.Language);
        loc.Language = languages[(i + 1) % languages.Count];
        Refresh();
    }

    /// <summary>Opens the menu flow's main menu by its build position (logged when this build has none).</summary>
    public void OpenMenuFlow() => sceneChange?.ChangeScene(Runtime.Scenes.BuildIndexOf(MenuFlowScene));

    /// <summary>Opens the test ground through the scene loader, with its loading overlay.</summary>
    public void OpenTestTrack() => SceneLoader.OpenLevelName(TestTrackScene.Name);

    void GameDB__OnRefreshCoin(int Coin)
    {
        if (CoinsTxt is not null) CoinsTxt.Text = CoinFormat.Format(Coin);
    }

    void Refresh()
    {
        if (_db is null) return;
        GameDB__OnRefreshCoin(_db._GetCoin());
        var loc = Runtime.Ui.Localization;
        string OnOff(bool on) => loc.Get(on ? GameTexts.On : GameTexts.Off);
        if (musicLabel is not null) musicLabel.Text = loc.Format(GameTexts.MusicState, OnOff(_db._GetMusic()));
        if (soundLabel is not null) soundLabel.Text = loc.Format(GameTexts.SoundState, OnOff(_db._GetSFX()));
        if (levelLabel is not null) levelLabel.Text = loc.Format(GameTexts.LevelsOpen, _db.CurrentMaxLevel);
    }
}
