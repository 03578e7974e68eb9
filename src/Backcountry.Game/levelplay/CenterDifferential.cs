using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// A drawn drive shaft kept between the centre differential and an axle's differential: every frame the rig stands
/// on <see cref="ConnectPoint"/>, stretches <see cref="SHAFT"/> along its local z to the distance from
/// <see cref="CENTER"/> to <see cref="DIFF"/>, puts it on <see cref="CENTER"/> and turns to face <see cref="DIFF"/>.
/// Purely visual.
/// </summary>
/// <remarks>
/// <see cref="SHAFT"/>'s mesh runs from its origin along −Z (our forward), so a positive stretch reaches towards
/// <see cref="DIFF"/>. Runs in the late update, after the axle rig that carries <see cref="DIFF"/> (built before it).
/// A missing or destroyed end leaves the rig as it was.
/// </remarks>
public sealed class CenterDifferential : Behaviour
{
    /// <summary>Front end of the drive shaft.</summary>
    public Transform? CENTER;
    /// <summary>Rear end of the drive shaft (the axle differential).</summary>
    public Transform? DIFF;
    /// <summary>The shaft mesh, stretched along its local z axis.</summary>
    public Transform? SHAFT;
    /// <summary>The point the rig's own object stays on.</summary>
    public Transform? ConnectPoint;

    protected override void LateUpdate() => Pose();

    /// <summary>Puts the rig between its anchors now (also done once as the model is built).</summary>
    internal void Pose()
    {
        if (!StretchRig.Alive(CENTER) || !StretchRig.Alive(DIFF) || !StretchRig.Alive(ConnectPoint)) return;
        var front = CENTER!.Position;
        var rear = DIFF!.Position;
        Transform.Position = ConnectPoint!.Position;
        if (StretchRig.Alive(SHAFT))
        {
            SHAFT!.LocalScale = new(1, 1, StretchRig.Stretch(Vector3.Distance(front, rear)));
            SHAFT.Position = front;
        }
        StretchRig.Aim(Transform, rear);
    }
}
