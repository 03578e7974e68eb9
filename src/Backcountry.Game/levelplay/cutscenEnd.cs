using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

// The end of an intro fly-over: its camera off, the driving camera and controls back.
/// <summary>On the intro cameras: ends the fly-over and gives the driving camera and controls back.</summary>
public sealed class cutscenEnd : Behaviour
{
    GamePlay? gamePlay;

    protected override void Start() => gamePlay = Runtime.FindObjectOfType<GamePlay>();

    /// <summary>End of an intro (the fly-over's end, or the skip button).</summary>
    public void Cutscene()
    {
        var gp = gamePlay ??= Runtime.FindObjectOfType<GamePlay>();
        if (gp is null) return;
        switch (PrefKeys.ModeValue.Read(Runtime.Prefs))
        {
            case GameMode.Free:
                gp.freeModeAnimCam?.SetActive(false);
                break;
            case GameMode.Parking:
                gp.ParkModeCam?.SetActive(false);
                break;
            case GameMode.Checkpoint:
                int n = PrefKeys.SelectedLevel.Read(Runtime.Prefs);
                if (n >= 0 && n < gp.ChkpAnimCam.Length) gp.ChkpAnimCam[n]?.SetActive(false);
                break;
            default:
                return;
        }
        gp.Skip_Canvas?.SetActive(false);
        gp.Drive_Cam?.SetActive(true);
        gp.drive_canvas?.SetActive(true);
    }

    /// <summary>Shows the skip button (bound to the intro's start).</summary>
    public void skip_Annimation()
    {
        var gp = gamePlay ??= Runtime.FindObjectOfType<GamePlay>();
        gp?.Skip_Canvas?.SetActive(true);
    }

    /// <summary>The skip button.</summary>
    public void Skip() => Cutscene();
}
