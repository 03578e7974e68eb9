namespace Backcountry.Game.Missions;

/// <summary>A vehicle's paint that can be put back to the colour stored for it (the garage's paint component).</summary>
public interface IStoredPaint
{
    /// <summary>Repaints the vehicle with the colour stored under its name.</summary>
    void ExternalRefreshColor();
}
