using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Garage;

/// <summary>
/// A vehicle's wheel tuning: four slider positions (0–1) mapped onto its wheels — tyre radius, spring length, spring
/// force and rim offset, each position × range width + lower end. The stored positions are read once when the
/// vehicle is created and applied to every wheel; afterwards a changed position is applied on the next frame, and
/// only the changed one (a new radius also restarts the wheels). Nothing is stored until <see cref="SaveSetting"/>
/// or <see cref="SetDefaults"/>. A stored position outside 0–1 is clamped into it, with a log line.
/// </summary>
public sealed class MechanicTuning : Behaviour
{
    public MechanicDefault MDefault = new();
    public List<WheelCollider> Wc = [];

    public float wheelRadius;
    public float minRadius, maxRadius;
    public float springLength;
    public float minSpringLength, maxSpringLength;
    public float springStrength;
    public float minSpringStrength, maxSpringStrength;
    public float wheelOfset;
    public float maxOffset;
    public float diff;
    public float tempRadius, tempSpringLength, tempSpringStrength, tempWheelOffse;

    /// <summary>The tyre radius of the current radius position.</summary>
    public float CurrentRadius => wheelRadius * maxRadius + minRadius;
    public float CurrentSpringLength => springLength * maxSpringLength + minSpringLength;
    public float CurrentSpringForce => springStrength * maxSpringStrength + minSpringStrength;
    public float CurrentOffset => wheelOfset * maxOffset;

    /// <summary>Counts the radius applications (each restarts every wheel); read by tests and tools.</summary>
    public int RadiusApplications { get; private set; }

    protected override void Awake()
    {
        var prefs = Runtime.Prefs;
        var d = MDefault;
        wheelRadius = Stored(PrefKeys.WheelRadius(d.KEY, d.wheelRadius), prefs);
        springLength = Stored(PrefKeys.SpringLength(d.KEY, d.springLength), prefs);
        springStrength = Stored(PrefKeys.SpringStrength(d.KEY, d.springStrength), prefs);
        wheelOfset = Stored(PrefKeys.WheelOffset(d.KEY, d.wheelOfset), prefs);
        tempRadius = wheelRadius;
        tempSpringLength = springLength;
        tempSpringStrength = springStrength;
        tempWheelOffse = wheelOfset;
        float r = CurrentRadius, length = CurrentSpringLength, force = CurrentSpringForce, offset = CurrentOffset;
        foreach (var wc in Wc)
        {
            wc.Settings.TyreRadius = r;
            wc.Radius = r;
            wc.SpringLength = length;
            wc.SpringMaxForce = force;
            wc.RimOffset = offset;
            Scale(wc, r);
        }
    }

    protected override void Start()
    {
        if (GUITuning.instance is { } panel) panel.MTuning = this;
    }

    protected override void Update()
    {
        if (wheelRadius != tempRadius)
        {
            tempRadius = wheelRadius;
            float r = CurrentRadius;
            RadiusApplications++;
            foreach (var wc in Wc)
            {
                wc.Settings.TyreRadius = r;
                wc.Radius = r;
                wc.ResetSettingsFromComponent();
                wc.Restart();
                Scale(wc, r);
            }
        }
        if (springLength != tempSpringLength)
        {
            tempSpringLength = springLength;
            float length = CurrentSpringLength;
            foreach (var wc in Wc) wc.SpringLength = length;
        }
        if (springStrength != tempSpringStrength)
        {
            tempSpringStrength = springStrength;
            float force = CurrentSpringForce;
            foreach (var wc in Wc) wc.SpringMaxForce = force;
        }
        if (wheelOfset != tempWheelOffse)
        {
            tempWheelOffse = wheelOfset;
            float offset = CurrentOffset;
            foreach (var wc in Wc) wc.RimOffset = offset;
        }
    }

    /// <summary>Stores the factory positions and takes them as the current ones.</summary>
    public void SetDefaults()
    {
        var d = MDefault;
        var prefs = Runtime.Prefs;
        PrefKeys.WheelRadius(d.KEY, d.wheelRadius).Write(prefs, d.wheelRadius);
        PrefKeys.SpringLength(d.KEY, d.springLength).Write(prefs, d.springLength);
        PrefKeys.SpringStrength(d.KEY, d.springStrength).Write(prefs, d.springStrength);
        PrefKeys.WheelOffset(d.KEY, d.wheelOfset).Write(prefs, d.wheelOfset);
        wheelRadius = d.wheelRadius;
        springLength = d.springLength;
        springStrength = d.springStrength;
        wheelOfset = d.wheelOfset;
    }

    /// <summary>Stores the four current positions.</summary>
    public void SaveSetting()
    {
        var d = MDefault;
        var prefs = Runtime.Prefs;
        PrefKeys.WheelRadius(d.KEY, d.wheelRadius).Write(prefs, wheelRadius);
        PrefKeys.SpringLength(d.KEY, d.springLength).Write(prefs, springLength);
        PrefKeys.SpringStrength(d.KEY, d.springStrength).Write(prefs, springStrength);
        PrefKeys.WheelOffset(d.KEY, d.wheelOfset).Write(prefs, wheelOfset);
    }

    float Stored(FloatPref key, PreferenceStore prefs)
    {
        float v = key.Read(prefs);
        if (v is >= 0 and <= 1) return v;
        float fixedValue = float.IsFinite(v) ? Math.Clamp(v, 0, 1) : key.Default;
        Log.Warning($"Tuning: stored {key} = {v} is outside 0–1; using {fixedValue}.");
        return fixedValue;
    }

    /// <summary>The drawn tyre has radius 1, so its scale is the tyre radius.</summary>
    internal static void Scale(WheelCollider wc, float r)
    {
        if (wc.Visual is { IsDestroyed: false } visual) visual.Transform.LocalScale = new Vector3(r, r, r);
    }
}
