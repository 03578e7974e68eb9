using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;

namespace Backcountry.Game.Garage;

/// <summary>The ground round a free-drive landmark: the player's vehicle entering it finds the landmark, once.</summary>
public sealed class LandmarkZone : Behaviour, ITriggerHandler
{
    /// <summary>Text key of the landmark's name.</summary>
    public string nameKey = "";
    public FreeDriveProgress? progress;

    public bool Found { get; private set; }

    public void OnTriggerEnter(Collider other)
    {
        if (Found || other.GameObject.Layer != Layers.Vehicle) return;
        Found = true;
        progress?.LandmarkFound(this);
    }
}
