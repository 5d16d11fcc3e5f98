using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.Save;
using Brisvane.Stats;

namespace Brisvane.Game.Tests.Stats;

public sealed class HPBarTests : IDisposable
{
    // Frames of 0.25 s add up exactly, so the 2-second boundary is hit on the dot.
    private const double Frame = 0.25;

    private readonly GameHost _host = new(new MemoryPreferenceStore(), new SeededRandom(1));
    private readonly SceneObject _unit;
    private readonly Health _health = new(100f);
    private readonly HPBar _bar;

    public HPBarTests()
    {
        _host.Time.MaximumDeltaTime = (float)Frame;
        _unit = _host.ActiveScene.CreateObject("Unit");
        _bar = HPBar.Attach(_unit.Transform);
        _bar.Setup(_health);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hidden_from_creation_and_while_health_only_rises()
    {
        Assert.False(_bar.IsShown);
        _health.DecreaseHealth(50f);
        Run(9);
        Assert.False(_bar.IsShown);

        _health.IncreaseHealth(10f);
        Run(1);

        Assert.False(_bar.IsShown);
        Assert.Equal(0.6f, _bar.barFill!.Fill, 5);
        Assert.Equal(0.4f, _bar.BlendAmount, 5);
    }

    [Fact]
    public void A_loss_shows_the_bar_until_more_than_two_seconds_have_passed_since_the_last_loss()
    {
        _host.RunFrame(Frame);
        _health.DecreaseHealth(10f);
        Assert.True(_bar.IsShown);

        Run(7); // 1.75 s
        _health.DecreaseHealth(10f); // restarts the two seconds
        Run(8); // exactly 2 s since the last loss: still shown
        Assert.True(_bar.IsShown);

        Run(1);
        Assert.False(_bar.IsShown);
        Assert.Equal(0.8f, _bar.barFill!.Fill, 5);
    }

    [Fact]
    public void The_blend_follows_the_health_lost_and_tints_the_fill()
    {
        _health.DecreaseHealth(25f);
        Assert.Equal(0.25f, _bar.BlendAmount, 5);
        Color quarter = _bar.barFill!.FillColor;

        _health.DecreaseHealth(50f);
        Assert.Equal(0.75f, _bar.BlendAmount, 5);
        Color hurt = _bar.barFill.FillColor;

        Assert.Equal(Color.Lerp(_bar.healthyColor, _bar.hurtColor, 0.75f), hurt);
        Assert.NotEqual(quarter, hurt);
    }

    [Fact]
    public void Reaching_zero_removes_the_bar_and_unbinds_it()
    {
        _health.DecreaseHealth(150f);
        Assert.Equal(1, HPBarUpdates.For(_host).Count);
        _host.RunFrame(Frame);

        Assert.True(_bar.IsDestroyed);
        Assert.Equal(0, HPBarUpdates.For(_host).Count);
        Assert.Empty(_unit.Transform.Children);
        _health.IncreaseHealth(10f); // the pool lives on with its unit; the gone bar must not react
        Assert.True(_bar.IsDestroyed);
    }

    [Fact]
    public void A_kept_bar_hides_when_its_unit_leaves_play_or_dies_and_serves_the_refilled_pool_of_the_next_life()
    {
        _bar.KeptAfterDeath = true;
        HPBarUpdates shown = HPBarUpdates.For(_host);

        // Cleared from the arena while hurt: the unit goes back to its pool.
        _health.DecreaseHealth(30f);
        _unit.SetActive(false);
        Assert.False(_bar.IsShown);
        Assert.Equal(0, shown.Count);

        // Its next life refills the same pool without an event and binds it again.
        _unit.SetActive(true);
        _health.Refill(100f);
        _bar.Setup(_health);
        Assert.False(_bar.IsShown);
        Assert.Equal(1f, _bar.barFill!.Fill, 5);
        Assert.Equal(0f, _bar.BlendAmount, 5);

        // Bound once: a loss shows it, and death hides it instead of destroying it.
        _health.DecreaseHealth(10f);
        Assert.True(_bar.IsShown);
        _health.DecreaseHealth(150f);
        _host.RunFrame(Frame);
        Assert.False(_bar.IsDestroyed);
        Assert.False(_bar.IsShown);
        Assert.Equal(0, shown.Count);
    }

    [Fact]
    public void A_bar_shown_again_after_its_unit_moved_and_turned_while_hidden_is_drawn_over_the_unit()
    {
        _health.DecreaseHealth(10f);
        _host.RunFrame(Frame);
        AssertOverUnit();

        Run(9);
        Assert.False(_bar.IsShown);
        Assert.Equal(0, HPBarUpdates.For(_host).Count);
        _unit.Transform.Position = new Vector3(6f, 0f, 3f);
        _unit.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);

        _health.DecreaseHealth(10f);
        _host.RunFrame(Frame);

        Assert.True(_bar.IsShown);
        Assert.True(RenderRegistry.For(_host).Bars.Contains(_bar.barFill!));
        AssertOverUnit();

        // The bar is drawn flat on the screen at its anchor, so the unit's turn must not carry it off the unit.
        void AssertOverUnit()
        {
            Vector3 anchor = _bar.barFill!.Transform.Position;
            Vector3 unit = _unit.Transform.Position;
            Assert.Equal(unit.X, anchor.X, 4);
            Assert.Equal(unit.Z, anchor.Z, 4);
            Assert.Equal(unit.Y + 2.2f, anchor.Y, 4);
        }
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.RunFrame(Frame);
        }
    }
}
