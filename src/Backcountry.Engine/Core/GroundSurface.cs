namespace Backcountry.Engine.Core;

/// <summary>
/// What the ground under a wheel is made of. A collider names one for all of itself (Physics.Collider.Surface);
/// a terrain may name one per height sample (Rendering.Heightmap.Surfaces). The wheels take their grip and
/// rolling resistance from it (Physics.SurfaceGrip), and the tyre sound can read it off the wheel. Dirt is the
/// ground the tyres are tuned on: it changes nothing.
/// </summary>
public enum GroundSurface
{
    Dirt,
    Road,
    Grass,
    Sand,
    Snow,
    Mud,
    Rock,
}
