using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Garage;

/// <summary>
/// Shows a display vehicle's tuning while its wheel physics is off: each drawn wheel hangs half-way down its spring
/// travel and out by the rim offset, and the vehicle is raised or lowered so that its tyres stand on the floor.
/// </summary>
public sealed class TuningStand : Behaviour
{
    public MechanicTuning? tuning;
    /// <summary>The object raised and lowered (the vehicle's root); its parent's origin is the floor.</summary>
    public Transform? car;

    protected override void LateUpdate()
    {
        if (tuning is null || car is null || tuning.Wc.Count == 0) return;
        float lowest = float.MaxValue;
        foreach (var wc in tuning.Wc)
        {
            if (wc.Visual is not { IsDestroyed: false } visual || wc.Transform.Parent is not { } wheels) continue;
            var mount = wc.Transform.LocalPosition;
            float side = mount.X < 0 ? -1 : 1;
            var hub = mount + new Vector3(side * wc.RimOffset, -wc.SpringLength * 0.5f, 0);
            visual.Transform.LocalPosition = hub;
            lowest = MathF.Min(lowest, wheels.LocalPosition.Y + hub.Y - wc.Tuning.Radius);
        }
        if (lowest != float.MaxValue) car.LocalPosition = car.LocalPosition with { Y = -lowest };
    }
}
