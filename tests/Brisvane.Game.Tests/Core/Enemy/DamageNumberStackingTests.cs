/*
 * Shows damage numbers at chosen points of a fight and compares their heights after a frame has
 * run. Three share one point and must climb in steps, one is far to the side, and a late one comes
 * after the others have risen. GetText is indexed in the order of the Show calls.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Enemys.Feedbacks;
using Brisvane.Engine.Rendering;
using Brisvane.Game.Tests.Fixtures;

namespace Brisvane.Game.Tests.Enemies;

[Collection("Statics")]
public sealed class DamageNumberStackingTests
{
    [Fact]
    public void Quick_hits_on_one_target_stack_apart_and_far_targets_or_old_numbers_do_not_push()
    {
        using var fight = new FightScene();
        DamageNumbers numbers = FightEffects.For(fight.Host).DamageNumbers;
        Vector3 at = new(0f, 2f, 0f);

        numbers.Show("12", at, FloatingTextStyle.Normal);
        numbers.Show("12", at, FloatingTextStyle.Normal);
        numbers.Show("48", at, FloatingTextStyle.Critical);
        numbers.Show("7", at + new Vector3(5f, 0f, 0f), FloatingTextStyle.Normal);
        fight.Run(1);

        float first = numbers.GetText(0).Transform.Position.Y;
        float second = numbers.GetText(1).Transform.Position.Y;
        float third = numbers.GetText(2).Transform.Position.Y;
        float far = numbers.GetText(3).Transform.Position.Y;
        // The gap must be at least one text size, so that neighbouring lines do not cover each
        // other.
        Assert.True(second - first >= FloatingTextStyle.Normal.Size, $"second at {second}, first at {first}");
        Assert.True(third - second >= FloatingTextStyle.Normal.Size, $"third at {third}, second at {second}");
        Assert.True(far < second, "a number five metres away is not stacked");

        // Once the first ones have risen away, a new hit starts low again.
        fight.Run(40);
        numbers.Show("12", at, FloatingTextStyle.Normal);
        fight.Run(1);
        // Index 4 is the fifth number shown; below the old second height means it was not stacked.
        Assert.True(numbers.GetText(4).Transform.Position.Y < second);
    }
}
