using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Online;

/// <summary>
/// A frame-rate readout: the average of the per-frame rates over about half a second, scaled by the time scale (so it
/// reads 00 while the game clock is stopped), written with at least two digits. Asks for 60 frames a second.
/// </summary>
public sealed class FpsRead : Behaviour
{
    public UiLabel? fpsLabel;
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;

    protected override void Start()
    {
        Runtime.App.TargetFrameRate = 60;
        timeleft = updateInterval;
    }

    protected override void Update()
    {
        // The frame's real duration: a stopped clock scales the rate to 0 instead of dividing by a zero step.
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        timeleft -= dt;
        accum += Time.TimeScale / dt;
        frames++;
        if (timeleft > 0) return;
        if (fpsLabel is not null) fpsLabel.Text = Readout(accum / frames);
        accum = 0;
        frames = 0;
        timeleft = updateInterval;
    }

    /// <summary>The rate rounded to a whole number, at least two digits.</summary>
    public static string Readout(float rate) => MathF.Round(rate).ToString("00", CultureInfo.InvariantCulture);
}
