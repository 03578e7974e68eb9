using Backcountry.Engine.Core;

namespace Backcountry.Game.Missions;

/// <summary>
/// A transport mission's number and reward. The trailer, each of its cargo items and its end point carry one with the
/// same <see cref="missionID"/>; the reward is read from the trailer's.
/// </summary>
public sealed class MissionKit : Behaviour
{
    /// <summary>Coins a completed mission pays.</summary>
    public int successCoin;
    public int missionID;
}
