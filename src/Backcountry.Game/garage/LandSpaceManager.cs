using Backcountry.Engine.Core;

namespace Backcountry.Game.Garage;

/// <summary>Marks a named map's manager object; it has no fields and does nothing.</summary>
public sealed class LandSpaceManager : Behaviour
{
}
