/*
 * Checks how a spell controller recharges, casts, shows and removes spells, and what the factory
 * and catalogue hand it. Most tests build a SpellScene, whose driver component updates the
 * controller once per frame, so time passes only when a test runs frames. A cast spends a charge,
 * the timer then climbs to the modified cooldown and a charge returns. Expected times come from
 * the catalogue and allow for recharging on whole frames. FramesUntil turns a condition into a
 * frame count for the tests that measure this.
 */
using System.Numerics;
using Brisvane.Engine.Logging;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Player.Spells;

namespace Brisvane.Game.Tests.Spells;

[Collection("Statics")]
public sealed class SpellControllerTests
{
    /// <summary>
    /// The cooldown is the catalogue value times 100 / percent, so a higher percentage recharges
    /// faster: 125 gives 100 / 125 = 0.8 and 200 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(125f, 0.8f)]
    [InlineData(200f, 0.5f)]
    public void A_charge_comes_back_after_the_catalogue_cooldown_scaled_by_the_cooldown_percentage(float percent, float shareOfCatalogue)
    {
        using var rig = new SpellScene(percent);
        var passive = (PassiveSpell)rig.Controller.AddSpell(SpellType.Grenade);
        ActiveSpell teleport = (ActiveSpell)rig.Controller.AddSpell(SpellType.Teleport);
        float passiveCooldown = rig.Factory.SpellInfos.GetSpellInfo(SpellType.Grenade).Cooldown * shareOfCatalogue;
        float teleportCooldown = rig.Factory.SpellInfos.GetSpellInfo(SpellType.Teleport).Cooldown * shareOfCatalogue;
        Assert.Equal(passiveCooldown, passive.GetModifiedCooldown(), 4);
        Assert.Equal(teleportCooldown, teleport.GetModifiedCooldown(), 4);

        // The grenade drops from 1 charge to 0 and the teleport from 2 to 1, so both timers start
        // together.
        passive.TryCastSpell();
        teleport.CastSpell();
        double passiveBack = FramesUntil(rig, () => passive.CurrentCharges == 1) * FightScene.Frame;
        // A charge can return only on a frame, so up to two frames late is accepted. The
        // millisecond below absorbs rounding in the summed frame times.
        Assert.InRange(passiveBack, passiveCooldown - 1e-3, passiveCooldown + (2 * FightScene.Frame));

        // The teleport was already recharging while the grenade was awaited, so that time is
        // added. This works only while the teleport's cooldown is the longer one, because
        // FramesUntil runs at least one frame.
        double teleportBack = (FramesUntil(rig, () => teleport.CurrentCharges == 2) * FightScene.Frame) + passiveBack;
        Assert.InRange(teleportBack, teleportCooldown - 1e-3, teleportCooldown + (2 * FightScene.Frame));
    }

    [Fact]
    public void At_a_cooldown_percentage_of_0_a_used_charge_never_comes_back_and_the_widget_shows_no_number()
    {
        using var rig = new SpellScene(0f);
        PassiveSpell grenade = rig.Passive<PassiveSpell>(SpellType.Grenade);
        // Dividing by a percentage of 0 gives an infinite cooldown rather than an error, and the
        // timer can never reach it.
        Assert.True(float.IsPositiveInfinity(grenade.GetModifiedCooldown()));

        grenade.TryCastSpell();
        rig.Run(60);

        Assert.Equal(0, grenade.CurrentCharges);
        Assert.Equal("", grenade.SpellUI!.TimerText);
        // The fill is the part of the cooldown still left, 1 - timer / cooldown. Any finite time
        // over infinity is 0, so the widget stays fully covered.
        Assert.Equal(1f, grenade.SpellUI.CooldownFill);
    }

    [Fact]
    public void With_auto_use_a_ready_spell_casts_in_the_same_frame_before_its_timer_moves()
    {
        using var rig = new SpellScene();
        SpellUnit enemy = rig.Unit(new Vector3(2f, 0f, 0f));
        rig.Caster.Target = enemy;
        PassiveSpell grenade = rig.Passive<PassiveSpell>(SpellType.Grenade);
        // From here the controller casts ready spells by itself, so the test never calls
        // TryCastSpell.
        rig.Controller.SetPassiveSpellsAutoUsing(true);

        rig.Frame();

        // Cast from full (the timer was 0), so this frame's time is already on the timer.
        Assert.Equal(0, grenade.CurrentCharges);
        Assert.Equal((float)FightScene.Frame, grenade.CooldownTimer, 5);
        Assert.Single(rig.InPlay<Brisvane.Projectiles.GrenadeProjectile>());

        // The charge is back in the frame the timer reaches the cooldown; auto-use spends it in the next one.
        double back = (FramesUntil(rig, () => grenade.CurrentCharges == 1) + 1) * FightScene.Frame;
        Assert.InRange(back, grenade.GetModifiedCooldown() - 1e-3, grenade.GetModifiedCooldown() + FightScene.Frame + 1e-3);
        rig.Frame();
        Assert.Equal(0, grenade.CurrentCharges);
        Assert.Equal((float)FightScene.Frame, grenade.CooldownTimer, 5);
        // One grenade is in play although two were cast: the first has already gone off, which is
        // the single hit on the enemy, and released projectiles are not counted.
        Assert.Single(rig.InPlay<Brisvane.Projectiles.GrenadeProjectile>());
        Assert.Single(enemy.Hits);
    }

    [Fact]
    public void A_full_spell_neither_advances_its_timer_nor_refreshes_its_widget_and_a_recharging_one_counts_down_whole_seconds()
    {
        using var rig = new SpellScene();
        PassiveSpell mine = rig.Passive<PassiveSpell>(SpellType.Mine);
        PassiveSpellUI widget = mine.SpellUI!;

        rig.Run(3);
        // Three seconds of frames leave a full spell's widget untouched, which spares the work of
        // redrawing an unchanged state.
        Assert.Equal(0, widget.Refreshes);
        Assert.Equal(0f, mine.CooldownTimer);
        Assert.Equal("", widget.TimerText);

        float cooldown = mine.GetModifiedCooldown();
        mine.TryCastSpell();
        rig.Run(0.5);
        // Half a second is 30 frames at 60 per second, and a recharging spell refreshes its widget
        // once in each.
        Assert.Equal(30, widget.Refreshes);
        Assert.Equal(((int)Math.Round(cooldown - 0.5, MidpointRounding.AwayFromZero)).ToString(System.Globalization.CultureInfo.InvariantCulture), widget.TimerText);
        // The fill falls from 1 towards 0 as the timer climbs; two decimals are enough to ignore
        // the drift of summed floats.
        Assert.Equal(1f - (0.5f / cooldown), widget.CooldownFill, 2);

        // Back to full: the last refresh clears the widget, and none follow.
        rig.Run(cooldown);
        // Half a second more than the cooldown has passed in all, so the spell is full and this
        // count must stay where it is.
        int refreshes = widget.Refreshes;
        Assert.Equal(1, mine.CurrentCharges);
        Assert.Equal("", widget.TimerText);
        Assert.Equal(0f, widget.CooldownFill);
        rig.Run(1);
        Assert.Equal(refreshes, widget.Refreshes);
    }

    /// <summary>
    /// The text is timerMax - timer rounded with halves away from zero. At 3.5 of 6 the rest is 2.5
    /// and shows 3, where rounding to even would show 2. At 5.9 the rest is 0.1 and shows 0, not an
    /// empty text. A timer of 0 means nothing is recharging, and an infinite cooldown has no number
    /// to show, so both give an empty text.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 6f, "6")]
    [InlineData(3.5f, 6f, "3")]
    [InlineData(2.5f, 6f, "4")]
    [InlineData(5.9f, 6f, "0")]
    [InlineData(0f, 6f, "")]
    [InlineData(1f, float.PositiveInfinity, "")]
    public void The_widgets_show_the_time_left_rounded_to_whole_seconds(float timer, float timerMax, string shown)
    {
        using var rig = new SpellScene();
        PassiveSpell grenade = rig.Passive<PassiveSpell>(SpellType.Grenade);
        var teleport = (ActiveSpell)rig.Controller.AddSpell(SpellType.Teleport);
        rig.Controller.CreateUIForSpell(teleport, 0);

        // The widgets are fed directly instead of through frames, so the exact halves reach the
        // rounding unchanged.
        grenade.SpellUI!.UpdateUI(timer, timerMax);
        teleport.Button!.UpdateButton(1, timer, timerMax);

        Assert.Equal(shown, grenade.SpellUI.TimerText);
        Assert.Equal(shown, teleport.Button.TimerText);
        Assert.Equal("1", teleport.Button.ChargesText);
    }

    [Fact]
    public void Removing_a_kind_held_twice_removes_the_first_with_its_widget_and_keeps_the_second()
    {
        using var rig = new SpellScene();
        PassiveSpell first = rig.Passive<PassiveSpell>(SpellType.Grenade, place: 0);
        PassiveSpell second = rig.Passive<PassiveSpell>(SpellType.Grenade, place: 1);
        PassiveSpell other = rig.Passive<PassiveSpell>(SpellType.Mine, place: 2);
        PassiveSpellUI firstWidget = first.SpellUI!;

        rig.Controller.RemoveSpell(SpellType.Grenade);
        // The bar's child counts are read only after a frame, once the removed widget has left its
        // place.
        rig.Frame();

        // The later spells keep their order, and the second grenade stays in place 1 instead of
        // sliding into the freed place.
        Assert.Equal([second, other], rig.Controller.PassiveSpells);
        Assert.True(firstWidget.IsDestroyed);
        Assert.False(second.SpellUI!.IsDestroyed);
        Assert.Equal(0, rig.Factory.SpellBar!.GetPassiveSpellsParent(0).Transform.ChildCount);
        Assert.Equal(1, rig.Factory.SpellBar.GetPassiveSpellsParent(1).Transform.ChildCount);

        // Active spells are never removed.
        rig.Controller.AddSpell(SpellType.Teleport);
        rig.Controller.RemoveSpell(SpellType.Teleport);
        Assert.Single(rig.Controller.ActiveSpells);
    }

    [Fact]
    public void The_damage_share_goes_to_the_first_spell_of_its_kind_and_a_kind_not_held_changes_nothing()
    {
        using var rig = new SpellScene();
        rig.Caster.Damage = 20f;
        var first = (PassiveSpell)rig.Controller.AddSpell(SpellType.Grenade);
        var second = (PassiveSpell)rig.Controller.AddSpell(SpellType.Grenade);

        // Damage is the caster's damage times the share: 20 * 150 / 100 = 30. The second grenade
        // was added without a share, so it still deals 0.
        rig.Controller.ChangeSpellDamagePercent(SpellType.Grenade, 150f);
        // No lightning is held, so this call must pass quietly and leave the grenades as they are.
        rig.Controller.ChangeSpellDamagePercent(SpellType.Lightning, 900f);

        Assert.Equal(30f, first.GetDamage());
        Assert.Equal(0f, second.GetDamage());
    }

    [Fact]
    public void A_dead_caster_casts_nothing_while_the_timers_keep_running()
    {
        using var rig = new SpellScene();
        PassiveSpell shockwave = rig.Passive<PassiveSpell>(SpellType.CircleHit);
        var teleport = (ActiveSpell)rig.Controller.AddSpell(SpellType.Teleport);
        rig.Controller.CreateUIForSpell(teleport, 0);
        Vector3 start = rig.Caster.GetPosition();
        // Both casts come before the death, so each spell has a charge to regain and the caster
        // has made exactly one dash.
        shockwave.TryCastSpell();
        teleport.CastSpell();
        rig.Caster.Dead = true;

        rig.Controller.SetPassiveSpellsAutoUsing(true);
        // Waiting out the longer cooldown plus a tenth of a second gives both spells time to
        // refill.
        rig.Run(MathF.Max(shockwave.GetModifiedCooldown(), teleport.GetModifiedCooldown()) + 0.1f);
        // The teleport is tried by both routes, through the controller and through its button, and
        // a dead caster must be refused on each.
        rig.Controller.CastActiveSpell(SpellType.Teleport);
        teleport.Button!.button!.Click();

        // Auto-use is on, so a charge that is still there shows that the refilled shockwave was
        // held back. The position below equals a single dash for the same reason.
        Assert.Equal(1, shockwave.CurrentCharges);
        Assert.Equal(2, teleport.CurrentCharges);
        Assert.Equal(start + (rig.Caster.Transform.Forward * TeleportSpell.DashDistance), rig.Caster.GetPosition());
    }

    [Fact]
    public void Every_kind_is_made_with_its_class_its_record_and_its_starting_charges()
    {
        using var rig = new SpellScene();
        foreach (SpellType type in Enum.GetValues<SpellType>())
        {
            ISpell spell = rig.Factory.CreateSpell(type);
            SpellInfo record = rig.Factory.SpellInfos.GetSpellInfo(type);
            // Teleport is the only kind allowed to be active, with 2 charges; the others must be
            // passive with 1 of 1. A new enum value is picked up by the loop and fails here until
            // the factory can make it.
            switch (spell)
            {
                case PassiveSpell passive:
                    Assert.Equal(type, passive.GetSpellType());
                    Assert.Same(record, passive.SpellInfo);
                    Assert.Equal((1, 1), (passive.CurrentCharges, passive.MaxCharges));
                    break;
                case ActiveSpell active:
                    Assert.Equal(SpellType.Teleport, type);
                    Assert.IsType<TeleportSpell>(active);
                    Assert.Equal(2, active.CurrentCharges);
                    break;
                default:
                    Assert.Fail($"{type} made a {spell.GetType().Name}.");
                    break;
            }
        }

        ArgumentOutOfRangeException outside = Assert.Throws<ArgumentOutOfRangeException>(() => rig.Factory.CreateSpell((SpellType)42));
        Assert.Equal("type", outside.ParamName);

        // Removing the record spoils this scene's catalogue, so it has to stay the last step of
        // the test.
        rig.Factory.SpellInfos.spellInfos.RemoveAll(static s => s.Type == SpellType.Mine);
        InvalidOperationException missing = Assert.Throws<InvalidOperationException>(() => rig.Controller.AddSpell(SpellType.Mine));
        Assert.Equal("Spell info of type Mine not found in SO", missing.Message);
        // The lookup fails before the controller stores anything, so no half-made spell is left
        // behind.
        Assert.Empty(rig.Controller.PassiveSpells);
    }

    [Fact]
    public void The_catalogue_gives_the_same_record_each_time_with_its_background_refreshed()
    {
        using var rig = new SpellScene();
        SpellInfoSO catalogue = rig.Factory.SpellInfos;
        SpellInfo first = catalogue.GetSpellInfo(SpellType.Lightning);
        // The text is kept apart because the second lookup returns the same object and overwrites
        // its Background.
        string? shownFirst = first.Background;
        catalogue.spellBackgrounds.Find(b => b.Rarity == first.Rarity)!.Sprite = "frame_changed";

        SpellInfo second = catalogue.GetSpellInfo(SpellType.Lightning);

        Assert.Same(first, second);
        Assert.NotNull(shownFirst);
        Assert.Equal("frame_changed", second.Background);
    }

    [Fact]
    public void Every_kind_of_the_shipped_catalogue_has_a_name_a_cooldown_and_the_numbers_it_is_used_with()
    {
        using var rig = new SpellScene();
        foreach (SpellType type in Enum.GetValues<SpellType>())
        {
            SpellInfo record = rig.Factory.SpellInfos.GetSpellInfo(type);
            Assert.False(string.IsNullOrWhiteSpace(record.Name), $"{type} has no name.");
            Assert.True(record.Cooldown > 0, $"{type} has no cooldown.");
            // Kinds marked Unobtainable are excused from weight, damage and description, but they
            // still need a name and a cooldown.
            bool summoned = record.Rarity != RarityType.Unobtainable;
            Assert.True(!summoned || (record.Weight > 0 && record.DamagePercent > 0 && record.Description.Length > 0), $"{type} is summoned without weight, damage or description.");
        }
    }

    /// <summary>
    /// Runs at least one frame and tests the condition after each, so a condition that already
    /// holds still returns 1. It gives up with an exception after 2999 frames, about 50 seconds, so
    /// a spell that never recharges fails the test instead of hanging it.
    /// </summary>
    private static int FramesUntil(SpellScene rig, Func<bool> condition)
    {
        for (int frames = 1; frames < 3000; frames++)
        {
            rig.Frame();
            if (condition())
            {
                return frames;
            }
        }

        throw new InvalidOperationException("Never happened.");
    }
}
