using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// A drawn suspension spring (or link) kept between its two mounts: every frame the rig stands on
/// <see cref="ConnectPoint"/>, stretches <see cref="SPRING"/> along its local y to the mounts' distance, puts it on
/// <see cref="DOWN"/> and turns to face <see cref="UP"/>. Purely visual; the wheel physics does the springing.
/// </summary>
/// <remarks>
/// Runs in the late update, after the wheels have placed their drawn tyres, so a mount carried by a tyre is where it
/// is drawn this frame. <see cref="SPRING"/> is a child of the rig turned so its local y runs along the rig's forward.
/// A missing or destroyed mount leaves the rig as it was.
/// </remarks>
public sealed class SuspensionSystem : Behaviour
{
    /// <summary>Upper spring mount.</summary>
    public Transform? UP;
    /// <summary>Lower spring mount.</summary>
    public Transform? DOWN;
    /// <summary>The spring mesh, stretched along its local y axis.</summary>
    public Transform? SPRING;
    /// <summary>The point the rig's own object stays on.</summary>
    public Transform? ConnectPoint;

    protected override void LateUpdate() => Pose();

    /// <summary>Puts the rig between its anchors now (also done once as the model is built).</summary>
    internal void Pose()
    {
        if (!StretchRig.Alive(UP) || !StretchRig.Alive(DOWN) || !StretchRig.Alive(ConnectPoint)) return;
        var up = UP!.Position;
        var down = DOWN!.Position;
        Transform.Position = ConnectPoint!.Position;
        if (StretchRig.Alive(SPRING))
        {
            SPRING!.LocalScale = new(1, StretchRig.Stretch(System.Numerics.Vector3.Distance(up, down)), 1);
            SPRING.Position = down;
        }
        StretchRig.Aim(Transform, up);
    }
}
