/*
 * Checks the health pool's arithmetic, its two events and its argument checks, and the timer that
 * heals it periodically. A test sets a starting value, counts or logs the events, makes one call
 * or a few, and compares the result. Damage reports each change, but healing that ends at the
 * maximum is silent, so listeners hear only partial heals. RegenHealth adds up frame times and
 * heals the pool it was given once per period of five seconds.
 */
using Brisvane.Stats;

namespace Brisvane.Game.Tests.Stats;

public sealed class HealthTests
{
    [Fact]
    public void A_killing_blow_reports_the_unclamped_value_then_zero()
    {
        var health = new Health(3f);
        var seen = new List<string>();
        // The handlers log the value as they see it, which fixes both the order of the events and
        // the moment of clamping: 3 - 5 is reported as -2, then the pool is set to 0 before the
        // second event.
        health.OnHealthChanged += () => seen.Add($"changed {health.HealthPoints}");
        health.OnHealthIsZero += () => seen.Add($"zero {health.HealthPoints}");

        health.DecreaseHealth(5f);

        Assert.Equal(["changed -2", "zero 0"], seen);
    }

    [Fact]
    public void Every_hit_on_an_empty_pool_raises_both_events_again()
    {
        var health = new Health(1f);
        int changed = 0, zero = 0;
        health.OnHealthChanged += () => changed++;
        health.OnHealthIsZero += () => zero++;

        // The first hit empties the pool exactly; the next two start from 0 and still raise both
        // events, so a listener must cope with hearing about zero more than once.
        health.DecreaseHealth(1f);
        health.DecreaseHealth(2f);
        health.DecreaseHealth(2f);

        Assert.Equal(3, changed);
        Assert.Equal(3, zero);
        Assert.Equal(0f, health.HealthPoints);
    }

    [Theory]
    [InlineData(40f, 10f, 50f, true)] // reaches the maximum exactly: silent
    [InlineData(40f, 9.99f, 49.99f, false)] // stays just below: reported
    [InlineData(40f, 0f, 40f, false)] // nothing healed is still a (partial) change
    [InlineData(49f, 30f, 50f, true)] // overflow is cut at the maximum
    public void Healing(float start, float amount, float expected, bool silent)
    {
        // The constructor's argument sets the maximum; the initializer then lowers the current
        // value without going through the damage path.
        var health = new Health(50f) { HealthPoints = start };
        int changed = 0;
        health.OnHealthChanged += () => changed++;

        health.IncreaseHealth(amount);

        Assert.Equal(expected, health.HealthPoints, 3);
        Assert.Equal(silent ? 0 : 1, changed);
    }

    /// <summary>
    /// The pool is healed by the growth of the maximum: 40 of 50 raised to 100 gives 40 + 50 = 90.
    /// The event follows the healing rule, so it is raised only when the pool ends below its new
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData(40f, 50f, 100f, 90f, 1)] // the missing 10 stay missing
    [InlineData(50f, 50f, 100f, 100f, 0)] // a full pool stays full, silently
    [InlineData(40f, 50f, 50f, 40f, 1)] // an equal maximum is allowed (and heals by 0)
    public void Upgrading_the_maximum_heals_by_its_growth(float hp, float max, float upgrade, float expectedHp, int events)
    {
        var health = new Health(max) { HealthPoints = hp };
        int changed = 0;
        health.OnHealthChanged += () => changed++;

        health.UpgradeHealth(upgrade);

        Assert.Equal(upgrade, health.MaxHealthPoints);
        Assert.Equal(expectedHp, health.HealthPoints);
        Assert.Equal(events, changed);
    }

    /// <summary>
    /// The product becomes both the current value and the maximum: 20 of 50 times 3 gives 60 of 60,
    /// so the old maximum of 50 plays no part.
    /// </summary>
    [Theory]
    [InlineData(20f, 50f, 3f, 60f)] // from the current value, not the maximum
    [InlineData(30f, 30f, 10f, 300f)] // a fresh boss pool
    public void Multiplying_scales_from_the_current_value_silently(float hp, float max, float multiplier, float expected)
    {
        var health = new Health(max) { HealthPoints = hp };
        int events = 0;
        health.OnHealthChanged += () => events++;
        health.OnHealthIsZero += () => events++;

        health.MultiplyHealth(multiplier);

        Assert.Equal(expected, health.HealthPoints);
        Assert.Equal(expected, health.MaxHealthPoints);
        Assert.Equal(0, events);
    }

    /// <summary>
    /// Each row gives the parameter name, the call and the start of the message. NaN needs its own
    /// row because comparisons with it are false, so a plain "is it zero or less" check would let
    /// it through. The upgrade to 40 fails although the pool holds 30, since the limit is the
    /// maximum of 50.
    /// </summary>
    public static TheoryData<string, Action<Health>, string> BadCalls => new()
    {
        { "amount", h => h.DecreaseHealth(0f), "Damage must be positive" },
        { "amount", h => h.DecreaseHealth(-4f), "Damage must be positive" },
        { "amount", h => h.DecreaseHealth(float.NaN), "Damage must be positive" },
        { "amount", h => h.IncreaseHealth(-1f), "Increasing health must be positive" },
        { "healthPoints", h => h.UpgradeHealth(40f), "Health upgrade must be bigger than actual health" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void Bad_amounts_fail_and_change_nothing(string parameter, Action<Health> call, string message)
    {
        var health = new Health(50f) { HealthPoints = 30f };
        int events = 0;
        health.OnHealthChanged += () => events++;
        health.OnHealthIsZero += () => events++;

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => call(health));

        Assert.Equal(parameter, e.ParamName);
        // Only the start is compared, because ArgumentOutOfRangeException appends the parameter
        // name to its message.
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        Assert.Equal(30f, health.HealthPoints);
        Assert.Equal(50f, health.MaxHealthPoints);
        Assert.Equal(0, events);
    }

    [Fact]
    public void Regeneration_ticks_at_the_first_frame_at_or_after_five_seconds_then_counts_from_zero()
    {
        var health = new Health(100f) { HealthPoints = 50f };
        var regen = new RegenHealth(health);
        regen.ChangeHPRegen(1f);

        // 0.25 s frames are exact in binary, so the 20th frame lands on 5.0 s.
        for (int i = 0; i < 19; i++)
        {
            // Nineteen frames make 4.75 s, still short of the period.
            regen.RegenHP(0.25f);
        }

        Assert.Equal(50f, health.HealthPoints);
        regen.RegenHP(0.25f);
        Assert.Equal(51f, health.HealthPoints);

        // Uneven frames: 4.9 s is not enough, the frame that passes 5 s heals and drops the excess.
        regen.RegenHP(4.9f);
        Assert.Equal(51f, health.HealthPoints);
        // 4.9 + 0.3 = 5.2 s heals once. Had the extra 0.2 s been kept, the next 4.9 s would reach
        // 5.1 s and heal again; the value staying at 52 shows it was dropped.
        regen.RegenHP(0.3f);
        Assert.Equal(52f, health.HealthPoints);
        regen.RegenHP(4.9f);
        Assert.Equal(52f, health.HealthPoints);
    }

    [Fact]
    public void A_negative_regeneration_fails_once_per_period_not_every_frame()
    {
        var health = new Health(100f) { HealthPoints = 50f };
        var regen = new RegenHealth(health);
        regen.ChangeHPRegen(-1f);

        // The timer has already restarted when the exception leaves, so the next short frame does
        // not throw and the health stays at 50.
        Assert.Throws<ArgumentOutOfRangeException>(() => regen.RegenHP(5f));
        regen.RegenHP(0.1f);
        Assert.Equal(50f, health.HealthPoints);
    }
}
