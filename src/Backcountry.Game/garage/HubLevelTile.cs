using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Garage;

/// <summary>
/// One tile of the hub's challenge list: the level number in two digits, a lock while the level is closed and a play
/// mark once it is open. Level 1 is always open; another level is open up to the database's highest open level (or
/// when the older level table marks it). A tap on an open tile asks the scene loader for the level.
/// </summary>
public sealed class HubLevelTile : Behaviour
{
    public int levelNo = 1;
    public UiLabel? lvNumber;
    public GameObject? lockObj;
    public GameObject? playObj;
    public ToastView? toast;
    /// <summary>The tile's face: bright while the level is open, muted while locked.</summary>
    public UiSprite? face;
    public Color openColor = Color.White, lockedColor = Color.White;
    public bool clickEn;

    protected override void Awake()
    {
        if (lvNumber is not null) lvNumber.Text = levelNo.ToString("00", CultureInfo.InvariantCulture);
    }

    protected override void Start() => Refresh();

    /// <summary>Reads the level's state from the database and shows it.</summary>
    public void Refresh()
    {
        var db = GameDB.instance;
        clickEn = levelNo == 1 || (db is not null && (levelNo <= db.CurrentMaxLevel || db._GetLevel(levelNo)));
        lockObj?.SetActive(!clickEn);
        playObj?.SetActive(clickEn);
        if (face is not null) face.Color = clickEn ? openColor : lockedColor;
    }

    public void OnClick()
    {
        if (!clickEn) return;
        if (Runtime.Scenes.IsRegistered(SceneLoader.LevelSceneName(levelNo))) SceneLoader.OpenLavel(levelNo);
        else Garage.NotInBuild(Runtime, toast, SceneLoader.LevelSceneName(levelNo));
    }
}
