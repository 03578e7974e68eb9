#pragma warning disable CS8981 // the lower-case name is the one the scenes and logs use
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;

namespace Backcountry.Game.Levelplay;

// A cargo piece that falls off counts once against the load, however often it bounces.
/// <summary>On each cargo piece: counts once when it first touches the ground.</summary>
public sealed class goods : Behaviour, ICollisionHandler
{
    public bool onehit;
    GamePlay? _gameplay;

    protected override void Start() => _gameplay = Runtime.FindObjectOfType<GamePlay>();

    public void OnCollisionEnter(Collision collision)
    {
        if (onehit || !collision.GameObject.CompareTag("ground")) return;
        onehit = true;
        _gameplay?.goodscount();
    }
}
