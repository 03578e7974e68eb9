using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;

namespace Backcountry.Game.Missions;

/// <summary>The vehicle's hitch pin, a trigger: a trailer's coupling that touches it is hitched to the vehicle.</summary>
public sealed class JointPin : Behaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(JointConnector.ConnectorTag)) return;
        other.GameObject.GetComponent<JointConnector>()?.OnConnectJoint(GameObject);
    }
}
