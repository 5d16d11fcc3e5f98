/*
 * Checks the power text of the player panel against a real stats controller. xUnit creates the
 * class anew for each test, so the constructor gives each one its own scene, stat sources and
 * panel, and Dispose takes the sources and the scene down again. The tests change stats through
 * the upgrade systems and read the result from the panel's text.
 */
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.Counters;
using Brisvane.Player.UI;

namespace Brisvane.Game.Tests.Player.Stats;

[Collection("Statics")]
public sealed class PlayerPanelTests : IDisposable
{
    private readonly EconomyScene _scene = new(withLevelUp: false);
    private readonly StatSources _sources;
    private readonly PlayerPanel _panel;

    public PlayerPanelTests()
    {
        _sources = new StatSources(_scene.Store);
        SceneObject screen = _scene.Host.ActiveScene.CreateObject("Screen");
        screen.AddComponent<Canvas>();
        _panel = PlayerPanel.CreateWidget(screen.GetComponent<RectTransform>()!);
        _panel.Init(_sources.Controller);
    }

    public void Dispose()
    {
        _sources.Dispose();
        _scene.Dispose();
    }

    private string Shown => _panel.powerTextMesh!.Value;

    [Fact]
    public void The_panel_shows_the_total_power_and_follows_every_change()
    {
        Assert.Equal("215", Shown); // 214.5

        _sources.Stats.UpgradeStat(PlayerStat.Attack, 1);
        Assert.Equal("226", Shown); // 225.95

        // Health becomes 1000, so the power is 1000 + 125.95 = 1125.95, shown shortened to
        // thousands.
        _sources.Stats.UpgradeStat(PlayerStat.Health, 900);
        Assert.Equal("1.1k", Shown);
    }

    [Fact]
    public void A_change_that_leaves_the_power_as_it_was_keeps_the_text_as_it_was()
    {
        string before = Shown;
        _sources.Traits.UpgradeTrait(PlayerStat.RegenHP);

        // Same compares references, so writing an equal but new string would fail as well.
        Assert.Same(before, Shown);
    }

    [Fact]
    public void A_destroyed_panel_no_longer_listens_to_the_stats()
    {
        Text text = _panel.powerTextMesh!;
        _panel.SceneObject.Destroy();
        _scene.Host.RunFrame(0.02);

        // Attack 15 gives a power of 271.75, so a panel that still listened would show 272.
        _sources.Stats.UpgradeStat(PlayerStat.Attack, 5);

        Assert.Equal("215", text.Value);
    }
}
