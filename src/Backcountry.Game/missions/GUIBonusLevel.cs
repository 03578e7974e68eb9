using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Loading;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>
/// The manager of a bonus level: one delivery. The first outcome wins: reaching the bonus end point pays
/// <see cref="addCoin"/> once and shows the success text; the load touching the ground first shows the failure text
/// and pays nothing. Either way the end panel leads back to the hub.
/// </summary>
public sealed class GUIBonusLevel : Behaviour
{
    public GameObject? endPanel;
    public GameObject? succecText;
    public GameObject? errorText;
    public GameObject? controlPanel;
    public GameObject? pausePanel;
    public GameObject? buttonsPanel;
    /// <summary>Coins paid for a delivery.</summary>
    public int addCoin;
    /// <summary>Set when the delivery succeeded.</summary>
    public bool endBonus;
    /// <summary>Set when the load touched the ground.</summary>
    public bool gameover;

    protected override void OnEnable()
    {
        BonusLoad.OnErrorBonus += BonusLoad__OnErrorBonus;
        Dorse.OnSuccesBonus += Dorse__OnSuccesBonus;
    }

    protected override void OnDisable()
    {
        BonusLoad.OnErrorBonus -= BonusLoad__OnErrorBonus;
        Dorse.OnSuccesBonus -= Dorse__OnSuccesBonus;
    }

    public void Dorse__OnSuccesBonus()
    {
        controlPanel?.SetActive(false);
        if (gameover || endBonus) return;
        endBonus = true;
        endPanel?.SetActive(true);
        errorText?.SetActive(false);
        succecText?.SetActive(true);
        GameSounds.Outcome(Runtime, success: true, paid: addCoin > 0);
        GameDB.instance?._AddCoin(addCoin);
        MoneyLedger.Record(MoneyLedger.Purse.Coins, "bonus level reward", addCoin, once: "bonus level reward");
    }

    public void BonusLoad__OnErrorBonus()
    {
        controlPanel?.SetActive(false);
        if (endBonus) return;
        gameover = true;
        endPanel?.SetActive(true);
        errorText?.SetActive(true);
        succecText?.SetActive(false);
        GameSounds.Outcome(Runtime, success: false);
    }

    public void ClickPause()
    {
        Runtime.Audio.GamePaused = true;
        buttonsPanel?.SetActive(false);
        controlPanel?.SetActive(false);
        pausePanel?.SetActive(true);
    }

    public void ClickContunie()
    {
        Runtime.Audio.GamePaused = false;
        buttonsPanel?.SetActive(true);
        controlPanel?.SetActive(true);
        pausePanel?.SetActive(false);
    }

    public void ClickGoMain() => SceneLoader.GoMain();

    public void GoExit() => SceneLoader.GoMain();
}
