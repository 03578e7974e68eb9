using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>
/// Turns hard knocks of the vehicle's body into damage points: a collision that begins on the body collider "COLL"
/// counts its relative speed in m/s, rounded half to even; 8 points and up are announced through
/// <see cref="OnDamage"/>, softer knocks cost nothing. Also carries the vehicle's level bonus, the coins a numbered
/// level pays with it before the damage penalty.
/// </summary>
public sealed class CarDamage : Behaviour, ICollisionHandler
{
    /// <summary>The name of the one collider whose hits count.</summary>
    public const string BodyCollider = "COLL";
    /// <summary>The fewest points a knock must count to be announced.</summary>
    public const int Threshold = 8;

    static readonly StaticEvent<DamageHandler> Damage = new("CarDamage.OnDamage");

    public static event DamageHandler OnDamage { add => Damage.Add(value); remove => Damage.Remove(value); }

    /// <summary>Coins a numbered level pays with this vehicle before the damage penalty.</summary>
    public int LevelBonus;

    /// <summary>A damage value as a whole number of points, halves to the even neighbour (8.5 gives 8, 9.5 gives 10).</summary>
    public static int Points(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.Contacts.Count == 0) return;
        if (collision.Contacts[0].ThisCollider.GameObject.Name != BodyCollider) return;
        int points = Points(collision.RelativeVelocity.Length());
        if (points < Threshold) return;
        Damage.Handlers?.Invoke(points);
    }
}
