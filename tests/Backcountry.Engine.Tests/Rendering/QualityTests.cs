/*
 * Checks how a quality level taken from a setting is capped at what the renderer can afford,
 * whichever of the two is known first, while an explicitly set level is left alone. Each test
 * reads the outcome from Level, Version or the log.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.Tests.Rendering;

public class QualityTests
{
    [Theory]
    // affordable, wanted → applied
    [InlineData(5, 4, 4)]
    [InlineData(3, 4, 3)]
    [InlineData(3, 1, 1)]
    [InlineData(3, 0, 0)]
    public void ApplySetting_StepsDownToTheAffordableLevel_AndLogsOnlyAStepDown(int affordable, int wanted, int applied)
    {
        using var log = new Log { EchoToConsole = false };
        var quality = new Quality();
        quality.Afford(affordable, "test renderer", log);
        Assert.Equal(applied, quality.ApplySetting(wanted, log));
        Assert.Equal(applied, quality.Level);
        // Only the row wanting 4 with 3 affordable is lowered, so only there must the log name the
        // renderer.
        Assert.Equal(applied < wanted, log.Lines.Any(l => l.Text.Contains("test renderer")));
    }

    [Fact]
    public void Afford_StepsDownASettingAppliedBeforeTheRendererWasKnown_ButNotAnExplicitLevel()
    {
        using var log = new Log { EchoToConsole = false };
        var fromSetting = new Quality();
        fromSetting.ApplySetting(4, log);
        int version = fromSetting.Version;
        fromSetting.Afford(3, "test renderer", log);
        Assert.Equal(3, fromSetting.Level);
        // Version has to rise with the late step down, so that a reader comparing versions notices
        // it.
        Assert.True(fromSetting.Version > version);

        var explicitLevel = new Quality();
        explicitLevel.SetLevel(5);
        explicitLevel.Afford(3, "test renderer", log);
        Assert.Equal(5, explicitLevel.Level);
    }
}
