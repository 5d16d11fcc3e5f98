using Brisvane.Engine.Tweens;

namespace Brisvane.Engine.Tests.Tweens;

public sealed class EaseTests
{
    // Mid values worked out by hand from the textbook formulas (back overshoot s = 1.70158):
    // back in (s+1)t³ − s t², back out 1 + (s+1)(t−1)³ + s(t−1)², expo in 2^(10t−10), expo out 1 − 2^(−10t).
    [Theory]
    [InlineData(Ease.Linear, 0.5, 0.5)]
    [InlineData(Ease.QuadIn, 0.5, 0.25)]
    [InlineData(Ease.QuadOut, 0.5, 0.75)]
    [InlineData(Ease.QuadIn, 0.25, 0.0625)]
    [InlineData(Ease.QuadOut, 0.25, 0.4375)]
    [InlineData(Ease.SineInOut, 0.5, 0.5)]
    [InlineData(Ease.SineInOut, 0.25, 0.1464466)]
    [InlineData(Ease.ExpoIn, 0.5, 0.03125)]
    [InlineData(Ease.ExpoOut, 0.5, 0.96875)]
    [InlineData(Ease.BackIn, 0.5, -0.0876975)]
    [InlineData(Ease.BackOut, 0.5, 1.0876975)]
    [InlineData(Ease.BackOut, 0.25, 0.8174097)]
    public void Mid_values_match_the_formulas(Ease ease, float t, double expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }
}
