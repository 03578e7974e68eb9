using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// The brain behind the scenario command <c>drive-to</c>: given where the player is and where it must go,
/// it writes the virtual input rig's "Horizontal" and "Vertical" axes, as a player would with the keys.
/// </summary>
public interface IAutopilot
{
    void Drive(InputState input, Transform vehicle, Vector3 velocity, Vector3 target, float dt);
    void Release(InputState input);
}
