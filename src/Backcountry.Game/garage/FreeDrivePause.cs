using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Game.Loading;

namespace Backcountry.Game.Garage;

/// <summary>
/// The free-drive maps' pause: the pause button stops game time and shows the pause panel over the driving controls;
/// Continue carries on, Restart loads the map again and Main goes back to the hub, both with time running again.
/// </summary>
public sealed class FreeDrivePause : Behaviour
{
    public GameObject? panelPause, panelControls, panelButtons;

    public bool Paused { get; private set; }

    protected override void OnDestroy()
    {
        if (!Paused) return;
        Time.TimeScale = 1;
        Runtime.Audio.GamePaused = false;
    }

    public void Pause()
    {
        if (Paused) return;
        Paused = true;
        Time.TimeScale = 0;
        Runtime.Audio.GamePaused = true;
        panelPause?.SetActive(true);
        panelControls?.SetActive(false);
        panelButtons?.SetActive(false);
    }

    public void Continue()
    {
        Paused = false;
        Time.TimeScale = 1;
        Runtime.Audio.GamePaused = false;
        panelPause?.SetActive(false);
        panelControls?.SetActive(true);
        panelButtons?.SetActive(true);
    }

    public void Restart()
    {
        Continue();
        SceneLoader.RestartLevel();
    }

    public void Main()
    {
        Continue();
        SceneLoader.GoMain();
    }
}
