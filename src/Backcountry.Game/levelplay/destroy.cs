#pragma warning disable CS8981 // the lower-case name is the one the scenes use
using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

/// <summary>Removes its object 10 s of game time after it starts (spent effects, dropped pieces).</summary>
public sealed class destroy : Behaviour
{
    public const float LifeSeconds = 10f;

    protected override void Start() => Destroy(GameObject, LifeSeconds);
}
