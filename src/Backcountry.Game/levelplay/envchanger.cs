#pragma warning disable CS8981 // the lower-case name is the one the scenes and logs use
using Backcountry.Engine.Platform;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

// The terrain's season: snow under a grey sky with fog, or the green forest in clear air.
/// <summary>On the terrain: the snow or the forest look.</summary>
public sealed class envchanger : Behaviour
{
    public Material? snow;
    public Material? green;

    /// <summary>Ambient sky of the snow look: the 8-bit grey (101, 101, 101).</summary>
    public static readonly Color SnowAmbient = Color.FromBytes(101, 101, 101);

    /// <summary>
    /// Ambient sky of the forest look: a clear neutral light. The renderer adds the ambient to the sun's light, so a
    /// full white ambient washes every colour out to pale yellow; this grey gives the same bright, untinted day.
    /// </summary>
    public static readonly Color ForestAmbient = Color.FromBytes(140, 140, 140);

    protected override void Start()
    {
        var environment = GameObject.Scene.Environment;
        if (PrefKeys.Env.Read(Runtime.Prefs) == PrefKeys.EnvSnow)
        {
            Paint(snow);
            environment.AmbientSkyColor = SnowAmbient;
            environment.FogEnabled = true;
        }
        else
        {
            environment.FogEnabled = false;
            environment.AmbientSkyColor = ForestAmbient;
            Paint(green);
        }
    }

    /// <summary>Gives every renderer of the terrain (its chunks included) the material.</summary>
    void Paint(Material? material)
    {
        if (material is null)
        {
            Log.Warning($"envchanger on '{Name}': no material for this look");
            return;
        }
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Material = material;
    }
}
