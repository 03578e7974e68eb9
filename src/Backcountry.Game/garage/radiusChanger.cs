using Backcountry.Engine.Core;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Garage;

/// <summary>
/// Wheel tuning set by a scene and never stored: applies its positions to its wheels when created and whenever one
/// changes. Its spring formulas differ from <see cref="MechanicTuning"/>'s: spring length = position + lower end,
/// spring force = lower end × (position + 1.25), and the spring force is left alone when created.
/// </summary>
public sealed class radiusChanger : Behaviour
{
    public List<WheelCollider> Wc = [];
    public float wheelRadius;
    public float minRadius, maxRadius;
    public float springLength;
    public float minSpringLength;
    public float springStrength;
    public float minSpringStrength;
    public float maxSpringStrength;
    public float wheelOfset;
    public float maxOffset;
    public float diff;
    public float tempRadius, tempSpringLength, tempSpringStrength, tempWheelOffse;

    public float CurrentRadius => wheelRadius * maxRadius + minRadius;

    protected override void Awake()
    {
        tempRadius = wheelRadius;
        tempSpringLength = springLength;
        tempSpringStrength = springStrength;
        tempWheelOffse = wheelOfset;
        float r = CurrentRadius;
        foreach (var wc in Wc)
        {
            wc.Settings.TyreRadius = r;
            wc.Radius = r;
            wc.SpringLength = springLength + minSpringLength;
            wc.RimOffset = wheelOfset * maxOffset;
            MechanicTuning.Scale(wc, r);
        }
    }

    protected override void Update()
    {
        if (wheelRadius != tempRadius)
        {
            tempRadius = wheelRadius;
            float r = CurrentRadius;
            foreach (var wc in Wc)
            {
                wc.Settings.TyreRadius = r;
                wc.Radius = r;
                wc.ResetSettingsFromComponent();
                wc.Restart();
                MechanicTuning.Scale(wc, r);
            }
        }
        if (springLength != tempSpringLength)
        {
            tempSpringLength = springLength;
            foreach (var wc in Wc) wc.SpringLength = springLength + minSpringLength;
        }
        if (springStrength != tempSpringStrength)
        {
            tempSpringStrength = springStrength;
            foreach (var wc in Wc) wc.SpringMaxForce = minSpringStrength * (springStrength + 1.25f);
        }
        if (wheelOfset != tempWheelOffse)
        {
            tempWheelOffse = wheelOfset;
            foreach (var wc in Wc) wc.RimOffset = wheelOfset * maxOffset;
        }
    }
}
