using Backcountry.Engine.Core;

namespace Backcountry.Engine.Tests.Core;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]   // before the first key: its value
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]  // halfway to the second key
    [InlineData(1f, 4f)]
    [InlineData(2f, 1f)]    // halfway down to the last key
    [InlineData(3f, -2f)]
    [InlineData(9f, -2f)]   // after the last key: its value
    [InlineData(float.NaN, 2f)]
    public void Evaluate_BlendsBetweenKeysGivenInAnyOrder_AndHoldsTheEnds(float time, float expected)
    {
        var curve = new AnimationCurve(new CurveKey(3, -2), new CurveKey(0, 2), new CurveKey(1, 4));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void SmoothCurve_EasesAtTheKeys_ConstantAndEmptyCurvesAreFlat()
    {
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        Assert.True(ease.Evaluate(0.9f) > 0.9f);
        Assert.Equal(1f, AnimationCurve.Constant(1).Evaluate(123f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }
}
