using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>Each menu-flow mode's levels come from its own table: the level scene, the level screen and the builders follow its rows.</summary>
public class LevelCountTests
{
    /// <summary>The modes with levels.</summary>
    public static TheoryData<int> Modes() => [.. MenuLevelSource.Modes];

    static Func<Scene, Transform, int, BuiltLevel> BuilderOf(int mode) => mode switch
    {
        GameMode.Checkpoint => CheckpointCourses.Build,
        GameMode.Transport => TransportRoutes.Build,
        GameMode.Derby => DerbyArenas.Build,
        _ => ParkingCourses.Build,
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void AnIndexPastAModesTable_FailsNamingTheTable_InsteadOfBuildingACopyOfItsLastLevel(int mode)
    {
        using var rt = GameFixture.NewRuntime(null);
        Exception? thrown = null;
        rt.Scenes.Register("Past", s =>
        {
            var parent = s.Create("Levels").Transform;
            var build = BuilderOf(mode);
            build(s, parent, MenuLevelSource.CountOf(mode) - 1); // the last row builds
            thrown = Record.Exception(() => build(s, parent, MenuLevelSource.CountOf(mode)));
        });
        rt.Scenes.Load("Past");
        rt.Frame(0);
        var e = Assert.IsType<ArgumentOutOfRangeException>(thrown);
        Assert.Contains("one level per row of its table", e.Message);
    }

    /// <summary>The level scene is built for one mode: it holds that mode's levels, one per row of its table, and none of the others'.</summary>
    [Theory]
    [InlineData(GameMode.Checkpoint)]
    [InlineData(GameMode.Transport)]
    [InlineData(GameMode.Derby)]
    [InlineData(GameMode.Parking)]
    public void TheLevelScene_HoldsItsModesOwnCount_AndABonusForEveryLevel(int played)
    {
        using var l = new Level(("ModeValue", played));
        if (played == GameMode.Checkpoint) Assert.Equal(CheckpointCourses.Count, l.Gp.ChkPtime.Length);
        // A fall into water sends the vehicle to a checkpoint race's start in every mode.
        Assert.Equal(CheckpointCourses.Count, l.Gp.ChkPVLvlPosition.Length);
        foreach (int mode in MenuLevelSource.Modes)
        {
            Assert.Equal(mode == played ? MenuLevelSource.CountOf(mode) : 0, l.Gp.LevelCountOf(mode));
            Assert.True(l.Gp.LevelBonus.Length >= MenuLevelSource.CountOf(mode), $"mode {mode} has levels without a bonus");
        }
    }

    /// <summary>The shipped ten tiles keep their places; more levels share the panel with smaller tiles; too many fail.</summary>
    [Fact]
    public void TheLevelGrid_IsSizedFromTheCount_TenTilesWhereTheyAlwaysWere()
    {
        var (ten, full) = LevelScreensScene.GridLayout(10);
        Assert.Equal(1f, full);
        for (int i = 0; i < 10; i++) Assert.Equal(new Vector2(398 + (i % 5 - 2) * 152f, 196 + i / 5 * 216f), ten[i]);

        foreach (int levels in new[] { 3, 11, 15, LevelScreensScene.MaxLevels })
        {
            var (centers, scale) = LevelScreensScene.GridLayout(levels);
            Assert.Equal(levels, centers.Length);
            var half = LevelScreensScene.TileSize * scale / 2;
            // Inside the band two full-size rows take, and no two tiles overlap.
            Assert.All(centers, c => Assert.True(c.Y - half.Y >= 108 - 0.01f && c.Y + half.Y <= 500 + 0.01f && c.X - half.X >= 18 && c.X + half.X <= 778, $"{levels} levels: a tile at {c}"));
            for (int a = 0; a < levels; a++)
                for (int b = a + 1; b < levels; b++)
                    Assert.True(MathF.Abs(centers[a].X - centers[b].X) >= 2 * half.X || MathF.Abs(centers[a].Y - centers[b].Y) >= 2 * half.Y, $"{levels} levels: tiles {a} and {b} overlap");
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelScreensScene.GridLayout(LevelScreensScene.MaxLevels + 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelScreensScene.GridLayout(0));
    }
}
