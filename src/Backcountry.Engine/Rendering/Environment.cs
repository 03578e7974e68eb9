using System.Numerics;

namespace Backcountry.Engine.Rendering;

/// <summary>A scene's look: ambient sky colour, fog and the sun. The active scene's environment is drawn.</summary>
public sealed class Environment
{
    public Color AmbientSkyColor { get; set; } = new(0.45f, 0.5f, 0.58f);
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.62f, 0.74f, 0.86f);
    /// <summary>Distance in metres where fog begins.</summary>
    public float FogStart { get; set; } = 60f;
    /// <summary>Distance in metres where fog is complete.</summary>
    public float FogEnd { get; set; } = 320f;
    /// <summary>Direction the sunlight travels (pointing away from the sun).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.3f));
    public Color SunColor { get; set; } = new(1f, 0.95f, 0.86f);
    /// <summary>How much of the light a shadow takes away, 0 (none) to 1 (black); 0 turns shadows off.</summary>
    public float ShadowStrength { get; set; } = 0.5f;
}
