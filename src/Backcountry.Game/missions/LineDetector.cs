using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;

namespace Backcountry.Game.Missions;

/// <summary>
/// A trigger volume across the track that fires once when the vehicle enters it: the start line and the finish line
/// alike. The vehicle is whatever sits on the one layer named by <see cref="mask"/>, which is the mask's highest set
/// bit (a mask holding layers 8 and 9 counts layer 9 only; an empty mask counts nothing).
/// </summary>
public abstract class LineDetector : Behaviour, ITriggerHandler
{
    /// <summary>Names the layer whose objects count as the vehicle.</summary>
    public int mask = Layers.MaskOf(Layers.Vehicle);

    /// <summary>Set once the line has fired; cleared whenever the component is enabled.</summary>
    public bool eventon;

    /// <summary>The layer a mask names: the index of its highest set bit, or −1 for an empty mask.</summary>
    public static int LayerOf(int mask)
    {
        int layer = -1;
        for (uint v = (uint)mask; v != 0; v >>= 1) layer++;
        return layer;
    }

    protected override void OnEnable() => eventon = false;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != LayerOf(mask) || eventon) return;
        eventon = true;
        Raise();
    }

    /// <summary>Raises the line's event (if anyone listens) and writes its log line.</summary>
    protected abstract void Raise();
}
