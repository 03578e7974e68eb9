/*
 * Holds the bonus levels as fixed data and answers two lookups by level name. Each row of the plan
 * table carries its own name, ground colours, road points, trailer job and lighting, so a level is
 * changed by editing its row. Find hands back the whole row for a name, while CoinsOf turns the
 * name into a row number and reads the payout at that position in a separate array. The two arrays
 * are tied together only by their order.
 */
using System.Numerics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The three bonus levels: one delivery each, a single big load on the trailer and a long, winding road.
/// "BonusLevel_01" hauls a boat down a meadow to the lake's jetty; "BonusLevel_02" a pipe section through a red
/// canyon; "BonusLevel_03" a generator across a snowfield to the mountain hut.
/// </summary>
public static class BonusLevels
{
    /// <summary>
    /// These strings are the lookup keys: they are matched with ==, so case and every character
    /// count.
    /// </summary>
    public const string Bonus01 = "BonusLevel_01", Bonus02 = "BonusLevel_02", Bonus03 = "BonusLevel_03";

    /// <summary>Coins each level pays for its delivery.</summary>
    [ImmutableCache] public static readonly int[] Coins = [1000, 1500, 2000];

    /// <summary>
    /// Row order matters: row i is paid Coins[i], so inserting, removing or reordering a plan needs
    /// the same change in Coins. The sun vectors are written as rough directions and normalised to
    /// length 1; the first, (-0.3, -1, 0.4), has length about 1.118 and becomes about (-0.27,
    /// -0.89, 0.36).
    /// </summary>
    [ImmutableCache] public static readonly TrailerMapPlan[] All =
    [
        new(Bonus01, Shared.MissionTexts.LakesideHaul, MapTheme.Lakeside, Seed: 51, Resolution: 96, Cell: 3,
            new GroundLook(Color.FromHex("#5F9E4A"), Color.FromHex("#93C66A"), Color.FromHex("#8A8A80"), Color.FromHex("#C2A678"),
                Color.FromHex("#A89066"), Color.FromHex("#CDB58A"), Relief: 4, RimHeight: 24),
            [new([new(-108, 108), new(-70, 72), new(-82, 22), new(-40, -18), new(10, -28), new(58, -66), new(92, -96)])],
            [new TrailerJob(1, 0, 40, 260, 0, CargoKind.Boat, "#FF7A1A")],
            StartRoad: 0, StartAt: 8,
            Fog: Color.FromHex("#BFE0F2"), FogStart: 120, FogEnd: 400, Ambient: new Color(0.5f, 0.56f, 0.62f),
            Sun: Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f))),

        new(Bonus02, Shared.MissionTexts.CanyonPipeRun, MapTheme.Canyon, Seed: 63, Resolution: 96, Cell: 3,
            new GroundLook(Color.FromHex("#D19A5B"), Color.FromHex("#E2B878"), Color.FromHex("#A5573A"), Color.FromHex("#B98B5E"),
                Color.FromHex("#C99C66"), Color.FromHex("#D9B383"), Relief: 7, RimHeight: 50, RockSlope: 0.9f),
            [new([new(108, 108), new(60, 95), new(30, 50), new(60, 0), new(20, -45), new(-40, -60), new(-98, -98)])],
            [new TrailerJob(1, 0, 40, 270, 0, CargoKind.Pipe, "#FF7A1A")],
            StartRoad: 0, StartAt: 8,
            Fog: Color.FromHex("#E8C9A0"), FogStart: 100, FogEnd: 380, Ambient: new Color(0.58f, 0.5f, 0.42f),
            Sun: Vector3.Normalize(new Vector3(0.7f, -0.6f, 0.2f))),

        new(Bonus03, Shared.MissionTexts.SnowfieldGenerator, MapTheme.Snowfield, Seed: 77, Resolution: 96, Cell: 3,
            new GroundLook(Color.FromHex("#E3EAF0"), Color.FromHex("#FFFFFF"), Color.FromHex("#9AA3AB"), Color.FromHex("#B9B0A6"),
                Color.FromHex("#D5D8DA"), Color.FromHex("#CFCAC3"), Relief: 6, RimHeight: 42, RockSlope: 0.88f),
            [new([new(0, 118), new(-40, 82), new(10, 40), new(-22, -8), new(28, -52), new(0, -92), new(-56, -110)])],
            [new TrailerJob(1, 0, 40, 265, 0, CargoKind.Generator, "#FF7A1A")],
            StartRoad: 0, StartAt: 8,
            Fog: Color.FromHex("#DDE6EE"), FogStart: 80, FogEnd: 330, Ambient: new Color(0.62f, 0.66f, 0.72f),
            Sun: Vector3.Normalize(new Vector3(-0.5f, -0.7f, -0.4f))),
    ];

    /// <summary>
    /// Scans the rows in order and returns the first match; an unknown name yields the element
    /// type's default instead of throwing, so callers must check the result.
    /// </summary>
    public static TrailerMapPlan? Find(string name) => Array.Find(All, m => m.Name == name);

    /// <summary>
    /// FindIndex gives -1 for an unknown name, which fails the &gt;= 0 pattern and pays 0.
    /// "BonusLevel_02" is at index 1 and pays 1500. A plan added without a matching Coins entry
    /// would throw an index error here.
    /// </summary>
    public static int CoinsOf(string name) => Array.FindIndex(All, m => m.Name == name) is var i and >= 0 ? Coins[i] : 0;
}
