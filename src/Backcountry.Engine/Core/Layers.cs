namespace Backcountry.Engine.Core;

/// <summary>
/// The 32 object layers and their names. Layer masks are ints with one bit per layer.
/// The names are fixed for the whole engine; "UI" collides with nothing and is what UI cameras draw.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Vehicle = 8;
    public const int Terrain = 9;
    public const int Trigger = 10;
    public const int Props = 11;
    public const int Wheels = 12;
    /// <summary>Tree crowns and bushes: hit by ray and sphere queries (the camera keeps out of them) but collides with nothing.</summary>
    public const int Foliage = 13;

    /// <summary>Every layer.</summary>
    public const int AllMask = ~0;

    static readonly string[] Names = CreateNames();

    static string[] CreateNames()
    {
        var n = new string[32];
        n[Default] = "Default"; n[TransparentFX] = "TransparentFX"; n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water"; n[UI] = "UI"; n[Vehicle] = "Vehicle"; n[Terrain] = "Terrain";
        n[Trigger] = "Trigger"; n[Props] = "Props"; n[Wheels] = "Wheels"; n[Foliage] = "Foliage";
        for (int i = 0; i < 32; i++) n[i] ??= "";
        return n;
    }

    /// <summary>The name of a layer, or an empty text for an unnamed one.</summary>
    public static string NameOf(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>The index of a named layer, or −1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name) is var i && name.Length > 0 ? i : -1;

    /// <summary>A mask of the named layers; unknown names are ignored.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names) { int l = NameToLayer(name); if (l >= 0) mask |= 1 << l; }
        return mask;
    }

    public static int MaskOf(int layer) => 1 << layer;

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
