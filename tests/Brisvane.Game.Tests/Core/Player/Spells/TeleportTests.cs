/*
 * Checks the teleport spell inside a running fight scene: the dash, the cover it gives, its two
 * charges and what its button displays. Each test makes a hero, takes the spell from the hero's
 * spell controller and casts it by clicking its button or pressing Space. Game time moves on as
 * frames are run, so the tests step forward with Run and RunTo to reach the moment they want to
 * look at.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Engine;
using Brisvane.Engine.Input;
using Brisvane.Engine.Logging;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Game.Tests.Player;
using Brisvane.Player;
using Brisvane.Player.Spells;

namespace Brisvane.Game.Tests.Spells;

[Collection("Statics")]
public sealed class TeleportTests
{
    /// <summary>
    /// The dashes are about half a second apart (30 frames at 60 a second), so the first one's two
    /// seconds run out while the second one's still count. At firstDash + 2.2 only the second dash
    /// can explain the immortality, as its cover lasts until about firstDash + 2.5.
    /// </summary>
    [Fact]
    public void Two_quick_taps_dash_twice_and_keep_the_hero_invulnerable_until_two_seconds_after_the_second()
    {
        using var fight = new FightScene(economy: false);
        PlayerController hero = fight.MakeHero(new EnemyContainer());
        var teleport = (TeleportSpell)hero.SpellController!.GetActiveSpell(SpellType.Teleport)!;
        Button button = teleport.Button!.button!;
        fight.Run(5);

        Vector3 start = hero.GetPosition();
        Vector3 facing = hero.Transform.Forward;
        fight.Do(() => button.Click());
        Assert.Equal(start + (facing * 4f), hero.GetPosition());
        Assert.True(hero.IsImmortal);
        Assert.True(hero.shield!.IsPlaying);
        double firstDash = fight.Host.Time.GameTime;

        fight.Run(30);
        Vector3 second = hero.GetPosition();
        // Position and facing are read again because the hero may have moved or turned in those 30
        // frames.
        facing = hero.Transform.Forward;
        fight.Do(() => button.Click());
        double secondDash = fight.Host.Time.GameTime;
        Assert.Equal(second + (facing * 4f), hero.GetPosition());
        Assert.Equal(0, teleport.CurrentCharges);

        // Past two seconds after the first dash: its cancelled wait must not end the second one's cover.
        RunTo(fight, firstDash + 2.2);
        Assert.True(hero.IsImmortal);
        // The checks at 1.95 and 2.05 seconds leave room around the two-second limit, since RunTo
        // can stop up to a frame late.
        RunTo(fight, secondDash + 1.95);
        Assert.True(hero.IsImmortal);
        RunTo(fight, secondDash + 2.05);
        Assert.False(hero.IsImmortal);
        Assert.False(hero.shield.IsPlaying);

        // Vulnerable again: a hit lands.
        float health = hero.Health!.HealthPoints;
        hero.TakeDamage(10f);
        Assert.Equal(health - 10f, hero.Health.HealthPoints);
    }

    [Fact]
    public void Space_casts_the_teleport_and_a_press_with_no_charge_left_only_says_it_is_on_cooldown()
    {
        using var fight = new FightScene(economy: false);
        PlayerController hero = fight.MakeHero(new EnemyContainer());
        var teleport = (TeleportSpell)hero.SpellController!.GetActiveSpell(SpellType.Teleport)!;
        fight.Run(5);

        // Both charges are spent before the log is captured, so the single message counted below
        // comes from the third cast.
        Press(fight, Key.Space);
        Press(fight, Key.Space);
        Assert.Equal(0, teleport.CurrentCharges);

        using CapturingLogSink log = CapturingLogSink.Capture();
        Vector3 before = hero.GetPosition();
        fight.Do(() => teleport.Button!.button!.Click());

        Assert.Equal(1, log.Count(LogLevel.Info, "Teleport is on cooldown"));
        Assert.Equal(before, hero.GetPosition());
    }

    [Fact]
    public void The_button_shows_the_charges_and_the_whole_seconds_to_the_next_one_until_both_are_back()
    {
        using var fight = new FightScene(economy: false);
        PlayerController hero = fight.MakeHero(new EnemyContainer());
        var teleport = (TeleportSpell)hero.SpellController!.GetActiveSpell(SpellType.Teleport)!;
        SpellButton button = teleport.Button!;
        float cooldown = teleport.GetModifiedCooldown();
        Assert.Equal("2", button.ChargesText);
        Assert.Equal("", button.TimerText);

        fight.Do(() => button.button!.Click());
        fight.Do(() => button.button!.Click());
        // Sixty frames make one second, so the timer shows the cooldown less one, rounded. The
        // fill is the share still to wait: 0.8 to 0.85 fits a cooldown of 5 to about 6.7 seconds.
        fight.Run(60);
        Assert.Equal("0", button.ChargesText);
        Assert.Equal(((int)MathF.Round(cooldown - 1f, MidpointRounding.AwayFromZero)).ToString(System.Globalization.CultureInfo.InvariantCulture), button.TimerText);
        Assert.InRange(button.CooldownFill, 0.8f, 0.85f);

        // Charges come back one at a time, so the timer is already running for the second when the
        // first returns. The 60 frames above put this check about a second past that refill.
        fight.Run((int)(cooldown * 60));
        Assert.Equal("1", button.ChargesText);
        Assert.NotEqual("", button.TimerText);

        fight.Run((int)(cooldown * 60));
        Assert.Equal("2", button.ChargesText);
        Assert.Equal("", button.TimerText);
        Assert.Equal(0f, button.CooldownFill);
    }

    /// <summary>
    /// The release and the frame after it make a following call a new press instead of a held key.
    /// </summary>
    private static void Press(FightScene fight, Key key)
    {
        fight.Host.Input.SetKey(key, true);
        fight.Run();
        fight.Host.Input.SetKey(key, false);
        fight.Run();
    }

    /// <summary>
    /// Stops at the first frame on or after the given time, and runs no frame if that time has
    /// already come.
    /// </summary>
    private static void RunTo(FightScene fight, double gameTime)
    {
        while (fight.Host.Time.GameTime < gameTime)
        {
            fight.Run();
        }
    }
}
