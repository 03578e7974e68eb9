using System.Numerics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The three mission maps of the garage flow, each a different place with its own deliveries:
/// "LandSpace_01", a farm valley (hay, apples and milk to the mill, the farm shop and the creamery);
/// "LandSpace_02", a lumber camp in the pines (logs from four forest landings to the sawmill);
/// "LandSpace_03", a mountain quarry (stone and gravel from the quarry and the crusher to the valley below).
/// Roads are graded for a towing vehicle; every delivery runs forward along one road.
/// </summary>
public static class MissionMaps
{
    public const string LandSpace01 = "LandSpace_01", LandSpace02 = "LandSpace_02", LandSpace03 = "LandSpace_03";

    [ImmutableCache] public static readonly TrailerMapPlan[] All =
    [
        new(LandSpace01, Shared.MissionTexts.FarmValley, MapTheme.Farm, Seed: 11, Resolution: 128, Cell: 3,
            new GroundLook(Color.FromHex("#6E9A45"), Color.FromHex("#A3C25C"), Color.FromHex("#8B8276"), Color.FromHex("#B08A5A"),
                Color.FromHex("#8F7A52"), Color.FromHex("#B9A27A"), Relief: 5, RimHeight: 26, Field: Color.FromHex("#CDB45A")),
            [
                // The valley lane from the farmstead north to the mill.
                new([new(5, 122), new(10, 80), new(-12, 40), new(-8, -5), new(16, -50), new(4, -95), new(-20, -132)]),
                // The orchard in the north-east down to the farm shop.
                new([new(118, -120), new(128, -70), new(100, -25), new(112, 25), new(95, 75), new(70, 112)]),
                // The cross lane between the two.
                new([new(-8, -5), new(45, -12), new(100, -25)]),
                // The west pasture round to the creamery by the farmstead.
                new([new(-118, -72), new(-128, -15), new(-100, 35), new(-60, 70), new(-22, 86), new(8, 82)]),
            ],
            [
                new TrailerJob(1, 0, 55, 250, 400, CargoKind.HayBales, "#E63946"),
                new TrailerJob(2, 1, 30, 235, 500, CargoKind.Crates, "#2A7FFF"),
                new TrailerJob(3, 3, 30, 150, 600, CargoKind.MilkCans, "#F4B400"),
            ],
            StartRoad: 0, StartAt: 10,
            Fog: Color.FromHex("#C9DDEB"), FogStart: 110, FogEnd: 430, Ambient: new Color(0.5f, 0.55f, 0.6f),
            Sun: Vector3.Normalize(new Vector3(-0.4f, -1f, -0.35f))),

        new(LandSpace02, Shared.MissionTexts.LumberCamp, MapTheme.Pines, Seed: 23, Resolution: 128, Cell: 3,
            new GroundLook(Color.FromHex("#3F6B35"), Color.FromHex("#62904A"), Color.FromHex("#6F6A60"), Color.FromHex("#7A5A3C"),
                Color.FromHex("#5C4B33"), Color.FromHex("#8A6E4C"), Relief: 8, RimHeight: 40),
            [
                // The camp gate up to the sawmill.
                new([new(0, 130), new(-12, 90), new(8, 50), new(0, 16)]),
                // The four forest landings down to the sawmill.
                new([new(-124, -118), new(-96, -100), new(-70, -55), new(-38, -26), new(-14, -16)]),
                new([new(122, -122), new(100, -78), new(60, -52), new(28, -28), new(12, -18)]),
                new([new(135, 48), new(95, 60), new(55, 36), new(16, -2)]),
                new([new(-135, 40), new(-92, 68), new(-50, 42), new(-16, -2)]),
            ],
            [
                new TrailerJob(1, 1, 26, 136, 450, CargoKind.Logs, "#E63946"),
                new TrailerJob(2, 2, 26, 136, 550, CargoKind.Logs, "#2A7FFF"),
                new TrailerJob(3, 3, 26, 122, 650, CargoKind.Logs, "#F4B400"),
                new TrailerJob(4, 4, 26, 136, 750, CargoKind.Logs, "#2DBE60"),
            ],
            StartRoad: 0, StartAt: 10,
            Fog: Color.FromHex("#A9BDB3"), FogStart: 70, FogEnd: 300, Ambient: new Color(0.42f, 0.48f, 0.46f),
            Sun: Vector3.Normalize(new Vector3(-0.6f, -0.8f, -0.2f)), ExtraYards: [new(0, -8)]),

        new(LandSpace03, Shared.MissionTexts.MountainQuarry, MapTheme.Quarry, Seed: 37, Resolution: 128, Cell: 3,
            new GroundLook(Color.FromHex("#A89A84"), Color.FromHex("#C2B6A0"), Color.FromHex("#7C7468"), Color.FromHex("#6F6A63"),
                Color.FromHex("#8A8479"), Color.FromHex("#9C958A"), Relief: 10, RimHeight: 55, RockSlope: 0.93f),
            [
                // From the quarry down to the crusher.
                new([new(0, -118), new(-14, -80), new(12, -42), new(0, -8)]),
                // From the quarry to the rail yard, east.
                new([new(14, -118), new(60, -108), new(104, -78), new(124, -22), new(118, 40)]),
                // From the quarry to the masons, west.
                new([new(-14, -118), new(-62, -104), new(-110, -62), new(-122, -4), new(-112, 52)]),
                // From the crusher to the village, south.
                new([new(8, 8), new(30, 50), new(0, 92), new(6, 128)]),
                // From the crusher to the stone yard, south-west.
                new([new(-8, 8), new(-50, 40), new(-80, 90), new(-112, 116)]),
            ],
            [
                new TrailerJob(1, 0, 26, 105, 500, CargoKind.StoneBlocks, "#E63946"),
                new TrailerJob(2, 1, 30, 195, 600, CargoKind.StoneBlocks, "#2A7FFF"),
                new TrailerJob(3, 2, 30, 170, 700, CargoKind.StoneBlocks, "#F4B400"),
                new TrailerJob(4, 3, 28, 112, 800, CargoKind.GravelSacks, "#2DBE60"),
                new TrailerJob(5, 4, 28, 125, 900, CargoKind.GravelSacks, "#9B5DE5"),
            ],
            StartRoad: 0, StartAt: 6,
            Fog: Color.FromHex("#D8CFC0"), FogStart: 90, FogEnd: 380, Ambient: new Color(0.55f, 0.52f, 0.48f),
            Sun: Vector3.Normalize(new Vector3(0.5f, -0.8f, -0.35f)), ExtraYards: [new(0, -128), new(0, 0)]),
    ];

    public static TrailerMapPlan? Find(string name) => Array.Find(All, m => m.Name == name);

    /// <summary>The layout of a map, built on first use and kept.</summary>
    public static MissionLayout Layout(TrailerMapPlan plan) => Layouts.GetOrAdd(plan.Name, _ => MissionLayout.Build(plan));

    [ImmutableCache] static readonly System.Collections.Concurrent.ConcurrentDictionary<string, MissionLayout> Layouts = new();
}
