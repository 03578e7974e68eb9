using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// A drawn axle kept between its two wheels: every frame the rig stands on <see cref="LEFT"/>, stretches
/// <see cref="SPRING"/> (the axle tube) along its local x to the wheels' distance, keeps the housing
/// <see cref="CENTER"/> halfway along and turns to face <see cref="RIGHT"/>. Purely visual.
/// </summary>
/// <remarks>
/// Our objects face −Z, so "halfway along" is local (0, 0, −d/2) of the rig once it faces the right wheel.
/// Runs in the late update, after the wheels have placed their drawn tyres. A missing or destroyed wheel point
/// leaves the rig as it was.
/// </remarks>
public sealed class Differential : Behaviour
{
    /// <summary>The left wheel's end of the axle.</summary>
    public Transform? LEFT;
    /// <summary>The right wheel's end of the axle.</summary>
    public Transform? RIGHT;
    /// <summary>The axle mesh, stretched along its local x axis.</summary>
    public Transform? SPRING;
    /// <summary>The differential housing, kept halfway along the axle (a child of the rig).</summary>
    public Transform? CENTER;

    protected override void LateUpdate() => Pose();

    /// <summary>Puts the rig between its anchors now (also done once as the model is built).</summary>
    internal void Pose()
    {
        if (!StretchRig.Alive(LEFT) || !StretchRig.Alive(RIGHT)) return;
        var left = LEFT!.Position;
        var right = RIGHT!.Position;
        float d = Vector3.Distance(left, right);
        Transform.Position = left;
        if (StretchRig.Alive(SPRING)) SPRING!.LocalScale = new(StretchRig.Stretch(d), 1, 1);
        if (StretchRig.Alive(CENTER) && float.IsFinite(d)) CENTER!.LocalPosition = new(0, 0, -d * 0.5f);
        if (StretchRig.Alive(SPRING)) SPRING!.Position = left;
        StretchRig.Aim(Transform, right);
    }
}
