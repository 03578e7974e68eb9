using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Loading;

namespace Backcountry.Game.Missions;

/// <summary>The result table of a mission map, shown when the last mission has ended; its own object is the table.</summary>
public sealed class GUIPanel_MissionResult : Behaviour
{
    public UiLabel? lbTotal, lbError, lbSuccess, lbBonus;

    public void EndMission(int total, int success, int error, int bonus)
    {
        Write(lbTotal, total);
        Write(lbSuccess, success);
        Write(lbError, error);
        Write(lbBonus, bonus);
    }

    public void ClickHome()
    {
        GameObject.SetActive(false);
        SceneLoader.GoMain();
    }

    public void ClickRestart()
    {
        GameObject.SetActive(false);
        SceneLoader.RestartLevel();
    }

    static void Write(UiLabel? label, int value) => label?.SetNumber(value);
}
