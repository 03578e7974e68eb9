using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Loading;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Missions;

/// <summary>
/// One button of the hub's level list: the level number in two digits, a lock while the level is closed and a play
/// mark once it is open. Level 1 is always open; another is open up to the database's highest open level. A tap on
/// an open button asks the scene loader for the level; a locked one ignores taps.
/// </summary>
public sealed class GUILevelButton : Behaviour
{
    public int levelNo = 1;
    public UiLabel? lvNumber;
    public GameObject? lockObj;
    public GameObject? playObj;
    public bool clickEn;

    /// <summary>The button's face: bright while the level is open, muted while locked.</summary>
    public UiSprite? face;
    public Color openColor = Color.White, lockedColor = Color.White;

    protected override void Awake()
    {
        if (lvNumber is not null) lvNumber.Text = levelNo.ToString("00", CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        var db = GameDB.instance;
        clickEn = levelNo == 1 || (db is not null && levelNo <= db.CurrentMaxLevel);
        lockObj?.SetActive(!clickEn);
        playObj?.SetActive(clickEn);
        if (face is not null) face.Color = clickEn ? openColor : lockedColor;
        // The keys and the pad start on the furthest open level: the one a player comes back to play.
        int furthest = Math.Max(1, db?.CurrentMaxLevel ?? 1);
        if (GameObject.GetComponent<UiButton>() is { } button) button.FocusFirst = levelNo == furthest;
    }

    public void OnClick()
    {
        if (clickEn) SceneLoader.OpenLavel(levelNo);
    }
}
