using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The menu valley wears a different country for each mode, so that a checkpoint race, a haul, a parking course and a
/// derby never look like the same place: the lakeland of green hills and pine woods round the lakes for the checkpoint
/// race (and free mode), harvest country of patchwork fields, farms and orchards for transport, a small town of lawns,
/// houses and lamp-lit paved yards for parking, and a red-earth quarry of bare rock, boulders and scrap for the derby.
/// A look is the ground's colours (summer and snow), what the pads are made of, the sky's horizon and sun, and which
/// scenery <see cref="FreeWorld.BuildWorldDecor"/> sets out. The landform, the routes, the pads and the lakes are the
/// same for every look: only one mode's levels are ever shown at a time.
/// </summary>
public enum MenuLook { Lakeland, Harvest, Town, Quarry }

public static class MenuWorldLooks
{
    /// <summary>The look of a mode (free mode and anything unknown: the lakeland).</summary>
    public static MenuLook Of(int mode) => mode switch
    {
        GameMode.Transport => MenuLook.Harvest,
        GameMode.Parking => MenuLook.Town,
        GameMode.Derby => MenuLook.Quarry,
        _ => MenuLook.Lakeland,
    };

    /// <summary>A look's ground colours, one set for summer and one for snow.</summary>
    public readonly record struct Palette(Color GrassLow, Color GrassHigh, Color Rock, Color Dirt, Color Sand, Color Pad, float PadBlend);

    public static Palette Ground(MenuLook look, bool snow) => (look, snow) switch
    {
        (MenuLook.Harvest, false) => new(Hex("#8E9A45"), Hex("#BFB066"), Hex("#8D7E66"), Hex("#9C7248"), Hex("#D8C48E"), Hex("#B59770"), 0.35f),
        (MenuLook.Harvest, true) => new(Hex("#D3DBE2"), Hex("#EAEFF3"), Hex("#A8A49C"), Hex("#B2A28F"), Hex("#D2CCC0"), Hex("#CBC3B6"), 0.4f),
        (MenuLook.Town, false) => new(Hex("#5E9C46"), Hex("#86BC5E"), Hex("#8C8A84"), Hex("#9C8A70"), Hex("#D8CFA8"), Hex("#4F5358"), 1f),
        (MenuLook.Town, true) => new(Hex("#D9E1E8"), Hex("#F1F5F8"), Hex("#A6ABB2"), Hex("#A8A29A"), Hex("#D0D0CC"), Hex("#62666C"), 1f),
        (MenuLook.Quarry, false) => new(Hex("#9A6A44"), Hex("#C89562"), Hex("#7D6A5C"), Hex("#8A5A3A"), Hex("#D2AE7C"), Hex("#7E5F45"), 0.85f),
        (MenuLook.Quarry, true) => new(Hex("#D8D2CA"), Hex("#ECE8E2"), Hex("#8E8379"), Hex("#8C7868"), Hex("#C8BEB2"), Hex("#7C6A5C"), 0.8f),
        (_, false) => new(Hex("#5F8D3B"), Hex("#93B556"), Hex("#8A8272"), Hex("#A27B52"), Hex("#D8C48E"), Hex("#B89B72"), 0.3f),
        (_, true) => new(Hex("#DCE3EA"), Hex("#F4F7FA"), Hex("#A9ADB3"), Hex("#B7AA9B"), Hex("#CFC9BF"), Hex("#C9C4BC"), 0.3f),
    };

    /// <summary>
    /// A colour a look lays over the grass at (x, z), or null: the harvest country's fields (a patchwork of wheat,
    /// green crop and ploughed earth in squares of about 44 m, with furrows) and the quarry's benches of bare rock.
    /// The amount is how strongly (0–1); <paramref name="h"/> is the ground's height there.
    /// </summary>
    public static (Color Color, float Amount)? Overlay(MenuLook look, bool snow, float x, float z, float h)
    {
        switch (look)
        {
            case MenuLook.Harvest:
            {
                // Fields on a grid turned a little off the valley's axes.
                float u = x * 0.97f + z * 0.24f, v = -x * 0.24f + z * 0.97f;
                int fu = (int)MathF.Floor(u / 44f), fv = (int)MathF.Floor(v / 44f);
                int kind = Hash(fu, fv) % 4;
                // A strip of grass between fields: the field edges.
                float eu = MathF.Abs(u / 44f - MathF.Round(u / 44f)) * 44f, ev = MathF.Abs(v / 44f - MathF.Round(v / 44f)) * 44f;
                if (MathF.Min(eu, ev) < 1.6f) return null;
                float furrow = 0.5f + 0.5f * MathF.Sin((kind % 2 == 0 ? u : v) * 0.4f);
                if (snow)
                {
                    // Under snow only the stubble rows of the cut fields show through.
                    if (kind == 0) return (Hex("#BFB4A2"), 0.35f + 0.35f * furrow);
                    if (kind == 2) return (Hex("#B3A796"), 0.2f + 0.3f * furrow);
                    return null;
                }
                return kind switch
                {
                    0 => (Color.Lerp(Hex("#CDB266"), Hex("#B89A50"), furrow), 0.85f),  // wheat
                    1 => (Color.Lerp(Hex("#6E9A3A"), Hex("#5D8A33"), furrow), 0.85f),   // a green crop
                    2 => (Color.Lerp(Hex("#8C6640"), Hex("#735232"), furrow), 0.9f),    // ploughed
                    _ => null,                                                          // meadow
                };
            }
            case MenuLook.Quarry:
            {
                // Level benches of grey rock where the hills rise: the quarry's worked faces.
                float bench = MathF.Abs(h / 3f - MathF.Round(h / 3f));
                float amount = Math.Clamp((h - 9) / 8, 0, 1) * (bench < 0.12f ? 0.85f : 0.45f);
                return amount <= 0 ? null : (snow ? Hex("#9A9088") : Hex("#8E7F72"), amount);
            }
            default:
                return null;
        }
    }

    /// <summary>What a look's pads are made of in summer and under snow (null: as the ground round them).</summary>
    public static GroundSurface? PadSurface(MenuLook look, bool snow) => look switch
    {
        // The town's yards are paved (and ploughed in winter); the quarry's floors are packed earth.
        MenuLook.Town => GroundSurface.Road,
        MenuLook.Quarry => snow ? null : GroundSurface.Dirt,
        _ => null,
    };

    /// <summary>A look's sky: the horizon colour (the fog's, which the sky fades into), the sun's colour and direction, and where the haze begins and ends.</summary>
    public readonly record struct Sky(Color Horizon, Color Sun, Vector3 SunDirection, float HazeStart, float HazeEnd);

    public static Sky SkyOf(MenuLook look, bool snow) => snow && look != MenuLook.Lakeland ? SnowSky(SummerSky(look)) : SummerSky(look);

    /// <summary>Under snow the warmer countries' sun is a cold white one and its horizon greyer: a warm sun on snow reads as sand.</summary>
    static Sky SnowSky(Sky summer) => summer with
    {
        Horizon = Color.Lerp(summer.Horizon, Hex("#CBD5DE"), 0.7f),
        Sun = new Color(0.95f, 0.96f, 1f),
    };

    static Sky SummerSky(MenuLook look) => look switch
    {
        MenuLook.Harvest => new(Hex("#E8D9B4"), new Color(1f, 0.9f, 0.74f), Vector3.Normalize(new(0.55f, -0.7f, -0.35f)), 130, 540),
        MenuLook.Town => new(Hex("#A9CBEA"), new Color(0.97f, 0.97f, 1f), Vector3.Normalize(new(-0.3f, -1f, 0.25f)), 140, 560),
        MenuLook.Quarry => new(Hex("#E4DACB"), new Color(1f, 0.9f, 0.78f), Vector3.Normalize(new(0.4f, -0.55f, 0.5f)), 90, 430),
        _ => new(Hex("#B9CCDD"), new Color(1f, 0.95f, 0.86f), Vector3.Normalize(new(-0.45f, -1f, -0.3f)), 120, 520),
    };

    static Color Hex(string s) => Color.FromHex(s);

    static int Hash(int a, int b)
    {
        unchecked
        {
            uint h = (uint)(a * 73856093) ^ (uint)(b * 19349663);
            h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
            return (int)(h & 0x7fffffff);
        }
    }
}
