using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

// PLACEHOLDER fields of the intro fly-over camera; its behaviour is being written.
/// <summary>An intro camera's flight: through <see cref="Points"/> in <see cref="Duration"/> seconds, looking at <see cref="LookAt"/>.</summary>
public sealed partial class IntroFlyover : Behaviour
{
    public Vector3[] Points = [];
    public Vector3 LookAt;
    public float Duration = 6f;
}
